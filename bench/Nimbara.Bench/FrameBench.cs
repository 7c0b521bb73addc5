/*
 * Times an engine scene full of endless tweens and counting routines, and a plain array loop to
 * compare it with. Run builds the scene, warms up both sides, then takes three timed loops in
 * turn: whole engine ticks, the tween and routine passes called directly, and the baseline. The
 * engine runtime and the baseline's arrays carry their state from loop to loop, so each loop
 * continues where the one before it stopped. The samples go into one array per measurement, which
 * Print reduces to median, mean, 99th percentile and a ratio.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara.Bench;

/// <summary>
/// One frame of the engine with 10,000 running tweens and 1,000 routines, against a plain loop doing the same
/// arithmetic (the same eases and interpolation into arrays, the same counting) measured in the same run.
/// Prints milliseconds per frame for the whole frame, the tween pass and the routine pass, and the ratios.
/// </summary>
public sealed class FrameBench : IBench
{
    private const int Tweens = 10_000;
    private const int Routines = 1_000;
    private static readonly Ease[] Eases = [Ease.Linear, Ease.OutQuad, Ease.InOutCubic, Ease.OutBack, Ease.OutElastic, Ease.OutBounce, Ease.InOutSine];

    public string Name => "frame";
    public string Description => "one frame with 10,000 tweens and 1,000 routines, as a ratio to a plain loop (--frames N)";

    private sealed class Ticker : Component
    {
        public long Count;
        public IEnumerator Run()
        {
            // Each resume adds one and suspends again at the yield, so the routine never finishes
            // and the number running stays constant.
            while (true) { Count++; yield return null; }
        }
    }

    public int Run(string[] args)
    {
        // The option is read only as the first argument: "--frames 500" gives 500, while a missing
        // or unparsable number gives 3000.
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 3000;
        var (runtime, routineCounters) = BuildScene();
        // A fixed step moves the animations equally far each frame, however long the frame really
        // took.
        const double dt = 1.0 / 60.0;

        var baseline = new Baseline();
        // Warm up both paths (JIT, caches) before measuring.
        for (var i = 0; i < 300; i++) { runtime.Tick(dt); baseline.Frame((float)dt); }

        var frameMs = new double[frames];
        var tweenMs = new double[frames];
        var routineMs = new double[frames];
        var baseMs = new double[frames];
        // Read after the sample arrays are created, so they don't count towards the frames. The
        // counter covers this thread only.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Tick(dt);
            frameMs[i] = Ms(t0);
        }
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        // The passes alone, on the same clock step (the clock moves on, as in a frame, so every routine resumes).
        for (var i = 0; i < frames; i++)
        {
            runtime.Clock.Advance(dt);
            var t0 = Stopwatch.GetTimestamp();
            runtime.Tweens.Tick(runtime);
            tweenMs[i] = Ms(t0);
            t0 = Stopwatch.GetTimestamp();
            runtime.Routines.Tick(runtime);
            routineMs[i] = Ms(t0);
        }
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            baseline.Frame((float)dt);
            baseMs[i] = Ms(t0);
        }

        // Counted after the timed loops, so the report shows how many were still running at the
        // end.
        var active = runtime.Tweens.ActiveCount;
        var routinesRunning = runtime.Routines.Count;
        Console.WriteLine($"frame bench: {active} tweens running, {routinesRunning} routines running, {frames} frames, {Environment.ProcessorCount} cores");
        Print("baseline plain loop", baseMs, null);
        Print("tween pass", tweenMs, baseMs);
        Print("routine pass", routineMs, baseMs);
        Print("whole frame (all systems)", frameMs, baseMs);
        Console.WriteLine($"  allocated per whole frame: {allocatedPerFrame:0} bytes");
        // Judged on the median of the whole frame, not the tween pass. A missed target only
        // changes the text; the exit code stays 0.
        Console.WriteLine($"  target: tween scene frame under 1 ms — {(Median(frameMs) < 1.0 ? "met" : "NOT met")} (median {Median(frameMs):0.000} ms)");
        GC.KeepAlive(routineCounters);
        return 0;
    }

    private static (EngineRuntime, List<Ticker>) BuildScene()
    {
        var runtime = new EngineRuntime(canvasSize: new Vector2(1080, 1920));
        runtime.RegisterScene("bench", _ => { });
        runtime.LoadScene("bench");
        var canvas = runtime.ActiveScene!.CreateCanvas("Canvas");
        // Returned to the caller, which keeps the list reachable until the measurements are over.
        var tickers = new List<Ticker>();
        // Four tweens a node (scale, position, rotation, opacity), endless yoyo so every one keeps running.
        for (var i = 0; i < Tweens / 4; i++)
        {
            var node = canvas.CreateChild("n" + i);
            var group = node.AddComponent<CanvasGroup>();
            var ease = Eases[i % Eases.Length];
            // Durations run from 0.5 to 1.4 seconds in ten steps. With seven eases, a pairing of
            // ease and duration repeats only every 70 nodes.
            var d = 0.5f + (i % 10) * 0.1f;
            TweenScale.To(node, 1.2f, d).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            TweenAnchoredPosition.To(node, new Vector2(i % 500, i % 900), d).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            TweenRotation.To(node, 360, d * 2).SetEase(Ease.Linear).SetLoops(-1);
            TweenFade.To(group, 0.2f, d).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            // 2,500 nodes carry the tweens, and the first 1,000 of them also get one routine each.
            if (i < Routines)
            {
                var ticker = node.AddComponent<Ticker>();
                ticker.StartRoutine(ticker.Run());
                tickers.Add(ticker);
            }
        }
        return (runtime, tickers);
    }

    /// <summary>The same arithmetic with no engine: eased yoyo interpolation of the same values into arrays, and counters.</summary>
    private sealed class Baseline
    {
        private readonly float[] _position = new float[Tweens];
        private readonly float[] _duration = new float[Tweens];
        private readonly Ease[] _ease = new Ease[Tweens];
        private readonly Vector2[] _vectors = new Vector2[Tweens];
        private readonly float[] _floats = new float[Tweens];
        private readonly long[] _counters = new long[Routines];

        public Baseline()
        {
            for (var i = 0; i < Tweens; i++)
            {
                // Dividing by 4 gives four neighbouring entries the settings of one scene node:
                // entries 4 to 7 match node 1, with 0.6 seconds.
                _duration[i] = 0.5f + (i / 4 % 10) * 0.1f;
                _ease[i] = Eases[i / 4 % Eases.Length];
            }
        }

        public void Frame(float dt)
        {
            for (var i = 0; i < Tweens; i++)
            {
                var p = _position[i] += dt;
                var d = _duration[i];
                // Counts the finished passes. With p = 0.6 and d = 0.5, round is 1 and t is 0.2;
                // the odd pass runs backwards, so t becomes 0.8.
                var round = MathF.Floor(p / d);
                var t = (p - round * d) / d;
                if (((int)round & 1) == 1) t = 1 - t;
                var e = EaseCurve.Evaluate(_ease[i], t);
                // Even entries interpolate a vector from 1 to 1.2, odd ones a float from 1 to 0.2,
                // so both kinds of arithmetic are in the load.
                if ((i & 1) == 0) _vectors[i] = Vector2.One + (new Vector2(1.2f) - Vector2.One) * e;
                else _floats[i] = 1f + (0.2f - 1f) * e;
            }
            for (var i = 0; i < Routines; i++) _counters[i]++;
        }
    }

    private static double Ms(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] values)
    {
        // Sorts a copy, so the caller's samples stay in frame order. An even count yields the
        // upper of the two middle values.
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void Print(string what, double[] ms, double[]? baseline)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        var median = sorted[sorted.Length / 2];
        // The cast rounds down, which keeps the index inside the array: 3,000 samples give index
        // 2970.
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        // The divisor is the median of the full baseline frame, tweens and counters together, even
        // for the routine pass.
        var ratio = baseline is null ? "" : $"  ratio to baseline {median / Median(baseline):0.00}×";
        Console.WriteLine($"  {what,-28} median {median:0.000} ms  mean {ms.Average():0.000} ms  p99 {p99:0.000} ms{ratio}");
    }
}
