/*
 * Passes story milestones from StoryPlayer to the static delegates on GameEventsManager. A raise
 * with no subscriber does nothing, and handlers run synchronously, so the caller's next step waits
 * for them.
 */
using Nimbara.APIData;

namespace Nimbara;

/// <summary>The bus events the story screen raises, in one place so every raise carries the same arguments.</summary>
internal static class StoryEvents
{
    public static void DialogueDisplay(string text, string storyID, int episode, int scene) =>
        GameEventsManager.OnDialogueDisplay?.Invoke(text, storyID, episode, scene);

    public static void SceneCompleted(string storyID, int episode, int scene) =>
        GameEventsManager.OnSceneCompleted?.Invoke(storyID, episode, scene);

    /// <summary>
    /// EpisodeEnded raises this before it advances episodeNum, so the zero-based index is that of
    /// the episode just finished.
    /// </summary>
    public static void EpisodeCompleted(string storyID, int episode) =>
        GameEventsManager.OnEpisodeCompleted?.Invoke(storyID, episode);

    /// <summary>
    /// RaiseStoryCompleted passes the name in the default language, whatever the player reads in,
    /// and also does so when an unfinished story runs out of chapters.
    /// </summary>
    public static void StoryCompleted(string storyID, string storyName) =>
        GameEventsManager.OnStoryCompleted?.Invoke(storyID, storyName);

    public static void DecisionOptionSelected(string question, string answer, string storyID, int episode, int scene, int cost) =>
        GameEventsManager.OnDecisionOptionSelected?.Invoke(question, answer, storyID, episode, scene, cost);

    public static void ButtonPressed(string code) => GameEventsManager.OnButtonPressed?.Invoke(code);

    public static void DressingRoomOpened(string storyID) => GameEventsManager.OnDressingRoomOpened?.Invoke(storyID);

    public static void UpdateDataOnServer(string reason, ShopType currency, int amount, int amount2) =>
        GameEventsManager.UpdateDataOnServer?.Invoke(reason, currency, amount, amount2);
}
