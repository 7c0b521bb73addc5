using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// Starting a story, the end of an episode, moving between episodes, the end of the story, progress reports.
public sealed partial class StoryPlayer
{
    /// <summary>Starts the current episode where the player left it; a new story opens in the dressing room.</summary>
    public void StartStory()
    {
        isDecision = false;
        canMoveNext = false;
        bool isNew;
        if (PlayerData.HasStoryProgressData(storyID))
        {
            storyProgress = PlayerData.GetStoryProgress(storyID);
            isNew = storyProgress is { episodeNum: 0, sceneNum: 0, dialogueNum: 0 };
        }
        else
        {
            storyProgress = new StoryProgress();
            isNew = true;
        }
        ClampProgress();
        if (!isNew && (PaysUnclaimedReward() || WaitsLocked())) return;

        Node.SetActive(true);
        if (MovedPastUnplayableEpisode()) return;
        sceneBackgroundImg.Texture = CurrentScene.BackgroudStaticTextue;
        sceneBackgroundImg.Node.SetActive(true);

        Report(storyProgress.dialogueNum != 0 ? "CONTINUE" : "SCENE_START", ("storyID", storyID),
            ("episode", StoryNumbers.Text(storyProgress.episodeNum)), ("scene", StoryNumbers.Text(storyProgress.sceneNum)));
        SetupMainCharacter();

        if (isNew)
        {
            OpenDressingRoom(StartAfterDressingRoom, false, [], new MakeupOptions());
            SaveProgressOnServer("", "");
        }
        else
        {
            PlayDefaultSound();
            SlideSceneBackground(() => ShowDialogue(false));
        }
        StartTopBarRoutine();
        SetTitleTexts();
    }

    /// <summary>
    /// The reward of a chapter finished but not claimed (the game was closed on the reward screen, or the backend
    /// could not be reached) is not lost: opening the story at the next chapter's start shows it first.
    /// </summary>
    private bool PaysUnclaimedReward()
    {
        var p = storyProgress;
        var ids = storyData.allEpisodeIDs;
        var finished = p.episodeNum - 1;
        if (p.sceneNum != 0 || p.dialogueNum != 0 || finished < 0 || finished >= ids.Count || finished < p.highestEpisodeClaimed) return false;
        var rules = services.GetChapterSettings(storyID, ids[finished]);
        if (!rules.HasReward) return false;
        return services.TryShowChapterComplete(storyID, ids[finished], rules.GemReward, rules.KeyReward, () =>
        {
            var saved = PlayerData.GetStoryProgress(storyID);
            saved.highestEpisodeClaimed = Math.Max(saved.highestEpisodeClaimed, finished + 1);
            PlayerData.SaveStory(storyID, saved);
            StartStory();
        });
    }

    /// <summary>
    /// A chapter still waiting to open (its wait started when the one before ended) is not read for free by opening
    /// the story again: the unlock popup comes first, and the chapter starts once it opens.
    /// </summary>
    private bool WaitsLocked()
    {
        var p = storyProgress;
        var ids = storyData.allEpisodeIDs;
        if (!p.HasTimeToUnlock() || p.sceneNum != 0 || p.dialogueNum != 0 || p.episodeNum >= ids.Count) return false;
        var chapter = ids[p.episodeNum];
        if (!services.GetChapterSettings(storyID, chapter).Locked) return false;
        var opened = false;
        var shown = services.TryShowChapterUnlock(storyID, chapter, BackToHomePage, () =>
        {
            if (opened) return;
            opened = true;
            StartStory();
        });
        return shown && !opened;
    }

    private void StartAfterDressingRoom()
    {
        dressingRoom.OnClose -= StartAfterDressingRoom;
        PlayDefaultSound();
        // Taps wait for the first line to appear, as everywhere else: allowing them at once would let a tap land
        // before the line and let that line's late "shown" undo the wait of the scene change it started.
        SlideSceneBackground(() => ShowDialogue(false));
    }

    /// <summary>
    /// A saved position from an older version of the story can point past its episodes, scenes or entries; it is
    /// brought back to the last place that exists rather than failing the start.
    /// </summary>
    private void ClampProgress()
    {
        var p = storyProgress;
        var episodes = storyData.episodeDatas;
        if (p.episodeNum < 0 || p.episodeNum >= episodes.Count)
        {
            p.episodeNum = Math.Clamp(p.episodeNum, 0, Math.Max(0, episodes.Count - 1));
            p.sceneNum = 0;
            p.dialogueNum = 0;
        }
        var scenes = episodes.Count > 0 ? episodes[p.episodeNum].allSceneData : [];
        if (p.sceneNum < 0 || p.sceneNum >= scenes.Count)
        {
            p.sceneNum = 0;
            p.dialogueNum = 0;
        }
        if (scenes.Count > 0 && (p.dialogueNum < 0 || p.dialogueNum >= scenes[p.sceneNum].allIndexes.Count)) p.dialogueNum = 0;
    }

    /// <summary>The end of an episode: the chapter-end sequence, then the next episode or the unlock wait.</summary>
    /// <param name="quiz">With <paramref name="ans"/>, the decision answered on the way out of the episode, reported with its end.</param>
    private void EpisodeEnded(string quiz, string ans)
    {
        StoryEvents.EpisodeCompleted(storyID, storyProgress.episodeNum);
        Emit("episodeEnd", null, "");
        var c = storyProgress.episodeNum;
        storyProgress.episodeNum = c + 1;
        storyProgress.sceneNum = 0;
        storyProgress.dialogueNum = 0;
        mainCharacter.Hide();
        secondaryCharacter.Hide();
        dialogueController.HideAllDialogues(null);
        SaveProgressLocally();
        // The backend hears of the next episode's start once, here, the end of the last episode included.
        SaveProgressOnServer(quiz, ans);

        var ids = storyData.allEpisodeIDs;
        var current = services.GetChapterSettings(storyID, c < ids.Count ? ids[c] : "");
        var next = c + 1 < ids.Count ? services.GetChapterSettings(storyID, ids[c + 1]) : null;

        if (next is { Locked: true } && c >= storyProgress.highestEpisodeNum)
        {
            storyProgress.SetChapterCompleteTime(services.ServerTime(Runtime ?? EngineRuntime.Current!));
            SaveProgressLocally();
        }
        var firstTime = c >= storyProgress.highestEpisodeClaimed;
        if (firstTime) PlayerData.TotalChaptersRead += 1;

        void Continue()
        {
            if (next is null || !next.Locked || c < storyProgress.highestEpisodeNum) GoToNextEpisode();
            else if (!services.TryShowChapterUnlock(storyID, ids[c + 1], BackToHomePage, GoToNextEpisode))
                BackToHomePage();
        }

        void Spin()
        {
            if (!current.AllowSpin || !services.TryOpenFreeSpin(Continue)) Continue();
        }

        var rewardShown = current.HasReward && firstTime &&
            services.TryShowChapterComplete(storyID, c < ids.Count ? ids[c] : "", current.GemReward, current.KeyReward, () =>
            {
                storyProgress.highestEpisodeClaimed = c + 1;
                SaveProgressLocally();
                if (!(services.RewardedAdReady && services.TryShowChapterBonus(current.GemReward, current.KeyReward, Spin))) Spin();
            });
        if (!rewardShown) Spin();
    }

    public void GoToNextEpisode()
    {
        canMoveNext = false;
        inActiveTime = 0;
        storyProgress = PlayerData.GetStoryProgress(storyID);
        services.UnlockChapter(storyID, storyProgress.episodeNum);
        if (storyProgress.highestEpisodeNum < storyProgress.episodeNum) storyProgress.highestEpisodeNum = storyProgress.episodeNum;
        SaveProgressLocally();
        phoneLayout.HidePhone(true);

        var count = storyData.allEpisodeIDs.Count;
        if (storyProgress.episodeNum < count || !services.StoryFinished(storyID))
        {
            FadeOutScene(() =>
            {
                if (storyProgress.episodeNum < count) LoadEpisodeAfterFade(reviewFirst: true);
                else ShowToBeContinued();
            }, 0f);
        }
        else
        {
            services.ShowStoryFinished(LeaveFinishedStory);
            SaveProgressLocally();
            RaiseStoryCompleted();
        }
    }

    /// <summary>Tester: straight to the next episode, counting it as reached.</summary>
    public void ForceGoToNextEpisode()
    {
        if (storyProgress.episodeNum >= storyData.allEpisodeIDs.Count) return;
        canMoveNext = false;
        FadeOutScene(() =>
        {
            storyProgress.episodeNum += 1;
            storyProgress.sceneNum = 0;
            storyProgress.dialogueNum = 0;
            if (storyProgress.episodeNum >= storyProgress.highestEpisodeNum)
            {
                storyProgress.highestEpisodeNum = storyProgress.episodeNum;
                PlayerData.TotalChaptersRead += 1;
            }
            SaveProgressLocally();
            if (storyProgress.episodeNum < storyData.allEpisodeIDs.Count) LoadEpisodeAfterFade(reviewFirst: false);
            else if (services.StoryFinished(storyID)) { services.ShowStoryFinished(LeaveFinishedStory); RaiseStoryCompleted(); }
            else ShowToBeContinued();
        }, 0f);
    }

    /// <summary>Tester: back to the start of the previous episode.</summary>
    public void GoToPrevEpisode()
    {
        if (storyProgress.episodeNum <= 0) return;
        canMoveNext = false;
        FadeOutScene(() =>
        {
            storyProgress.episodeNum -= 1;
            storyProgress.sceneNum = 0;
            storyProgress.dialogueNum = 0;
            SaveProgressLocally();
            LoadEpisodeAfterFade(reviewFirst: false);
        }, 0f);
    }

    private void LoadEpisodeAfterFade(bool reviewFirst)
    {
        if (reviewFirst)
        {
            try { services.ShowReviewPromptIfNotAsked(); }
            catch (Exception e) { EngineLog.Warning($"The review prompt failed: {e.Message}"); }
        }
        _pending.Clear();
        mainCharacter.Hide();
        secondaryCharacter.Hide();
        dialogueController.HideAllDialogues(null);
        lastDialogueType = DialogueType.NONE;
        loader.DownloadEpisode(storyProgress.episodeNum, () =>
        {
            FadeInScene(null, 0f);
            ShowEpisodeStartAdIfAvailable();
            SetTitleTexts();
        }, cleanPrev: true, loadingTimeOffset: 0f);
    }

    /// <summary>Why a story read to its last chapter out stops, in English (the others come with the translations).</summary>
    public const string ToBeContinuedText = "You have read every chapter out so far. The next one opens when it comes out.";

    private void ShowToBeContinued()
    {
        // A "Home" button that cannot lead home would leave a black screen: without a home the end screen comes at once.
        if (HasHome) services.ShowMessage(services.Translate("StoryToBeContinue", "To be continued"),
            services.Translate("StoryToBeContinueBody", ToBeContinuedText), "Home", BackToHomePage);
        else ShowStoryEnd();
        RaiseStoryCompleted();
    }

    private bool HasHome => services.HasHome(Runtime ?? EngineRuntime.Current!);

    private void LeaveFinishedStory()
    {
        if (HasHome) BackToHomePage();
        else ShowStoryEnd();
    }

    /// <summary>
    /// The screen after the last chapter there is, also when a story read to its end is opened again: the saved
    /// position stays past the last chapter, so a chapter published later is where the player goes on.
    /// </summary>
    public void ShowStoryEnd()
    {
        canMoveNext = false;
        isDecision = false;
        phoneLayout.HidePhone(false);
        var finished = services.StoryFinished(storyID);
        var title = finished ? services.Translate("StoryTheEnd", "The End") : services.Translate("StoryToBeContinue", "To be continued");
        var message = finished
            ? "You have read the whole story."
            : services.Translate("StoryToBeContinueBody", ToBeContinuedText);
        storyEnd?.Show(title, storyData.GetStoryName(Language, ContentContext.DefaultLanguage), message, ReadAgain,
            HasHome ? BackToHomePage : null);
    }

    /// <summary>
    /// Reads the story again from its first line (in the dressing room, as a story begins). The counters stay, so
    /// chapters read before neither pay their reward again nor wait to unlock.
    /// </summary>
    private void ReadAgain()
    {
        var progress = PlayerData.GetStoryProgress(storyID);
        progress.episodeNum = 0;
        progress.sceneNum = 0;
        progress.dialogueNum = 0;
        storyProgress = progress;
        SaveProgressLocally();
        SaveProgressOnServer("", "");
        LeaveStoryScreen(runtime => runtime.LoadScene(StoryScreen.SceneName));
    }

    private void RaiseStoryCompleted()
    {
        StoryEvents.StoryCompleted(storyID, storyData.GetStoryName(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage));
        Emit("storyEnd", null, "");
    }

    public bool StoryFinished() => services.StoryFinished(storyID);

    public void ShowEpisodeStartAdIfAvailable() => services.ShowEpisodeStartAd();

    public void BackToHomePage() => LeaveStoryScreen(services.LoadHome);

    /// <summary>Fades out, lets go of the story's data and opens the next screen.</summary>
    private void LeaveStoryScreen(Action<EngineRuntime> open)
    {
        FadeOutScene(() =>
        {
            // The channel lets go of its clip before the story's sounds are released.
            soundManager.StopAllSounds();
            loader.CleanStoryData();
            GC.Collect();
            open(Runtime ?? EngineRuntime.Current!);
        }, 0f);
        services.SendEventCounts();
    }

    /// <summary>Reports the reading position (and a decision's question and answer) to the backend, without waiting.</summary>
    public void SaveProgressOnServer(string quiz, string ans) => services.UpdatePlayerProgress(CurrentPosition(quiz, ans));

    /// <summary>Where the player stands now, as the backend is told it; <paramref name="quiz"/> and <paramref name="ans"/> name an answered decision.</summary>
    public ReadingPosition CurrentPosition(string quiz = "", string ans = "")
    {
        var p = storyProgress;
        var episodes = storyData.episodeDatas;
        var episode = p.episodeNum < episodes.Count ? episodes[p.episodeNum] : null;
        var episodeName = episode is { allSceneData.Count: > 0 } ? episode.EpisodeName : "";
        var sceneName = episode is not null && p.sceneNum < episode.allSceneData.Count ? episode.allSceneData[p.sceneNum].SceneName : "";
        return new ReadingPosition(storyID, storyData.GetStoryName(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage),
            p.episodeNum, episodeName, p.sceneNum, sceneName, p.dialogueNum, quiz, ans);
    }
}
