using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// Everything the home page reaches outside itself: the library the start-up synced (lists, stories, disclaimer,
/// limited stories, all kept by <see cref="AppData"/>), the way into a story, the server settings reload,
/// translations, and the screens of other parts (story info sheet, rewards panel, profile, settings screen, support
/// messages). Each screen member does what the game does while that screen is not there; the host replaces members
/// as the parts exist, and tests record them.
/// </summary>
public partial class HomeServices
{
    private static AppData App => AppData.Instance;

    // ---- The library ----------------------------------------------------------------------------------

    /// <summary>The lists shown in the library, in server order.</summary>
    public virtual StoryLists? StoryLists => App.storyLists;

    /// <summary>The stories a player in limited-stories mode may see; empty means no limit.</summary>
    public virtual IReadOnlyList<string> LimitedStories => App.limitedStories;

    /// <summary>A story by id, with or without the published-edition prefix; null when unknown.</summary>
    public virtual StoryData? GetStory(string storyID) => App.GetStory(storyID);

    public virtual bool HasDisclaimer(string storyID) => App.HasDisclaimer(storyID);
    public virtual string DisclaimerText => App.DisclaimerText;

    /// <summary>Keeps only the limited stories in each list, when the player is in limited-stories mode.</summary>
    public virtual void ApplyLimitedStoryFilter() => App.ApplyLimitedStoryFilter();

    /// <summary>Opens a story: it goes to the front of the recent list and the story screen opens on it.</summary>
    public virtual void LoadStory(string storyID) => App.LoadStory(storyID);

    /// <summary>Asks the backend for the server settings again (the home page does this on every return).</summary>
    public virtual void ReloadServerSettings() => APIManager.Instance?.LoadServerSettings(null, 3);

    /// <summary>An interface text by key in the player's language, with its English default.</summary>
    public virtual string Translate(string key, string fallback) => Translations.Get(key, fallback);

    // ---- Screens of other parts -----------------------------------------------------------------------

    /// <summary>
    /// The story info sheet of the home page. Without one (a page built without it) a tap opens the story itself; a
    /// story with a disclaimer still shows it first, as the sheet would.
    /// </summary>
    public virtual void OpenStoryInfo(string storyID)
    {
        if (StoryInfo.Instance is { IsDestroyed: false } sheet) sheet.Show(storyID);
        else OpenAfterDisclaimer(storyID);
    }

    /// <summary>Play or continue on the slider: a tester with test editions on chooses the edition first; then the info sheet.</summary>
    public virtual void PlaySliderStory(string storyID) => StoryStart.WithEdition(this, storyID, OpenStoryInfo);

    /// <summary>Opens the story, after its disclaimer when it has one ("Play" goes on; closing the box stays home).</summary>
    public void OpenAfterDisclaimer(string storyID)
    {
        if (!HasDisclaimer(storyID)) { LoadStory(storyID); return; }
        GenericPopup.Show(Translate("Disclaimer", "Disclaimer"), Translate("StoryDisclaimer", DisclaimerText),
            Translate("HomeSlidePlayBtn", "Play"), OnConfirm: () => LoadStory(storyID));
    }

    /// <summary>The support messages: <paramref name="newOnly"/> shows them only when some are unread.</summary>
    public virtual void ShowSupportPopup(bool newOnly, Action? onDone)
    {
        if (App.Options.ShowSupportConversation is not null) { App.ShowSupportPopup(newOnly, onDone); return; }
        // Without the conversation screen a tap on Contact still answers; unread messages stay unread.
        if (!newOnly) Notice(Translate("Txt.Contact", "Contact"), Translate("HomeSoonContact", "Messages to support are not available yet."));
        onDone?.Invoke();
    }

    /// <summary>The rewards panel (daily login, spin wheel, targets, invitations).</summary>
    public virtual void OpenRewards() => RewardsPanel.Open();

    /// <summary>The player profile; <paramref name="onClose"/> when it goes away.</summary>
    public virtual void OpenProfile(Action onClose)
    {
        if (HomePage.Instance is { IsDestroyed: false } home) PlayerProfile.Open(home, onClose);
        else onClose();
    }

    public virtual void HideProfile() => PlayerProfile.Instance?.Hide();

    /// <summary>The settings screen; <paramref name="onClose"/> when it goes away.</summary>
    public virtual void OpenSettings(Action onClose) => Settings.Show(onClose);

    /// <summary>Says that a screen is not there yet, so its button never looks dead; <paramref name="onClose"/> once it goes.</summary>
    protected virtual void Notice(string title, string text, Action? onClose = null)
    {
        var done = false;
        void Once()
        {
            if (done) return;
            done = true;
            onClose?.Invoke();
        }
        GenericPopup.Show(title, text, Translate("BtnOkay", "Okay"), OnConfirm: Once, OnClose: Once);
    }
}
