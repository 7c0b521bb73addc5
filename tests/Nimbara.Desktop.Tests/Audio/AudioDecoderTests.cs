/*
 * Tests the audio decoder with a generated tone, with format signatures and with damaged input.
 * The tone is encoded and decoded again, then compared by length, loudness and pitch, since lossy
 * coding does not keep exact samples.
 */
using Nimbara.Desktop.Audio;
using Nimbara.StoryKit.Generation.Audio;

namespace Nimbara.Desktop.Tests.Audio;

public sealed class AudioDecoderTests
{
    /// <summary>
    /// Gives seconds times rate mono samples, with the fraction dropped, between minus and plus the
    /// amplitude.
    /// </summary>
    internal static float[] Sine(float seconds, float hz, int rate, float amplitude = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate)).ToArray();

    [Fact]
    public void Mpeg_audio_decodes_to_pcm_of_the_same_tone_and_length()
    {
        var mp3 = LayerOneEncoder.Encode(Sine(0.5f, 440, LayerOneEncoder.SampleRate));
        Assert.True(AudioDecoder.IsMp3(mp3));

        var pcm = AudioDecoder.Decode(mp3);

        Assert.NotNull(pcm);
        Assert.Equal((LayerOneEncoder.SampleRate, 1), (pcm.SampleRate, pcm.Channels));
        // MPEG audio comes in whole frames, so the length need not be exactly 0.5 s.
        Assert.InRange(pcm.LengthSeconds, 0.45f, 0.56f);
        // Two bytes make one sample, which holds because the sound was just checked to be mono.
        var samples = Enumerable.Range(0, pcm.Pcm.Length / 2).Select(i => BitConverter.ToInt16(pcm.Pcm, i * 2) / 32768f).ToArray();
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.InRange(rms, 0.25f, 0.45f); // a 0.5 sine has an RMS of 0.354
        // A sine rises through zero once per period: 0.5 s at 440 Hz gives about 220, and 198 to
        // 242 pass.
        var crossings = samples.Zip(samples.Skip(1)).Count(p => p.First < 0 && p.Second >= 0);
        Assert.InRange(crossings, 0.5f * 440 * 0.9f, 0.5f * 440 * 1.1f);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "wav")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, "ogg")]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0 }, "mp3")]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x00 }, "mp3")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, "none")]
    public void Formats_are_told_apart_by_their_first_bytes(byte[] head, string kind)
    {
        var found = AudioDecoder.IsWav(head) ? "wav" : AudioDecoder.IsOgg(head) ? "ogg" : AudioDecoder.IsMp3(head) ? "mp3" : "none";
        Assert.Equal(kind, found);
    }

    /// <summary>
    /// The cases are a tag announcing more bytes than follow, an Ogg signature before junk, a
    /// cut-off MPEG frame and empty input.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 10, 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x00, 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void Broken_sounds_decode_to_nothing_rather_than_throwing(byte[] bytes) => Assert.Null(AudioDecoder.Decode(bytes));
}
