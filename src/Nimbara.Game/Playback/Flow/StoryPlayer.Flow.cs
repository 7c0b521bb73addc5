using System.Collections;
using Nimbara.Engine;

namespace Nimbara;

// Advancing, jumps, scene changes and taps.
public sealed partial class StoryPlayer
{
    /// <summary>
    /// Prepares the next advance from an entry jump (1-based) and a scene target (1-based); either may be empty.
    /// A scene target stays pending until another line or answer names one, or the episode changes.
    /// </summary>
    public void ParseGotoData(string? gotoDialogue, string? gotoScene) =>
        _pending.Parse(gotoDialogue, gotoScene, storyProgress.sceneNum, storyProgress.dialogueNum);

    public void ParseGotoData(DialogueData line) => ParseGotoData(line.GoToDialogueID, line.GoToSceneID);

    /// <summary>Shows the pending entry: in this scene, the next scene at its end, or the pending target scene.</summary>
    public void MoveNext() => MoveNext("", "");

    /// <summary>
    /// The advance after an answered decision: the one progress report of the advance carries the question and the
    /// answer. Each advance reports once, where it lands: at once within the scene, once the next scene is in place
    /// after a scene change, and with the next episode's start at an episode's end.
    /// </summary>
    internal void MoveNext(string quiz, string ans)
    {
        inActiveTime = 0;
        storyProgress.dialogueNum = _pending.Dialogue;
        if (_sceneItem is { IsVisible: true }) _sceneItem.Hide();
        if (!_pending.StaysIn(storyProgress.sceneNum)) GoToScene(_pending.Scene - 1, _pending.Dialogue, quiz, ans);
        else if (storyProgress.dialogueNum >= CurrentScene.allIndexes.Count) GoToScene(storyProgress.sceneNum + 1, 0, quiz, ans);
        else
        {
            ShowDialogue(false);
            SaveProgressLocally();
            SaveProgressOnServer(quiz, ans);
        }
    }

    /// <summary>
    /// A tap on the story: it counts only when pressed once the line had fully appeared. A press begun while the line
    /// was still coming in (during a scene's fade and slide, say) and let go after would skip the line unread.
    /// </summary>
    internal void OnTap(long pressFrame)
    {
        if (pressFrame < _readyFrame) return;
        OnClick();
    }

    /// <summary>A tap on "next" (the screen's or the phone's): ignored during a decision, under the dressing room, or while a line appears.</summary>
    internal void OnClick()
    {
        if (!CanContinue) return;
        if (dialogueData is { GoFOrMakeUp: true } line)
        {
            // The room's close moves play on; until then taps wait, or a second tap would open it again.
            canMoveNext = false;
            OpenDressingRoom(OnDressingRoomClose, line.limitMakeup, line.makeUpDresses, line.makeUpOptions);
        }
        else MoveNext();
    }

    private void OnDressingRoomClose()
    {
        dressingRoom.OnClose -= OnDressingRoomClose;
        if (dialogueData is { limitMakeup: true } line)
        {
            playerChar = PlayerData.GetCharacter(storyID);
            var limit = line.makeUpDresses.FirstOrDefault(l => l.id == playerChar.dress);
            if (limit is not null && limit.goToIndex >= 0) ParseGotoData(StoryNumbers.Text(limit.goToIndex), null);
        }
        MoveNext();
    }

    public void GoToNextScene()
    {
        inActiveTime = 0;
        GoToScene(storyProgress.sceneNum + 1, 0);
    }

    public void GoToPrevScene()
    {
        if (storyProgress.sceneNum > 0) GoToScene(storyProgress.sceneNum - 1, 0);
    }

    private void GoToScene(int sceneIndex, int dialogueIndex, string quiz = "", string ans = "")
    {
        inActiveTime = 0;
        if (sceneIndex > 0) StoryEvents.SceneCompleted(storyID, storyProgress.episodeNum, sceneIndex - 1);
        canMoveNext = false;
        phoneLayout.HidePhone(true);
        if (sceneIndex >= CurrentEpisode.allSceneData.Count)
        {
            ReportJumpPastTheEpisode(sceneIndex);
            EpisodeEnded(quiz, ans);
            return;
        }
        if (sceneIndex < 0) sceneIndex = 0;
        loader.PrefetchScene(CurrentEpisode.allSceneData[sceneIndex]);
        FadeOutScene(() =>
        {
            // The background is the largest picture on screen: it goes before the next one comes.
            CurrentScene.UnloadTextures();
            storyProgress.sceneNum = sceneIndex;
            storyProgress.dialogueNum = Math.Max(0, dialogueIndex);
            SaveProgressLocally();
            SaveProgressOnServer(quiz, ans);

            sceneBackgroundImg.Texture = CurrentScene.BackgroudStaticTextue;
            mainCharacter.Hide();
            secondaryCharacter.Hide();
            dialogueController.HideAllDialogues(null);
            PlayDefaultSound();
            sceneBackgroundImg.PlaceAtSlideStart();

            FadeInScene(() => SlideSceneBackground(() =>
            {
                dialogueController.HideAllDialogues(() => ShowDialogue(false));
                Report("SCENE_START", ("storyID", storyID), ("episode", StoryNumbers.Text(storyProgress.episodeNum)),
                    ("scene", StoryNumbers.Text(storyProgress.sceneNum)));
            }), 0.3f);
        }, 0f);
    }

    /// <summary>Shows the entry again in the player's new language.</summary>
    public void OnLanguageChanged(string selectedLanguage) => ShowDialogue(true);

    /// <summary>An entry the content does not provide for (a missing record): skipped, play goes on with the next.</summary>
    private void SkipMissingEntry(string entry)
    {
        EngineLog.Warning($"Story \"{storyID}\" episode {storyProgress.episodeNum} scene {storyProgress.sceneNum}: entry \"{entry}\" names no record; it is skipped.");
        ParseGotoData("", null);
        StartRoutine(AdvanceNextFrame());
    }

    private IEnumerator AdvanceNextFrame()
    {
        yield return null;
        MoveNext();
    }
}
