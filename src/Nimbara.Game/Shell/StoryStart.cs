using Nimbara.APIData;
using Nimbara.Engine.Animation;

namespace Nimbara;

/// <summary>
/// The rules between a tap on Play and the story: a chapter still waiting opens its unlock popup, a story with a
/// disclaimer asks first, a story read to its last published chapter says so instead of opening; the tester's choice
/// of edition; and the two resets. Everything reaches the rest of the game through the home page's services.
/// </summary>
public static class StoryStart
{
    /// <summary>Play or Continue: the chapter lock, then the disclaimer, then the story; past the last chapter, the end.</summary>
    public static void Play(HomeServices services, string storyID)
    {
        var chapters = services.GetStory(storyID)?.allEpisodeIDs.Count ?? 0;
        var progress = PlayerData.GetStoryProgress(AppData.StoryKey(storyID));
        if (progress.episodeNum < chapters)
        {
            if (ShowUnlockPopupIfChapterLocked(services, storyID)) return;
            AfterDisclaimer(services, storyID, () => services.LoadStory(storyID));
        }
        else if (services.IsStoryFinished(storyID)) services.ShowStoryFinished(() => { });
        else ToBeContinued(services);
    }

    /// <summary>A title, a line saying why, and the close button: there is nothing to press until the next chapter comes out.</summary>
    private static void ToBeContinued(HomeServices services)
    {
        GenericPopup.Show(services.Translate("StoryToBeContinue", "To be continued"),
            services.Translate("StoryToBeContinueBody", StoryPlayer.ToBeContinuedText));
        if (GenericPopup.Instance?.PrefabReference is not { } box) return;
        box.SingleButtonShown = false;
        box.NotifyChanged();
    }

    /// <summary>
    /// True when the story's current chapter still waits on its timer: the unlock popup is shown and takes over. A
    /// wait that is over (the moment itself included) opens the chapter here and answers false.
    /// </summary>
    public static bool ShowUnlockPopupIfChapterLocked(HomeServices services, string storyID)
    {
        var key = AppData.StoryKey(storyID);
        var progress = PlayerData.GetStoryProgress(key);
        if (!progress.HasTimeToUnlock()) return false;
        var ids = services.GetStory(storyID)?.allEpisodeIDs ?? [];
        var chapterID = progress.episodeNum >= 0 && progress.episodeNum < ids.Count ? ids[progress.episodeNum] : "";
        var cs = services.GetChapterSettings(key, chapterID);
        var unlockAt = progress.GetChapterCompleteTime().AddHours(cs.UnlockHours).AddMinutes(cs.UnlockMinutes).AddSeconds(cs.UnlockSeconds);
        if ((unlockAt - services.ServerTime).TotalSeconds > 0)
        {
            services.ShowChapterUnlock(storyID, cs, unlockAt, () =>
            {
                ChapterOpened(services, storyID);
                AfterDisclaimer(services, storyID, () => ScrollHomeThenLoad(services, storyID));
            });
            return true;
        }
        ChapterOpened(services, storyID);
        return false;
    }

    /// <summary>
    /// The chapter the player waited for (or paid for) is open: its wait is cleared, the reached-chapter counter moves
    /// up to it and is saved, and the backend hears of it, before anything loads. Reading on then never meets the same
    /// wait or price again, as it would if the counter stayed behind.
    /// </summary>
    public static void ChapterOpened(HomeServices services, string storyID)
    {
        var key = AppData.StoryKey(storyID);
        var progress = PlayerData.GetStoryProgress(key);
        progress.ResetTimer();
        if (progress.highestEpisodeNum < progress.episodeNum) progress.highestEpisodeNum = progress.episodeNum;
        PlayerData.SaveStory(key, progress);
        services.UnlockChapter(key, progress.episodeNum);
    }

    // The page is pulled past its top (the header stretches) and the story opens when the pull ends.
    private static void ScrollHomeThenLoad(HomeServices services, string storyID)
    {
        if (HomePage.Instance is not { IsDestroyed: false } home) { services.LoadStory(storyID); return; }
        home.scroll.TweenVerticalTo(1.5f, 0.3f).OnComplete(() => services.LoadStory(storyID));
    }

    /// <summary>The story's disclaimer first when it has one (its Play goes on; closing it stays); else at once.</summary>
    public static void AfterDisclaimer(HomeServices services, string storyID, Action then)
    {
        if (!services.HasDisclaimer(storyID)) { then(); return; }
        GenericPopup.Show(services.Translate("Disclaimer", "Disclaimer"), services.Translate("StoryDisclaimer", services.DisclaimerText),
            services.Translate("HomeSlidePlayBtn", "Play"), OnConfirm: then);
    }

    /// <summary>
    /// A tester with test editions on picks the working copy ("Alpha") or the published one ("Live"); the story
    /// document of that edition is fetched again, and the action runs with the edition's id whether the fetch worked
    /// or not (a failed fetch keeps the cached document). Everyone else goes on at once.
    /// </summary>
    public static void WithEdition(HomeServices services, string storyID, Action<string> action)
    {
        if (!services.TesterEditions) { action(storyID); return; }
        GenericPopup.Show("Story", "Continue with", "Alpha", () => Fetch(AppData.StoryKey(storyID), alpha: true),
            "Live", () => Fetch(AppData.LiveId(storyID), alpha: false));

        void Fetch(string id, bool alpha)
        {
            services.ShowSpinner();
            StoryManager.IsAlphaMode = alpha;
            var done = false;
            void Then()
            {
                if (done) return;
                done = true;
                services.HideSpinner();
                action(id);
            }
            services.DownloadStoryData(id, story => { services.UpdateStoryData(id, story); Then(); }, _ => Then());
        }
    }

    /// <summary>Reset: the whole story or the current episode, after the disclaimer when the story has one.</summary>
    public static void AskReset(HomeServices services, string storyID)
    {
        GenericPopup.Show(services.Translate("PopupResetTitle", "Reset"), services.Translate("PopupResetDescription", "Reset story or current episode?"),
            services.Translate("PopupResetStoryBtn", "Story"), () => AfterDisclaimer(services, storyID, () => ResetStory(services, storyID)),
            services.Translate("PopupResetEpisodeBtn", "Episode"), () => AfterDisclaimer(services, storyID, () => ResetEpisode(services, storyID)));
    }

    /// <summary>
    /// From the beginning, with the default look: the reading position and the outfit go, the chapters reached and
    /// claimed stay, so no chapter reward is paid a second time.
    /// </summary>
    public static void ResetStory(HomeServices services, string storyID)
    {
        var key = AppData.StoryKey(storyID);
        PlayerData.DeleteStoryProgressData(key);
        PlayerData.DeleteCharacterData(key);
        StoryManager.playFresh = true;
        services.LoadStory(storyID);
    }

    /// <summary>
    /// The current episode from its start; a story waiting on a timer or read past its last chapter reads its last
    /// finished chapter again instead.
    /// </summary>
    public static void ResetEpisode(HomeServices services, string storyID)
    {
        var key = AppData.StoryKey(storyID);
        var chapters = services.GetStory(storyID)?.allEpisodeIDs.Count ?? 0;
        var progress = PlayerData.GetStoryProgress(key);
        progress.sceneNum = 0;
        progress.dialogueNum = 0;
        if (progress.HasTimeToUnlock() || progress.episodeNum >= chapters)
        {
            progress.episodeNum = Math.Max(0, progress.episodeNum - 1);
            progress.ResetTimer();
        }
        PlayerData.SaveStory(key, progress);
        StoryManager.playFresh = false;
        services.LoadStory(storyID);
    }

    /// <summary>"Chapter n/N": the chapter being read, one back while the next one waits on its timer, never below 1.</summary>
    public static int ChapterShown(StoryProgress progress, int chapters)
    {
        var n = Math.Min(progress.episodeNum + 1, chapters);
        if (progress.HasTimeToUnlock() && progress.episodeNum < chapters) n = Math.Max(n - 1, 1);
        return n;
    }
}
