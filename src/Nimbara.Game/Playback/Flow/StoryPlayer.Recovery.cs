using Nimbara.Engine;

namespace Nimbara;

// When the game's own code fails on the story screen: the failure goes to the backend's error log and the player is put
// back on a screen that works, never left on a frozen or black one.
public sealed partial class StoryPlayer
{
    /// <summary>The most characters of a failure's text sent to the error log (its stack is long).</summary>
    private const int ReportedChars = 4000;

    /// <summary>Where the last failure happened; a second one at the same place moves the saved position past it.</summary>
    private static (EngineRuntime? Runtime, string Story, int Episode, int Scene, int Entry)? _lastFailure;

    /// <summary>
    /// Failures since a line last appeared in full, on the game's runtime (a fresh game starts from none); past
    /// <see cref="MostReopenings"/> the story is not opened again.
    /// </summary>
    private static (EngineRuntime? Runtime, int Count) _failuresInARow;

    /// <summary>How often the story opens again after failures with no line read in between.</summary>
    private const int MostReopenings = 3;

    /// <summary>A line has appeared in full: the screen works again.</summary>
    private static void ScreenWorks() => _failuresInARow = (null, 0);

    private EngineRuntime? _watched;
    private bool _recovering;

    private void WatchForFailures()
    {
        _watched = Runtime ?? EngineRuntime.Current;
        if (_watched is not null) _watched.UnhandledError += OnUnhandledError;
    }

    private void StopWatchingForFailures()
    {
        if (_watched is not null) _watched.UnhandledError -= OnUnhandledError;
        _watched = null;
    }

    private void OnUnhandledError(Exception error, string what, Component? source)
    {
        // Objects that outlive the screen (the backend client and the like) fail on their own account.
        if (IsDestroyed || source is { Node.Scene.IsPersistent: true }) return;
        // Until the screen is opened again, further failures of the same broken moment are only logged.
        if (_recovering) return;
        _recovering = true;
        var runtime = _watched ?? Runtime ?? EngineRuntime.Current;
        var p = storyProgress;
        var at = (runtime, storyID, p.episodeNum, p.sceneNum, p.dialogueNum);
        var text = error.ToString();
        services.ReportError($"story {storyID} episode {p.episodeNum} scene {p.sceneNum} entry {p.dialogueNum}: {what}",
            text.Length > ReportedChars ? text[..ReportedChars] : text);
        _failuresInARow = (runtime, _failuresInARow.Runtime == runtime ? _failuresInARow.Count + 1 : 1);
        if (_failuresInARow.Count > MostReopenings)
        {
            // Opening the story again keeps failing before anything can be read: say so rather than go round and round.
            EngineLog.Warning($"The story screen failed in {what} again before a line could be read; it is not opened again.");
            services.ShowMessage("Error", "Something went wrong. Please try again later.", "Okay", () =>
            {
                if (runtime is not null && services.HasHome(runtime)) services.LoadHome(runtime);
            });
            return;
        }
        if (_lastFailure == at) MoveSavedPositionPast(p);
        _lastFailure = at;
        EngineLog.Warning($"The story screen failed in {what}; it opens again at the saved line.");
        runtime?.Post(() => Reopen(runtime));
    }

    /// <summary>The entry that failed twice is passed over, so play does not come back to it again and again.</summary>
    private void MoveSavedPositionPast(StoryProgress failed)
    {
        var saved = PlayerData.GetStoryProgress(storyID);
        saved.episodeNum = failed.episodeNum;
        saved.sceneNum = failed.sceneNum;
        saved.dialogueNum = failed.dialogueNum + 1;
        var episodes = storyData.episodeDatas;
        if (failed.episodeNum < episodes.Count && failed.sceneNum < episodes[failed.episodeNum].allSceneData.Count
            && saved.dialogueNum >= episodes[failed.episodeNum].allSceneData[failed.sceneNum].allIndexes.Count)
        {
            saved.sceneNum += 1;
            saved.dialogueNum = 0;
        }
        PlayerData.SaveStory(storyID, saved);
        EngineLog.Warning($"Story \"{storyID}\" failed twice at episode {failed.episodeNum} scene {failed.sceneNum} entry {failed.dialogueNum}; play goes on after it.");
    }

    private void Reopen(EngineRuntime runtime)
    {
        try
        {
            soundManager.StopAllSounds();
            loader.CleanStoryData();
        }
        catch (Exception e) { EngineLog.Warning($"Letting go of the story after a failure failed too: {e.Message}"); }
        services.LoadHome(runtime);
    }
}
