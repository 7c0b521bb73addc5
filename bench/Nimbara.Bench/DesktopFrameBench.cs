using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nimbara.Bench;

/// <summary>
/// Frame time of the window drawing a story-like scene (a full-screen background, two characters of five full-screen
/// cut-out layers, a 300-character speech panel) at 540 × 960 on a virtual screen, next to the same pictures drawn
/// in one bare sprite-batch pass in the same run; the time from process start to the first drawn frame; and the
/// working set in that scene. Each measurement is a fresh <c>nimbara</c> process under xvfb-run.
/// Options: --frames N (default 600), --runs N (default 3; the median run is reported), --threads N (stands in for a
/// machine with N cores: the run is pinned to the first N cores with taskset and the software renderer uses N
/// threads; default: the whole machine).
/// </summary>
public sealed partial class DesktopFrameBench : IBench
{
    public string Name => "desktop";
    public string Description => "window frame time (story scene vs bare sprite pass), cold start, working set";

    private sealed record Result(double P50, double P90, double P99, double Max, double FirstFrameMs, double CompleteMs, long WorkingSetMb, int Batches, string Raw);

    public int Run(string[] args)
    {
        var frames = Math.Max(1, BenchTools.IntOption(args, "--frames", 600));
        var runs = Math.Max(1, BenchTools.IntOption(args, "--runs", 3));
        var threads = Math.Clamp(BenchTools.IntOption(args, "--threads", 0), 0, Environment.ProcessorCount);
        if (!OnPath("xvfb-run"))
        {
            Console.Error.WriteLine("desktop bench: needs xvfb-run (scripts/setup.sh installs it)");
            return 1;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "nimbara.dll");
        Console.WriteLine($"desktop bench: {frames} frames per run, {runs} runs each, 540x960, {Environment.ProcessorCount} cores, " +
                          $"renderer {Environment.GetEnvironmentVariable("GALLIUM_DRIVER") ?? "default (llvmpipe under Xvfb)"}" +
                          (threads > 0 ? $", pinned to {threads} cores with {threads} renderer threads" : ""));
        var engine = new List<Result>();
        var bare = new List<Result>();
        for (var i = 0; i < runs; i++)
        {
            // Interleaved, so a machine that slows down during the run slows both sides alike.
            engine.Add(Measure(game, frames, threads, bareBaseline: false));
            bare.Add(Measure(game, frames, threads, bareBaseline: true));
        }
        var e = Median(engine);
        var b = Median(bare);
        Console.WriteLine(F($"engine   p50 {e.P50,7:F2} ms  p90 {e.P90,7:F2} ms  p99 {e.P99,7:F2} ms  max {e.Max,7:F2} ms  ({e.Batches} sprite-batch pass/frame)"));
        Console.WriteLine(F($"baseline p50 {b.P50,7:F2} ms  p90 {b.P90,7:F2} ms  p99 {b.P99,7:F2} ms  max {b.Max,7:F2} ms"));
        Console.WriteLine(F($"ratio    p50 {e.P50 / b.P50,7:F2}x     p99 {e.P99 / b.P99,7:F2}x   (target: p99 < 8 ms, within 1.3x)"));
        var cold = engine.Select(r => r.FirstFrameMs).Order().ToList();
        Console.WriteLine(F($"cold start to first frame: median {cold[cold.Count / 2]:F0} ms, best {cold[0]:F0} ms (target < 500 ms)"));
        var complete = engine.Select(r => r.CompleteMs).Order().ToList();
        Console.WriteLine(F($"cold start to every picture on screen (made and uploaded in the background): median {complete[complete.Count / 2]:F0} ms"));
        Console.WriteLine(F($"working set in the scene: {engine.Max(r => r.WorkingSetMb)} MB (target < 300 MB)"));
        Console.WriteLine($"median engine run:   {e.Raw}");
        Console.WriteLine($"median baseline run: {b.Raw}");
        return 0;
    }

    private static Result Median(List<Result> results) => results.OrderBy(r => r.P99).ElementAt(results.Count / 2);

    private static Result Measure(string game, int frames, int threads, bool bareBaseline)
    {
        var data = Path.Combine(Path.GetTempPath(), "nimbara-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var pin = threads > 0 && OnPath("taskset");
            var psi = new ProcessStartInfo(pin ? "taskset" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var a = new List<string>();
            if (pin) a.AddRange(["-c", $"0-{threads - 1}", "xvfb-run"]);
            a.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game, "--data-dir", data, "--scene", "bench-story",
                "--size", "540x960", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--report-startup" });
            if (bareBaseline) a.Add("--bare-baseline");
            foreach (var x in a) psi.ArgumentList.Add(x);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            if (threads > 0) psi.Environment["LP_NUM_THREADS"] = threads.ToString(CultureInfo.InvariantCulture);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = StatsLine().Match(output);
            var first = FirstFrame().Match(output);
            var complete = SceneComplete().Match(output);
            if (p.ExitCode != 0 || !m.Success || !first.Success)
                throw new InvalidOperationException($"nimbara failed (exit {p.ExitCode}):\n{output}\n{errors.GetAwaiter().GetResult()}");
            double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Result(D("p50"), D("p90"), D("p99"), D("max"), double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture),
                complete.Success ? double.Parse(complete.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
                long.Parse(m.Groups["ws"].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups["batches"].Value, CultureInfo.InvariantCulture),
                output.Split('\n').First(l => l.StartsWith("frames=", StringComparison.Ordinal)).Trim());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"p50=(?<p50>[\d.]+) p90=(?<p90>[\d.]+) p99=(?<p99>[\d.]+) max=(?<max>[\d.]+) mean=[\d.]+ batches=(?<batches>\d+) working-set-mb=(?<ws>\d+)")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"first-frame-ms=([\d.]+)")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"scene-complete-ms=([\d.]+)")]
    private static partial Regex SceneComplete();

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
