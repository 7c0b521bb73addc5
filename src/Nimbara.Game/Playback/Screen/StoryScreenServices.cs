using Nimbara.Engine;

namespace Nimbara;

/// <summary>What the chapter rules say about one chapter: whether it waits locked, its reward and free spin.</summary>
public sealed record ChapterRules(bool Locked, int GemReward, int KeyReward, bool AllowSpin)
{
    public static readonly ChapterRules Open = new(false, 0, 0, false);
    public bool HasReward => GemReward > 0 || KeyReward > 0;
}

/// <summary>
/// Everything the story screen reaches outside itself: chapter rules, the backend's progress reports, analytics,
/// the chapter-end screens, popups, the shop and the home screen. Each member does what the game does when that
/// part is not there (no reward screen, no advertisement ready, nothing locked); the host replaces members as the
/// parts exist, and tests record them.
/// </summary>
public class StoryScreenServices
{
    /// <summary>The chapter rules of a chapter; a chapter the backend said nothing about is open, without reward.</summary>
    public virtual ChapterRules GetChapterSettings(string storyID, string chapterID) => ChapterRules.Open;

    /// <summary>Whether every episode of the story is published.</summary>
    public virtual bool StoryFinished(string storyID) => false;

    /// <summary>The application's current server time; the engine clock until a server clock is known.</summary>
    public virtual DateTime ServerTime(EngineRuntime runtime) => runtime.Clock.Now;

    public virtual void UpdatePlayerProgress(APIData.ReadingPosition position) { }

    public virtual void UnlockChapter(string storyID, int episode) { }
    public virtual void PreserveDressingInfo(string storyID, APIData.CharacterSettings settings) { }
    public virtual void SendEventCounts() { }

    /// <summary>
    /// A failure of the game's own code on the story screen, for the backend's error log (kept until the backend
    /// has it, like a failed request).
    /// </summary>
    public virtual void ReportError(string where, string error)
    {
        try { APIManager.Instance?.ErrorLogs.AddLog(new APIData.LogEntry { code = 0, url = where, msg = error }); }
        catch (Exception e) { EngineLog.Debug($"Could not record a failure of the story screen: {e.Message}"); }
    }

    /// <summary>An analytics report; a failure is the caller's to log and ignore.</summary>
    public virtual void ReportEvent(string name, IReadOnlyDictionary<string, string> values) { }

    /// <summary>The chapter-complete screen, when it exists: shows the reward and calls back when done.</summary>
    public virtual bool TryShowChapterComplete(string storyID, string chapterID, int gems, int keys, Action onDone) => false;

    /// <summary>Whether a rewarded advertisement is ready for the chapter-end bonus.</summary>
    public virtual bool RewardedAdReady => false;

    /// <summary>The bonus screen after a reward, when it exists.</summary>
    public virtual bool TryShowChapterBonus(int gems, int keys, Action onClose) => false;

    /// <summary>A free spin of the wheel; false when the wheel is not there (then nothing waits for it).</summary>
    public virtual bool TryOpenFreeSpin(Action? onClose) => false;

    /// <summary>The unlock popup of a locked chapter; false when it is not there.</summary>
    public virtual bool TryShowChapterUnlock(string storyID, string chapterID, Action onClose, Action onUnlock) => false;

    /// <summary>The popup at the end of a story whose every episode is out.</summary>
    public virtual void ShowStoryFinished(Action onClose) => onClose();

    /// <summary>The message popup: a title, a text, one confirm button; both confirm and close run <paramref name="onClose"/>.</summary>
    public virtual void ShowMessage(string title, string description, string confirm, Action onClose)
    {
        // Confirm and close both lead on, and only once however the box goes away.
        var done = false;
        void Once()
        {
            if (done) return;
            done = true;
            onClose();
        }
        GenericPopup.Show(title, description, confirm, OnConfirm: Once, btnColor: Colors.Pink, OnClose: Once);
    }

    /// <summary>A translated text by key, with its English default.</summary>
    public virtual string Translate(string key, string fallback) => fallback;

    public virtual void ShowReviewPromptIfNotAsked() { }
    public virtual void ShowEpisodeStartAd() { }

    /// <summary>The currency screen on its gems page, for something the player cannot afford.</summary>
    public virtual void OpenGemShop() => ShopController.OpenDiamondShop(null);

    /// <summary>Whether a settings screen answers <see cref="OpenSettings"/>; without one the story screen shows no settings button.</summary>
    public virtual bool HasSettings => false;
    public virtual void OpenSettings() { }

    /// <summary>Whether a support popup answers <see cref="ShowSupportPopup"/>; without one the story screen shows no help button.</summary>
    public virtual bool HasSupport => false;
    public virtual void ShowSupportPopup(Action onDone) => onDone();

    /// <summary>Whether there is a home screen to leave for (a button leading there is shown only then).</summary>
    public virtual bool HasHome(EngineRuntime runtime) => runtime.HasScene("home");

    /// <summary>
    /// Leaves the story screen for the home screen. Until the game has one, the story screen opens again where the
    /// player now stands, rather than leaving a black screen behind.
    /// </summary>
    public virtual void LoadHome(EngineRuntime runtime)
    {
        if (HasHome(runtime)) runtime.LoadScene("home");
        else if (runtime.HasScene(StoryScreen.SceneName)) runtime.LoadScene(StoryScreen.SceneName);
    }
}
