namespace Nimbara.StoryKit.Generation.Audio;

/// <summary>
/// A small MPEG-1 Layer I encoder: mono, 32 kHz, 96 kbit/s, no CRC. Enough for short loops and effects that any
/// MPEG audio decoder plays. The analysis filter bank is the standard 32-band cosine-modulated polyphase bank
/// built on our own 512-tap windowed-sinc prototype; bits go to the loudest bands first.
/// </summary>
public static class LayerOneEncoder
{
    public const int SampleRate = 32000;
    public const int Bitrate = 96000;
    private const int BitrateIndex = 3; // 96 kbit/s in the Layer I table
    private const int SamplesPerFrame = 384;
    private const int FrameBytes = 12 * Bitrate / SampleRate * 4; // 144, no padding at 32 kHz

    private static readonly double[] Window = BuildWindow();
    private static readonly double[,] Matrix = BuildMatrix();
    private static readonly double[] ScaleFactors = Enumerable.Range(0, 63).Select(i => 2.0 * Math.Pow(2, -i / 3.0)).ToArray();

    /// <summary>Encodes samples in [-1, 1] at 32 kHz into an MPEG audio stream.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        var frames = (samples.Length + SamplesPerFrame - 1) / SamplesPerFrame + 1; // one more frame flushes the filter delay
        var output = new byte[frames * FrameBytes];
        var fifo = new double[512];
        var subbands = new double[12, 32];
        var position = 0;
        for (var f = 0; f < frames; f++)
        {
            for (var block = 0; block < 12; block++)
            {
                Array.Copy(fifo, 0, fifo, 32, 480);
                for (var i = 0; i < 32; i++)
                {
                    var t = position++;
                    fifo[31 - i] = t < samples.Length ? samples[t] : 0;
                }
                Analyse(fifo, subbands, block);
            }
            WriteFrame(output.AsSpan(f * FrameBytes, FrameBytes), subbands);
        }
        return output;
    }

    private static void Analyse(double[] x, double[,] s, int block)
    {
        Span<double> y = stackalloc double[64];
        for (var i = 0; i < 64; i++)
        {
            double sum = 0;
            for (var j = 0; j < 8; j++)
                sum += Window[i + 64 * j] * x[i + 64 * j];
            y[i] = sum;
        }
        for (var k = 0; k < 32; k++)
        {
            double sum = 0;
            for (var i = 0; i < 64; i++)
                sum += Matrix[k, i] * y[i];
            s[block, k] = sum;
        }
    }

    private static void WriteFrame(Span<byte> frame, double[,] s)
    {
        var scf = new int[32];
        var peak = new double[32];
        for (var k = 0; k < 32; k++)
        {
            for (var b = 0; b < 12; b++)
                peak[k] = Math.Max(peak[k], Math.Abs(s[b, k]));
            // The smallest scale factor that still covers the band's peak.
            var index = 0;
            while (index < 62 && ScaleFactors[index + 1] >= peak[k]) index++;
            scf[k] = index;
        }
        var allocation = Allocate(peak, scf);

        var w = new BitWriter(frame);
        w.Write(0xFFF, 12);
        w.Write(1, 1);          // MPEG-1
        w.Write(0b11, 2);       // Layer I
        w.Write(1, 1);          // no CRC
        w.Write(BitrateIndex, 4);
        w.Write(0b10, 2);       // 32 kHz
        w.Write(0, 1);          // no padding
        w.Write(0, 1);
        w.Write(0b11, 2);       // single channel
        w.Write(0, 2);
        w.Write(0, 1);
        w.Write(1, 1);          // original
        w.Write(0, 2);
        for (var k = 0; k < 32; k++) w.Write(allocation[k], 4);
        for (var k = 0; k < 32; k++) if (allocation[k] > 0) w.Write(scf[k], 6);
        for (var b = 0; b < 12; b++)
            for (var k = 0; k < 32; k++)
            {
                if (allocation[k] == 0) continue;
                var bits = allocation[k] + 1;
                w.Write(Quantise(s[b, k] / ScaleFactors[scf[k]], bits), bits);
            }
    }

    /// <summary>Greedy allocation: each step gives one more bit to the band whose noise is loudest now.</summary>
    private static int[] Allocate(double[] peak, int[] scf)
    {
        var allocation = new int[32];
        var budget = FrameBytes * 8 - 32 - 32 * 4;
        while (true)
        {
            var best = -1;
            var bestNoise = double.NegativeInfinity;
            for (var k = 0; k < 32; k++)
            {
                if (allocation[k] >= 14 || peak[k] < 1e-5) continue;
                var cost = allocation[k] == 0 ? 6 + 12 * 2 : 12;
                if (cost > budget) continue;
                // Noise level in dB relative to full scale: the band's level minus about 6 dB per bit.
                var bits = allocation[k] == 0 ? 0 : allocation[k] + 1;
                var noise = 20 * Math.Log10(ScaleFactors[scf[k]]) - 6.02 * bits;
                if (noise > bestNoise) { bestNoise = noise; best = k; }
            }
            if (best < 0) return allocation;
            budget -= allocation[best] == 0 ? 6 + 24 : 12;
            allocation[best]++;
        }
    }

    /// <summary>The code of the nearest of the 2^n − 1 levels (2c − (2^n − 2)) / (2^n − 1) a decoder restores.</summary>
    private static int Quantise(double x, int bits)
    {
        var steps = (1 << bits) - 1;
        var code = (int)Math.Round((x * steps + steps - 1) / 2);
        return Math.Clamp(code, 0, steps - 1);
    }

    // Prototype low-pass of the filter bank. A Nyquist filter G (windowed sinc, zeros every 64 taps) makes the
    // shifted copies of |H|² add up flat when H = √G, which is what a decoder's synthesis bank expects; so the
    // prototype is the square root of G in frequency, brought back to 512 linear-phase taps.
    private static double[] BuildWindow()
    {
        const int taps = 512, centre = 256, bins = 4096;
        const double gain = 2.0; // scales the bank so a full-scale tone gives subband samples near ±1
        var g = new double[taps];
        for (var n = 0; n < taps; n++)
        {
            var t = n - (double)centre;
            var sinc = t == 0 ? 1.0 / 64 : Math.Sin(Math.PI * t / 64) / (Math.PI * t);
            var a = 2 * Math.PI * n / taps;
            g[n] = sinc * (0.42 - 0.5 * Math.Cos(a) + 0.08 * Math.Cos(2 * a));
        }
        var root = new double[bins + 1];
        for (var j = 0; j <= bins; j++)
        {
            var w = Math.PI * j / bins;
            double sum = 0;
            for (var n = 0; n < taps; n++)
                sum += g[n] * Math.Cos(w * (n - centre));
            root[j] = Math.Sqrt(Math.Max(sum, 0));
        }
        var window = new double[taps];
        for (var n = 0; n < taps; n++)
        {
            var t = n - centre;
            double sum = 0;
            for (var j = 0; j <= bins; j++)
                sum += (j == 0 || j == bins ? 0.5 : 1) * root[j] * Math.Cos(Math.PI * j * t / bins);
            var sign = (n / 64) % 2 == 0 ? 1 : -1;
            window[n] = gain * sum / bins * sign;
        }
        return window;
    }

    private static double[,] BuildMatrix()
    {
        var m = new double[32, 64];
        for (var k = 0; k < 32; k++)
            for (var i = 0; i < 64; i++)
                m[k, i] = Math.Cos((2 * k + 1) * (i - 16) * Math.PI / 64);
        return m;
    }

    private ref struct BitWriter(Span<byte> target)
    {
        private readonly Span<byte> _target = target;
        private int _bit;

        public void Write(int value, int bits)
        {
            for (var i = bits - 1; i >= 0; i--)
            {
                if (((value >> i) & 1) != 0)
                    _target[_bit >> 3] |= (byte)(0x80 >> (_bit & 7));
                _bit++;
            }
        }
    }
}
