using Nimbara.Desktop.Audio;
using Nimbara.Desktop.Tests.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Audio;

/// <summary>The audio service on the real audio library (its null output when the test run sets ALSOFT_DRIVERS=null).</summary>
[Collection(Window.WindowRun.Collection)]
public sealed class SoundEffectAudioServiceTests
{
    private readonly FrameLoop _loop = new();

    private IAudioClip Decode(SoundEffectAudioService audio, byte[] bytes)
    {
        IAudioClip? clip = null;
        audio.DecodeAsync(bytes, "blip", c => clip = c);
        _loop.RunUntil(() => clip is not null);
        return clip ?? throw new TimeoutException("the sound was not decoded");
    }

    [Fact]
    public void Finished_sounds_give_their_source_back_so_any_number_can_be_played_one_after_another()
    {
        var audio = new SoundEffectAudioService(_loop.Post, () => 0, opened: false);
        var clip = Decode(audio, SilentAudioServiceTests.Wav(40)); // 5 ms
        Assert.Equal(0.005f, clip.LengthSeconds, 3);
        if (!audio.IsAvailable) return; // no audio device at all: the silent path has its own tests

        // More sounds than the device has sources (256 at most), each left to end by itself.
        for (var i = 0; i < 300; i++)
        {
            var voice = audio.CreateVoice(clip);
            voice.Play();
            Assert.True(voice.IsPlaying, $"sound {i} did not start");
            var deadline = Environment.TickCount64 + 2_000;
            while (voice.IsPlaying && Environment.TickCount64 < deadline)
            {
                Thread.Sleep(1);
                Microsoft.Xna.Framework.FrameworkDispatcher.Update(); // what the window's frame loop does every frame
            }
        }
        Assert.True(audio.IsAvailable);
    }

    [Fact]
    public void Every_damaged_sound_still_answers_with_a_clip_or_with_nothing()
    {
        var audio = new SoundEffectAudioService(_loop.Post, () => 0, opened: false);
        var good = SilentAudioServiceTests.Wav(400);
        foreach (var bytes in Hosting.DamagedInputTests.Damaged(good, 150, seed: 3).Append(good[..30]).Append([]))
        {
            var answered = false;
            audio.DecodeAsync(bytes, "damaged", _ => answered = true);
            Assert.True(_loop.RunUntil(() => answered), "a damaged sound got no answer");
        }
    }

    [Fact]
    public void Looping_pausing_and_stopping_behave_like_a_player()
    {
        var audio = new SoundEffectAudioService(_loop.Post, () => 0, opened: false);
        var clip = Decode(audio, SilentAudioServiceTests.Wav(80));
        if (!audio.IsAvailable) return;

        var voice = audio.CreateVoice(clip);
        voice.Loop = true;
        voice.Volume = 3f;
        Assert.Equal(1f, voice.Volume);
        voice.Play();
        Thread.Sleep(60); // several lengths of the clip
        Assert.True(voice.IsPlaying);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        voice.Play();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        voice.Play(); // a stopped voice plays again from the start
        Assert.True(voice.IsPlaying);
        voice.Stop();
    }
}
