using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The story screen's background sound on one channel. Starting the clip that already plays does nothing, so a
/// scene's music runs on across its lines; a muted channel keeps playing so that switching sound on mid-scene
/// makes the current sound audible.
/// </summary>
public sealed class SoundsManager : Component
{
    private IAudioVoice? _voice;
    private bool _muted;

    /// <summary>The clip last started on the channel.</summary>
    public IAudioClip? prevClip { get; private set; }

    /// <summary>The clip currently set on the channel (null when none was ever started or it was stopped).</summary>
    public IAudioClip? CurrentAudioClip { get; private set; }

    /// <summary>The audio service the channel plays through; the runtime's platform when not set.</summary>
    public IAudioService? Audio { get; set; }

    /// <summary>Whether the channel is muted by the player's sound setting.</summary>
    public bool IsMuted => _muted;

    /// <summary>Whether a sound is playing on the channel (muted or not).</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void PlaySound(IAudioClip? clip)
    {
        if (clip is not null && ReferenceEquals(clip, prevClip) && _voice is not null) return;
        _voice?.Stop();
        _voice = null;
        prevClip = clip;
        CurrentAudioClip = clip;
        if (clip is null) return;
        var audio = Audio ?? Runtime?.Platform?.Audio ?? EngineRuntime.Current?.Platform?.Audio;
        if (audio is null) return;
        try
        {
            _voice = audio.CreateVoice(clip);
            _voice.Loop = true;
            _voice.Volume = _muted ? 0f : 1f;
            _voice.Play();
        }
        catch (Exception e)
        {
            // A clip the output cannot play leaves the story silent, never stopped.
            EngineLog.Warning($"Sound \"{clip.Name}\" could not be played: {e.Message}");
            _voice = null;
        }
    }

    public void StopAllSounds()
    {
        _voice?.Stop();
        _voice = null;
        prevClip = null;
    }

    /// <summary>The player's sound switch: off mutes the channel, on makes it audible again.</summary>
    public void OnSoundSettingsChanged(bool isEnabled)
    {
        _muted = !isEnabled;
        if (_voice is not null) _voice.Volume = _muted ? 0f : 1f;
    }

    protected override void Awake() => PlayerData.SoundsChanged += OnSoundSettingsChanged;

    protected override void OnDestroy()
    {
        PlayerData.SoundsChanged -= OnSoundSettingsChanged;
        StopAllSounds();
    }
}
