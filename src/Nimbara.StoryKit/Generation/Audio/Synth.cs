/*
 * Turns a sound's file name into float samples by picking a fixed recipe. Loop and Waltz allocate
 * one buffer for the whole piece and let Pad and Pluck add notes into it, while Bell and Ring
 * compute their waves themselves. Times are in seconds and become indexes through Rate; melodic
 * pitches are semitones from A4 and become hertz through Note. Overlapping notes simply sum, so
 * levels are only relative until Finish, which must run last, scales the mix and narrows it to
 * float.
 */
namespace Nimbara.StoryKit.Generation.Audio;

/// <summary>
/// Our own little synthesiser: soft pads and plucked notes for music loops, bells and blips for effects. Every
/// sound is pure arithmetic, so each run gives the same samples.
/// </summary>
public static class Synth
{
    private const int Rate = LayerOneEncoder.SampleRate;

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 0 gives 440 Hz, 12 gives 880 and
    /// -12 gives 220.
    /// </summary>
    private static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>The samples for a sound file, chosen by its name.</summary>
    public static float[] For(string fileName) => Path.GetFileNameWithoutExtension(fileName) switch
    {
        // Chords as (root in semitones from A4, minor); every melody stays in the key of its chords.
        "atelier_theme" => Loop([(0, false), (5, false), (9, true), (7, false)], [12, 16, 19, 16, 14, 12, 9, 7], 100, bright: 0.5),
        "city_theme" => Loop([(-3, true), (2, true), (5, false), (0, false)], [9, 12, 14, 16, 14, 12, 9, 12], 112, bright: 0.7),
        "gala_theme" => Waltz(),
        "sea_theme" => Loop([(-7, false), (-2, false), (2, true), (0, false)], [9, 7, 5, 4, 5, 7, 9, 12], 76, bright: 0.3),
        "warm_theme" => Loop([(3, false), (0, true), (-4, false), (-2, false)], [15, 14, 12, 10, 12, 14, 15, 19], 88, bright: 0.4),
        "forest_theme" => Loop([(-5, true), (-9, false), (-2, false), (-7, false)], [7, 10, 14, 12, 10, 7, 5, 7], 70, bright: 0.25),
        "chime" => Bell([24, 28, 31], 1.6),
        "sparkle" => Bell([31, 35, 38, 43, 47], 1.2, stagger: 0.07),
        "message" => Bell([27, 34], 0.45, stagger: 0.09),
        "phone_ring" => Ring(),
        _ => throw new ArgumentException($"no recipe for sound {fileName}"),
    };

    /// <summary>A four-bar loop: a pad on each chord with its bass, and a plucked eight-note melody per bar.</summary>
    private static float[] Loop((int Root, bool Minor)[] chords, int[] melody, int bpm, double bright)
    {
        var beat = 60.0 / bpm;
        var bar = beat * 4;
        // At 100 bpm a beat is 0.6 s and a bar 2.4 s, so four chords fill 9.6 s.
        var output = new double[(int)(bar * chords.Length * Rate)];
        for (var b = 0; b < chords.Length; b++)
        {
            var start = b * bar;
            var (root, minor) = chords[b];
            foreach (var interval in new[] { 0, minor ? 3 : 4, 7 })
                Pad(output, start, bar, Note(root + interval - 12), 0.09);
            Pad(output, start, bar, Note(root - 24), 0.08);
            // Eight notes half a beat apart exactly fill the four-beat bar. Each bar starts three
            // notes further on, so bar 1 plays indexes 3 to 7, then 0 to 2. A note lasts 1.5 beats
            // and rings under the next two.
            for (var n = 0; n < melody.Length; n++)
                Pluck(output, start + n * beat / 2, beat * 1.5, Note(melody[(n + b * 3) % melody.Length]), 0.16, bright);
        }
        return Finish(output, loop: true);
    }

    private static float[] Waltz()
    {
        var beat = 60.0 / 132;
        int[] roots = [0, 5, 7, 0];
        int[] tune = [12, 16, 19, 17, 14, 11, 12, 16, 19, 24, 19, 16];
        var output = new double[(int)(beat * 3 * roots.Length * 2 * Rate)];
        // Plays the four roots twice: 8 bars of 3 beats at 132 bpm, about 10.9 s.
        for (var m = 0; m < roots.Length * 2; m++)
        {
            var start = m * beat * 3;
            var root = roots[m % roots.Length];
            Pluck(output, start, beat * 2, Note(root - 24), 0.2, 0.2);
            foreach (var k in new[] { 1, 2 })
                foreach (var interval in new[] { 4, 7, 12 })
                    Pluck(output, start + k * beat, beat * 0.8, Note(root + interval - 12), 0.06, 0.4);
            // Moving three indexes per bar keeps the 12-entry tune aligned with the four roots, so
            // both repeat together.
            Pluck(output, start, beat * 2.5, Note(tune[m * 3 % tune.Length]), 0.17, 0.6);
            Pluck(output, start + beat * 1.5, beat * 1.5, Note(tune[(m * 3 + 1) % tune.Length]), 0.12, 0.6);
        }
        return Finish(output, loop: true);
    }

    private static float[] Bell(int[] notes, double seconds, double stagger = 0)
    {
        // The last note starts one stagger before the extra time ends, so it still gets its full
        // length: sparkle takes 1.2 + 5 * 0.07 = 1.55 s.
        var output = new double[(int)((seconds + stagger * notes.Length) * Rate)];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Note(notes[i]);
            var offset = (int)(i * stagger * Rate);
            for (var t = 0; t + offset < output.Length; t++)
            {
                var s = t / (double)Rate;
                // Rises over 2.5 ms to soften the onset and decays to about 1% (e^-4.5) after the
                // given seconds.
                var env = Math.Exp(-s * 4.5 / seconds) * Math.Min(1, s * 400);
                // A bell: the fundamental with two inharmonic partials that die away faster.
                output[t + offset] += 0.3 * env * (Math.Sin(2 * Math.PI * f * s)
                    + 0.4 * Math.Exp(-s * 6) * Math.Sin(2 * Math.PI * f * 2.76 * s)
                    + 0.2 * Math.Exp(-s * 9) * Math.Sin(2 * Math.PI * f * 5.4 * s));
            }
        }
        return Finish(output, loop: false);
    }

    private static float[] Ring()
    {
        var output = new double[Rate * 2];
        for (var t = 0; t < output.Length; t++)
        {
            var s = t / (double)Rate;
            // Sounds during the first 0.8 s of each second, chopped into 25 ms on and 25 ms off.
            var on = s % 1.0 < 0.8 && (s * 20) % 1.0 < 0.5 ? 1.0 : 0.0;
            output[t] = 0.25 * on * (Math.Sin(2 * Math.PI * 880 * s) + Math.Sin(2 * Math.PI * 1046.5 * s));
        }
        return Finish(output, loop: false);
    }

    private static void Pad(double[] output, double start, double length, double f, double amplitude)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var t = 0; t < count && from + t < output.Length; t++)
        {
            var s = t / (double)Rate;
            // Fades in over 0.3 s and out over the last 0.4 s; s stays below length, so the factor
            // never turns negative.
            var env = Math.Min(1, s / 0.3) * Math.Min(1, (length - s) / 0.4);
            // Phase counts from the start of the piece, so a pitch shared by neighbouring chords
            // resumes in step.
            var phase = 2 * Math.PI * f * (start + s);
            output[from + t] += amplitude * env * (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase + 0.5) + 0.15 * Math.Sin(3 * phase));
        }
    }

    private static void Pluck(double[] output, double start, double length, double f, double amplitude, double bright)
    {
        var from = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var t = 0; t < count && from + t < output.Length; t++)
        {
            var s = t / (double)Rate;
            // A 3.3 ms attack, a decay towards 4% (e^-3.2), and a 20 ms ramp to zero that prevents
            // a click at the cut-off.
            var env = Math.Exp(-s * 3.2 / length) * Math.Min(1, s * 300) * Math.Min(1, (length - s) * 50);
            var phase = 2 * Math.PI * f * s;
            output[from + t] += amplitude * env * (Math.Sin(phase) + bright * Math.Exp(-s * 8) * Math.Sin(2 * phase) + bright * 0.5 * Math.Exp(-s * 12) * Math.Sin(3 * phase));
        }
    }

    /// <summary>Normalises to a comfortable level; loops get short fades so the seam does not click.</summary>
    private static float[] Finish(double[] samples, bool loop)
    {
        var peak = samples.Max(Math.Abs);
        // A silent buffer stays silent instead of dividing by zero.
        var scale = peak > 0 ? 0.7 / peak : 0;
        var result = new float[samples.Length];
        var fade = loop ? Rate / 50 : Rate / 200;
        for (var i = 0; i < samples.Length; i++)
        {
            // Zero at the first and last sample, rising to 1 over 20 ms for loops or 5 ms
            // otherwise; the cast avoids integer division.
            var edge = Math.Min(1.0, Math.Min(i, samples.Length - 1 - i) / (double)fade);
            result[i] = (float)(samples[i] * scale * edge);
        }
        return result;
    }
}
