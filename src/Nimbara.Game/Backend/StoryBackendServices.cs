using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// The story screen's reports and message box on the real backend client and message popup, and its chapter rules,
/// finished stories, server clock and translations from the application state. Without a running backend client the
/// reports are dropped, and without the application state the screen's defaults apply, as it expects of a missing part.
/// </summary>
public partial class StoryBackendServices : StoryScreenServices
{
    private static APIManager? Api => APIManager.Instance;
    private static AppData? App => AppData.HasInstance ? AppData.Instance : null;

    public override ChapterRules GetChapterSettings(string storyID, string chapterID)
    {
        if (App is not { } app) return base.GetChapterSettings(storyID, chapterID);
        var c = app.GetChapterSettings(storyID, chapterID);
        return new ChapterRules(c.IsLocked(), c.gemReward, c.keyReward, c.allowSpin);
    }

    public override bool StoryFinished(string storyID) => App?.IsStoryFinished(storyID) ?? base.StoryFinished(storyID);

    public override DateTime ServerTime(Engine.EngineRuntime runtime) =>
        App is { isServerTimeSet: true } app ? app.ServerTime : base.ServerTime(runtime);

    public override string Translate(string key, string fallback) => Translations.Get(key, fallback);

    public override bool HasSettings => true;
    public override void OpenSettings() => Settings.Show();

    public override bool HasSupport => App?.Options.ShowSupportConversation is not null;
    public override void ShowSupportPopup(Action onDone)
    {
        if (App is { } app) app.ShowSupportPopup(newOnly: false, onDone);
        else onDone();
    }

    public override void UpdatePlayerProgress(ReadingPosition position) => Api?.UpdatePlayerProgress(position);

    public override void UnlockChapter(string storyID, int episode) => Api?.UnlockChapter(storyID, episode, null);

    public override void PreserveDressingInfo(string storyID, CharacterSettings settings) => Api?.PreserveDressingInfo(storyID, settings);

    public override void SendEventCounts() => Api?.SendEventCounts();

    public override void ShowReviewPromptIfNotAsked() => ReviewPopup.Instance.ShowPopup();

    /// <summary>One confirm button; confirming and closing both continue the story.</summary>
    public override void ShowMessage(string title, string description, string confirm, Action onClose) =>
        GenericPopup.Show(title, description, confirm, onClose, "", null, Colors.Pink, onClose);
}
