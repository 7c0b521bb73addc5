using Nimbara.APIData;

namespace Nimbara;

// The backend's record of the player's stories merged into the local one, and the player's support messages.
public sealed partial class AppData
{
    /// <summary>
    /// Asks the backend for the player's stories and merges each into the local records (see <see cref="ProgressMerge"/>).
    /// <paramref name="OnDone"/> runs when the answer or the failure arrives, before the merge.
    /// </summary>
    public void FetchAllStoryProgressFromServer(Action? OnDone)
    {
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            OnDone?.Invoke();
            return;
        }
        api.GetStoryProgress(answer =>
        {
            OnDone?.Invoke();
            MergeProgress(answer);
        }, _ => OnDone?.Invoke());
    }

    /// <summary>Applies the backend's entries in order.</summary>
    public static void MergeProgress(PlayerStoryProgress answer)
    {
        // The recent list keeps the order the player made here; stories read elsewhere join at its end.
        var recent = PlayerData.LastPlayedStories;
        foreach (var entry in answer.storyProgress)
        {
            if (entry is null || string.IsNullOrEmpty(entry.storyID)) continue;
            // The player's records of a story are kept under its id without the published edition's prefix.
            var id = StoryKey(entry.storyID);
            if (!recent.Contains(id)) recent.Add(id);

            var local = PlayerData.GetStoryProgress(id);
            if (ProgressMerge.Apply(local, entry)) PlayerData.SaveStory(id, local);
            if (!ProgressMerge.IsUnset(entry.dressing)) PlayerData.SaveCharacter(id, entry.dressing, false);
            if (!ProgressMerge.IsUnset(entry.dressingM)) PlayerData.SaveCurrentDressingData(id, entry.dressingM);
            foreach (var bought in entry.dressingUnlocked?.purchased ?? []) PlayerData.PurchaseMakeup(bought);
        }
        PlayerData.SetLastPlayed(recent);
    }

    /// <summary>
    /// Asks for the player's support messages; with <paramref name="newOnly"/> the conversation shows only when one is
    /// unread. Without the conversation screen support's unread answers show in the message popup. Messages are marked
    /// read only once they have been shown.
    /// </summary>
    public void ShowSupportPopup(bool newOnly, Action? OnDone)
    {
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            OnDone?.Invoke();
            return;
        }
        api.GetMyMessages(messages =>
        {
            OnDone?.Invoke();
            var show = !newOnly || messages.messages.Any(m => m is { read: false });
            if (!show) return;
            if (_options.ShowSupportConversation is { } conversation) conversation(messages);
            else if (!SupportReplyPopup.Show(messages)) return;
            if (messages.messages.Count > 0) api.MarkMessagesRead();
        }, _ => OnDone?.Invoke());
    }
}
