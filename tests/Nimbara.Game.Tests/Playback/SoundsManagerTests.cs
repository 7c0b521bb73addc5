/*
 * Checks how the story's sound channel starts, replaces and mutes clips, without real audio.
 * Channel builds a SoundsManager in a small scene and gives it a recording Audio service, whose
 * voices count their starts and keep their volume. The tests then call the manager and read the
 * voices, in the order they were created. SoundSettingTests uses the same doubles.
 */
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Playback;

public class SoundsManagerTests
{
    internal sealed class Clip(string name) : IAudioClip
    {
        public string Name => name;
        public float LengthSeconds => 10f;
        public void Dispose() { }
    }

    internal sealed class Voice : IAudioVoice
    {
        /// <summary>
        /// Counts calls to Play, so a restart of the same voice shows up even though IsPlaying
        /// would look the same.
        /// </summary>
        public int Starts { get; private set; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public void Play() { Starts++; IsPlaying = true; }
        public void Pause() => IsPlaying = false;
        public void Stop() => IsPlaying = false;
    }

    internal sealed class Audio : IAudioService
    {
        public List<Voice> Voices { get; } = [];
        /// <summary>
        /// Reports no clip, and does so before returning; the tests hand ready-made clips to the
        /// manager instead.
        /// </summary>
        public void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone) => onDone(null);
        public IAudioVoice CreateVoice(IAudioClip clip) { var v = new Voice(); Voices.Add(v); return v; }
        public bool IsAvailable => true;
    }

    /// <summary>
    /// LoadScene runs the registered builder before it returns, which is why sounds is set by the
    /// time Audio is assigned. Audio has to be in place before the first PlaySound.
    /// </summary>
    internal static (SoundsManager Sounds, Audio Audio) Channel()
    {
        var rt = new EngineRuntime();
        SoundsManager? sounds = null;
        rt.RegisterScene("t", s => sounds = s.CreateRoot("Story").AddComponent<SoundsManager>());
        rt.LoadScene("t");
        var audio = new Audio();
        sounds!.Audio = audio;
        return (sounds, audio);
    }

    [Fact]
    public void The_clip_already_playing_goes_on_and_another_one_replaces_it()
    {
        var (sounds, audio) = Channel();
        var music = new Clip("music");
        sounds.PlaySound(music);
        sounds.PlaySound(music);
        Assert.Single(audio.Voices);
        // One voice started once: the second call neither made a new voice nor restarted the old
        // one.
        Assert.Equal(1, audio.Voices[0].Starts);
        sounds.PlaySound(new Clip("rain"));
        Assert.Equal(2, audio.Voices.Count);
        Assert.False(audio.Voices[0].IsPlaying);
        Assert.Equal("rain", sounds.CurrentAudioClip?.Name);
    }

    [Fact]
    public void A_muted_channel_keeps_playing_so_switching_sound_on_makes_it_heard()
    {
        var (sounds, audio) = Channel();
        sounds.OnSoundSettingsChanged(false);
        sounds.PlaySound(new Clip("music"));
        // Muting only takes the volume to 0. The voice runs on, so unmuting needs no second voice.
        Assert.True(audio.Voices[0].IsPlaying);
        Assert.Equal(0f, audio.Voices[0].Volume);
        sounds.OnSoundSettingsChanged(true);
        Assert.Equal(1f, audio.Voices[0].Volume);
        Assert.Single(audio.Voices);
    }
}
