/*
 * Checks the audio service that makes no sound but keeps time as if it did. Clips get their length
 * from the WAV header, and voices work out whether they are playing from a clock the test sets by
 * hand. Decoding reports through a posted callback, so each test must run the queued action before
 * it looks at the clip.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Hosting;

public sealed class SilentAudioServiceTests
{
    /// <summary>A mono 16-bit PCM WAV of <paramref name="samples"/> samples at 8 kHz.</summary>
    internal static byte[] Wav(int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 gives 36, plus
        // two bytes a sample.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_the_clock_and_pauses()
    {
        double now = 0;
        var loop = new Queue<Action>();
        var audio = new SilentAudioService(loop.Enqueue, () => now);
        IAudioClip? clip = null;
        audio.DecodeAsync(Wav(16000), "two-seconds", c => clip = c);
        loop.Dequeue()();
        Assert.Equal(2f, clip!.LengthSeconds, 3);

        var voice = audio.CreateVoice(clip);
        voice.Play();
        now = 1.5; Assert.True(voice.IsPlaying);
        // Pausing at 1.5 s leaves 0.5 s. The pause itself does not count, so playing again at 10
        // ends at 10.5: still on at 10.4, over at 10.6.
        voice.Pause(); now = 10; Assert.False(voice.IsPlaying);
        voice.Play(); now = 10.4; Assert.True(voice.IsPlaying);
        now = 10.6; Assert.False(voice.IsPlaying);
        voice.Loop = true; voice.Play(); now = 100; Assert.True(voice.IsPlaying);
        voice.Stop(); Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Damaged_wav_headers_give_a_length_or_none_and_never_throw()
    {
        foreach (var bytes in DamagedInputTests.Damaged(Wav(100), 400, seed: 5))
            Assert.True(SilentAudioService.WavLengthSeconds(bytes) is null or >= 0);
        var huge = Wav(10);
        // Bytes 16 to 19 hold the chunk size, low byte first: 0x7FFFFFF8. Added to the current
        // offset, it would overflow a 32-bit int.
        huge[16] = 0xF8; huge[17] = 0xFF; huge[18] = 0xFF; huge[19] = 0x7F; // a "fmt " chunk claiming 2 GB
        Assert.Null(SilentAudioService.WavLengthSeconds(huge));
    }

    [Fact]
    public void Empty_bytes_are_not_a_sound()
    {
        var loop = new Queue<Action>();
        // The flag tells a callback that brought null from one that never came.
        IAudioClip? clip = null; var called = false;
        new SilentAudioService(loop.Enqueue, () => 0).DecodeAsync([], "none", c => { clip = c; called = true; });
        loop.Dequeue()();
        Assert.True(called);
        Assert.Null(clip);
    }
}
