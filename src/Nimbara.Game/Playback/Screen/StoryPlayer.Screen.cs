using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

// Around the lines: fades, the background slide, the top bar, the tap hint, background sounds, the dressing room.
public sealed partial class StoryPlayer
{
    public const float TopBarHideSeconds = 60f;
    public const float TapHintSeconds = 15f;
    private const float HiddenTopBarY = 200f;

    private StoryAnimation? _fade, _topBarMove, _slide;

    // ---- Transitions ----------------------------------------------------------------------------------

    public void FadeOutScene(Action? onDone, float delay)
    {
        _fade?.Kill();
        fadeImgCg.Node.SetActive(true);
        fadeImgCg.Alpha = 0f;
        _fade = StoryAnimation.To(this, () => fadeImgCg.Alpha, a => fadeImgCg.Alpha = a, 1f, 0.5f, onDone, delay);
    }

    public void FadeInScene(Action? onDone, float delay)
    {
        _fade?.Kill();
        _fade = StoryAnimation.To(this, () => fadeImgCg.Alpha, a => fadeImgCg.Alpha = a, 0f, 0.5f, () =>
        {
            onDone?.Invoke();
            fadeImgCg.Node.SetActive(false);
        }, delay);
    }

    /// <summary>Pans the background from one side of its extra width to the other and back to the centre (2 s, then 1 s).</summary>
    public void SlideSceneBackground(Action? onDone)
    {
        _slide?.Kill();
        sceneBackgroundImg.FitterEnabled = false;
        var x = sceneBackgroundImg.SlideTravel;
        var bg = sceneBackgroundImg.Node;
        bg.AnchoredPosition = new Vector2(x, 0);
        _slide = StoryAnimation.To(this, () => bg.AnchoredPosition, p => bg.AnchoredPosition = p, new Vector2(-x, 0), 2f, () =>
            _slide = StoryAnimation.To(this, () => bg.AnchoredPosition, p => bg.AnchoredPosition = p, Vector2.Zero, 1f, () =>
            {
                sceneBackgroundImg.FitterEnabled = true;
                sceneBackgroundImg.Fit();
                onDone?.Invoke();
            }));
    }

    // ---- Top bar and tap hint -------------------------------------------------------------------------

    /// <summary>Moves the top bar and the gem button below the screen's safe area.</summary>
    private void PlaceTopBar()
    {
        var runtime = Runtime ?? EngineRuntime.Current;
        var offset = (runtime?.SafeArea.YMin ?? 0f) / 1.5f;
        if (_topUIContainerRt is { } bar)
        {
            bar.SetActive(true);
            bar.AnchoredPosition -= new Vector2(0, offset);
        }
        if (_topGemsBtnRT is { } gems) gems.AnchoredPosition -= new Vector2(0, offset);
        _safeAreaOffset = MathF.Abs(offset);
        _topGemsBtnRT?.SetActive(false);
        toggleUiBtn?.SetActive(!topUIVisible);
    }

    /// <summary>Shows or hides the top bar (with <paramref name="forceVisible"/>, shows it) by sliding it in 0.3 s.</summary>
    public void ToggleTopUI(bool forceVisible)
    {
        topUIVisible = forceVisible || !topUIVisible;
        // The button that brings the bar back is only there while the bar is away.
        toggleUiBtn?.SetActive(!topUIVisible);
        if (_topUIContainerRt is not { } bar) return;
        var target = topUIVisible ? -_safeAreaOffset : HiddenTopBarY;
        _topBarMove?.Kill();
        _topBarMove = StoryAnimation.To(this, () => bar.AnchoredPosition.Y, y => bar.AnchoredPosition = bar.AnchoredPosition with { Y = y }, target, 0.3f);
    }

    /// <summary>Starts counting for the top bar and the tap hint (once per screen, whatever the number of episodes).</summary>
    private void StartTopBarRoutine() => _topBarRunning = true;

    protected override void Update()
    {
        if (!_topBarRunning) return;
        var dt = (Runtime ?? EngineRuntime.Current)!.Clock.DeltaTime;
        if (topUIVisible)
        {
            optionsVisibleTime += dt;
            if (optionsVisibleTime > TopBarHideSeconds)
            {
                ToggleTopUI(false);
                optionsVisibleTime = 0;
            }
        }
        else optionsVisibleTime = 0;
        if (CanContinue) inActiveTime += dt;
        // "Tap to continue" only where a tap would: not over a popup, a picker or the dressing room.
        var hint = inActiveTime > TapHintSeconds && Engine.Shortcuts.KeyShortcuts.ContinueTarget(Runtime ?? EngineRuntime.Current!) == this;
        if (_handIndicatorGO is { } hand && hand.ActiveSelf != hint) hand.SetActive(hint);
    }

    private void SetTitleTexts()
    {
        if (_storyTitleTxt is not null) _storyTitleTxt.Content = storyData.GetStoryName(Language, ContentContext.DefaultLanguage);
        if (_chapterNumTxt is not null) _chapterNumTxt.Content = "Ch-" + StoryNumbers.Text(storyProgress.episodeNum + 1);
    }

    // ---- Sounds ---------------------------------------------------------------------------------------

    public void PlaySound(IAudioClip? clip)
    {
        if (clip is not null) soundManager.PlaySound(clip);
    }

    private void PlaySoundAt(int position)
    {
        if (position >= 0 && position < storyData.audioClips.Count) PlaySound(storyData.audioClips[position].audioClip);
    }

    /// <summary>The scene's own sound (one sound per episode on a small-memory device).</summary>
    private void PlayDefaultSound()
    {
        if (storyData.audioClips.Count == 0) return;
        if (IsLowMemoryDevice) { PlayDefaultSoundForLowMemoryDevices(); return; }
        PlaySoundAt(SoundChoice.SceneSound(CurrentScene.defaultSound, storyData.audioClips.Count));
    }

    private void PlayDefaultSoundForLowMemoryDevices()
    {
        if (storyData.audioClips.Count == 0) return;
        var episode = CurrentEpisode;
        PlaySoundAt(SoundChoice.EpisodeSound(episode.defaultSound, episode.assetPath_audio,
            storyData.audioClips.Select(s => (string?)s.assetPath_audio).ToList(), episode.allSceneData.Select(s => s.defaultSound)));
    }

    private void PlayDressingRoomSound()
    {
        if (IsLowMemoryDevice) { PlayDefaultSoundForLowMemoryDevices(); return; }
        var choice = SoundChoice.DressingRoomSound(CurrentEpisode.defaultSound, storyData.audioClips.Count);
        if (choice is null) PlayDefaultSound();
        else PlaySoundAt(choice.Value);
    }

    // ---- Dressing room and the player's name ----------------------------------------------------------

    public void OpenDressingRoom(Action? onCloseAction, bool limitOptions, List<LimitOption> dresses, MakeupOptions otherOptions)
    {
        beforeDressupSound = soundManager.CurrentAudioClip;
        PlayDressingRoomSound();
        if (MainCharacterData is not { } main)
        {
            // A story without characters has no one to dress: play goes on as if the room had closed.
            if (onCloseAction is not null) StartRoutine(RunNextFrame(onCloseAction));
            return;
        }
        Emit("dressingRoom", null, "");
        dressingRoom.Open(storyID, main, CurrentEpisode.MakeupBGTexture, limitOptions, dresses, otherOptions);
        if (onCloseAction is not null) dressingRoom.OnClose += onCloseAction;
        charNameBeforeOpeningDressing = PlayerData.GetCharacter(storyID).name;
    }

    private static System.Collections.IEnumerator RunNextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Keeps the main character's current outfit, on the device and on the backend.</summary>
    public void SaveCurrentCharacterSettings()
    {
        var settings = PlayerData.GetCharacter(storyID);
        PlayerData.SaveCurrentDressingData(storyID, settings);
        services.PreserveDressingInfo(storyID, settings);
    }

    /// <summary>After the dressing room: the new name replaces the old one in the text on screen.</summary>
    private void ApplyNameUpdate()
    {
        var newName = PlayerData.GetCharacter(storyID).name;
        if (newName == charNameBeforeOpeningDressing) return;
        var charName = MainCharacterData?.charName ?? "";
        var oldShown = string.IsNullOrEmpty(charNameBeforeOpeningDressing) ? charName : charNameBeforeOpeningDressing;
        var newShown = string.IsNullOrEmpty(newName) ? charName : newName;
        dialogueController.ApplyNameInDialogue(oldShown, newShown);
    }
}
