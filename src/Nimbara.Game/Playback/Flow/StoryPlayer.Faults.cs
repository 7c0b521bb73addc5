using Nimbara.Engine;

namespace Nimbara;

// Stories that read but cannot be played as written (a scene with no entries, an episode with no scenes, a decision
// with no answers, a jump past the end): each fault goes to the log and the backend's error log, and the reader is
// moved on rather than left on a frozen screen.
public sealed partial class StoryPlayer
{
    /// <summary>Logs and reports a fault of the story's content where the reader stands now.</summary>
    private void ReportContentFault(string fault)
    {
        var p = storyProgress;
        var where = $"story {storyID} episode {p.episodeNum} scene {p.sceneNum} entry {p.dialogueNum}";
        EngineLog.Warning($"Story \"{storyID}\" episode {p.episodeNum + 1} scene {p.sceneNum + 1}: {fault}");
        services.ReportError(where, "content fault: " + fault);
    }

    /// <summary>
    /// The entry to show does not exist (a scene without entries, or a jump into a scene past its last entry):
    /// the reader goes on with the next scene, or to the episode's end after the last one.
    /// </summary>
    private bool SkippedMissingPosition()
    {
        var scene = CurrentScene;
        if (storyProgress.dialogueNum < scene.allIndexes.Count) return false;
        ReportContentFault(scene.allIndexes.Count == 0
            ? "the scene has no entries; play goes on with the next scene"
            : $"there is no entry {storyProgress.dialogueNum + 1} (the scene has {scene.allIndexes.Count}); play goes on with the next scene");
        canMoveNext = false;
        // The jump that led here is spent: left pending, it would lead back into the same fault.
        _pending.Clear();
        StartRoutine(RunNextFrame(() => GoToScene(storyProgress.sceneNum + 1, 0)));
        return true;
    }

    /// <summary>A decision without answers could never be left: it is passed over to the entry after it.</summary>
    private bool SkippedDecisionWithoutAnswers(DMQsData decision)
    {
        if (decision.allOptions.Count > 0) return false;
        ReportContentFault($"the decision \"{decision.ID}\" has no answers; play goes on with the entry after it");
        ParseGotoData("", null);
        StartRoutine(AdvanceNextFrame());
        return true;
    }

    /// <summary>A jump to a scene the episode does not have (one past the last is its end): the episode ends there.</summary>
    private void ReportJumpPastTheEpisode(int sceneIndex)
    {
        var scenes = CurrentEpisode.allSceneData.Count;
        if (sceneIndex > scenes)
            ReportContentFault($"a jump to scene {sceneIndex + 1}, which the episode does not have (it has {scenes}); the episode ends here");
    }

    /// <summary>
    /// The episode to start cannot be read as an episode: with no scenes it is passed (its end is reached at once);
    /// a story with no episodes at all goes back home with a message. True when play was moved on.
    /// </summary>
    private bool MovedPastUnplayableEpisode()
    {
        if (storyData.episodeDatas.Count == 0)
        {
            ReportContentFault("the story has no episodes to play");
            LeaveUnplayableStory();
            return true;
        }
        if (CurrentEpisode.allSceneData.Count > 0) return false;
        ReportContentFault("the episode has no scenes; it ends at once");
        StartRoutine(RunNextFrame(() => EpisodeEnded("", "")));
        return true;
    }

    /// <summary>An episode that could not be loaded at all: the reader is told and taken home (or to the end screen).</summary>
    public void EpisodeCannotBePlayed(string why)
    {
        ReportContentFault("the episode cannot be played: " + why);
        LeaveUnplayableStory();
    }

    private void LeaveUnplayableStory()
    {
        canMoveNext = false;
        isDecision = false;
        var message = services.Translate("StoryCannotBePlayed", "This chapter cannot be read right now. Please try again later.");
        services.ShowMessage(services.Translate("Error", "Error"), message, "Okay", () =>
        {
            if (HasHome) BackToHomePage();
            else ShowStoryEnd();
        });
    }
}
