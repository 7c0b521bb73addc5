using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// What the info sheet and the preview card reach: likes on the backend, the chapter rules and the server's clock, the
// tester's editions, and the screens that stand between a tap and a story (the unlock popup, the story-finished
// popup, comments, the spinner). Without a backend client the backend members answer as a failed request does.
public partial class HomeServices
{
    private static APIManager? Api => APIManager.Instance;

    /// <summary>The story's like and comment counts; null when the backend gave none.</summary>
    public virtual void FetchStoryMeta(string storyID, Action<StoryMeta?> onDone)
    {
        if (Api is not { } api) { onDone(null); return; }
        // A failure shows no counters rather than zeros.
        api.FetchStoryMeta(storyID, meta => onDone(meta), _ => onDone(null));
    }

    /// <summary>Above 0 when the player likes the story; 0 when not, or when the backend did not answer.</summary>
    public virtual void FetchLikeStatus(string storyID, Action<int> onDone)
    {
        if (Api is not { } api) { onDone(0); return; }
        api.FetchLikeStatus(storyID, onDone);
    }

    /// <summary>Likes (1) or unlikes (0) the story; <paramref name="onDone"/> says whether the backend took it.</summary>
    public virtual void LikeStory(string storyID, int like, Action<bool> onDone)
    {
        if (Api is not { } api) { onDone(false); return; }
        var failed = false;
        api.LikeStory(storyID, like, () => onDone(!failed), () => failed = true);
    }

    /// <summary>Downloads a story document again (the tester's edition choice); the error text on failure.</summary>
    public virtual void DownloadStoryData(string storyID, Action<StoryData> onSuccess, Action<string> onError)
    {
        if (Api is not { } api) { onError("error: No network"); return; }
        api.DownloadStoryData(storyID, onSuccess, onError);
    }

    /// <summary>Keeps a downloaded story document in the library, replacing the one held.</summary>
    public virtual void UpdateStoryData(string storyID, StoryData story)
    {
        if (AppData.HasInstance) App.UpdateStoryData(storyID, story);
    }

    /// <summary>The rules of one chapter of a story (its wait and price); open when the backend said nothing.</summary>
    public virtual ChapterSettings GetChapterSettings(string storyID, string chapterID) =>
        AppData.HasInstance ? App.GetChapterSettings(storyID, chapterID) : new ChapterSettings();

    /// <summary>The backend's clock; the device's UTC time until it is known.</summary>
    public virtual DateTime ServerTime =>
        AppData.HasInstance && App.isServerTimeSet ? App.ServerTime : DateTime.SpecifyKind(EngineRuntime.Current?.Clock.Now ?? default, DateTimeKind.Utc);

    /// <summary>Whether every chapter of the story is published (the server's finished list names it).</summary>
    public virtual bool IsStoryFinished(string storyID) => AppData.HasInstance && App.IsStoryFinished(storyID);

    /// <summary>Tells the backend the player opened a chapter.</summary>
    public virtual void UnlockChapter(string storyID, int episode) => Api?.UnlockChapter(AppData.StoryKey(storyID), episode, null);

    /// <summary>Whether this player is a tester who switched the test editions on.</summary>
    public virtual bool TesterEditions => APIManager.IsTester && PlayerData.AlphaEnabled;

    /// <summary>
    /// The unlock popup of a chapter still waiting: it counts the wait down to <paramref name="unlockAt"/> and sells
    /// it; <paramref name="onUnlocked"/> once the chapter opens there (paid, or the wait ran out).
    /// </summary>
    public virtual void ShowChapterUnlock(string storyID, ChapterSettings cs, DateTime unlockAt, Action onUnlocked) =>
        ChapterUnlockPopup.Instance.DisplayHUD(AppData.StoryKey(storyID), cs, null, onUnlocked);

    /// <summary>The popup at the end of a story whose every chapter is out.</summary>
    public virtual void ShowStoryFinished(Action onClose) => StoryFinishPopup.Show(onClose);

    /// <summary>The story's likes and comments page.</summary>
    public virtual void OpenComments(string storyID)
    {
        if (HomePage.Instance is { IsDestroyed: false } home) LikesAndComments.Open(home, storyID);
    }

    public virtual void ShowSpinner() => LoadingSpinner.Show();
    public virtual void HideSpinner() => LoadingSpinner.Hide();
}
