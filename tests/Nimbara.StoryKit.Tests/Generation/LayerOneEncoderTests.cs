using NLayer;
using Nimbara.StoryKit.Generation.Audio;

namespace Nimbara.StoryKit.Tests.Generation;

public class LayerOneEncoderTests
{
    /// <summary>
    /// Reads until the decoder returns 0. A read may fill only part of the buffer, so only that
    /// part is appended; adding the whole buffer would repeat old samples at the end.
    /// </summary>
    internal static float[] Decode(byte[] mpeg, out int sampleRate, out int channels)
    {
        using var file = new MpegFile(new MemoryStream(mpeg));
        sampleRate = file.SampleRate;
        channels = file.Channels;
        var all = new List<float>();
        var buffer = new float[4096];
        int read;
        while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, read).ToArray());
        return [.. all];
    }

    /// <summary>
    /// Signal-to-error ratio in dB after lining the decoded stream up with the original: the analysis and synthesis
    /// banks delay it by 481 samples, so only lags near that are tried.
    /// </summary>
    internal static (double Snr, double Gain, int Lag) Compare(float[] original, float[] decoded)
    {
        // Negative infinity lets the first measurable lag win. If nothing could be measured it
        // remains, and the caller's threshold fails.
        var best = (Snr: double.NegativeInfinity, Gain: 0.0, Lag: 0);
        // Leaves 2000 samples out at each end, so the start and the tail of the stream do not
        // weigh on the result. A signal of 4000 samples or fewer has nothing left to compare.
        var from = 2000;
        var to = original.Length - 2000;
        for (var lag = 400; lag < 560; lag++)
        {
            // Larger lags reach even further into the decoded stream, so the search can stop here
            // instead of trying the rest.
            if (to + lag >= decoded.Length) break;
            double dot = 0, energy = 0, decodedEnergy = 0;
            for (var i = from; i < to; i++)
            {
                dot += original[i] * decoded[i + lag];
                energy += original[i] * original[i];
                decodedEnergy += decoded[i + lag] * decoded[i + lag];
            }
            double error = 0;
            for (var i = from; i < to; i++)
            {
                var e = original[i] - decoded[i + lag];
                error += e * e;
            }
            // The floor on the error avoids a division by zero for a perfect match. As a scale, 20
            // dB means the signal has 100 times the energy of the error.
            var snr = 10 * Math.Log10(energy / Math.Max(error, 1e-12));
            // The gain is the ratio of the two root-mean-square levels, so 1.0 means the loudness
            // was kept.
            if (snr > best.Snr) best = (snr, Math.Sqrt(decodedEnergy / energy), lag);
        }
        return best;
    }

    public static TheoryData<string, double[]> Signals => new()
    {
        { "one tone", [440] },
        { "chord", [262, 330, 392] },
        { "high and low", [110, 3520] },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void DecodesBackIntoTheSynthesisedSignal(string name, double[] frequencies)
    {
        var samples = new float[LayerOneEncoder.SampleRate];
        // Dividing by the number of tones keeps the sum within 0.6 of zero. A chord of three gets
        // 0.2 for each tone, so the input cannot clip.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)(frequencies.Sum(f => Math.Sin(2 * Math.PI * f * i / LayerOneEncoder.SampleRate)) * 0.6 / frequencies.Length);

        var decoded = Decode(LayerOneEncoder.Encode(samples), out var rate, out var channels);

        Assert.Equal((LayerOneEncoder.SampleRate, 1), (rate, channels));
        var (snr, gain, lag) = Compare(samples, decoded);
        Assert.True(snr > 20, $"{name}: {snr:F1} dB (gain {gain:F3}, lag {lag})");
        Assert.InRange(gain, 0.9, 1.1);
    }

    [Theory]
    [InlineData("atelier_theme.mp3")]
    [InlineData("gala_theme.mp3")]
    [InlineData("chime.mp3")]
    [InlineData("phone_ring.mp3")]
    public void LibrarySoundsDecodeIntoWhatWasSynthesised(string file)
    {
        var samples = Synth.For(file);

        var (snr, gain, _) = Compare(samples, Decode(LayerOneEncoder.Encode(samples), out _, out _));

        Assert.True(snr > 20, $"{file}: {snr:F1} dB");
        Assert.InRange(gain, 0.9, 1.1);
    }

    [Fact]
    public void FramesHaveTheFixedSizeAndSync()
    {
        var bytes = LayerOneEncoder.Encode(new float[384 * 3]);

        // Three full blocks of 384 samples must give four frames of 144 bytes, 576 in all, so the
        // encoder is expected to write one frame beyond the input.
        Assert.Equal(4 * 144, bytes.Length);
        for (var f = 0; f < 4; f++)
            Assert.Equal((0xFF, 0xFF), (bytes[f * 144], bytes[f * 144 + 1]));
    }
}
