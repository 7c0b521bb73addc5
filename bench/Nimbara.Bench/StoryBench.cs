using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Platform;

namespace Nimbara.Bench;

/// <summary>
/// The story screen on the flagship sample story. In process (the game and engine with real picture decoding, no
/// window): the work from start to the first line fully shown, next to the designed transitions it waits through;
/// the engine's frame time while lines advance every 100 ms through the first episode; the working set there, and
/// how many scene backgrounds are held at once. In the window (a fresh <c>nimbara --content … --story …</c> under a
/// virtual screen, Space pressed every 100 ms): frame time on the software renderer, cold start to the first frame,
/// working set. Options: --content DIR (default: the sample library, generated once), --story ID, --frames N.
/// </summary>
public sealed partial class StoryBench : IBench
{
    public string Name => "story";
    public string Description => "story screen: first line, frame time while lines advance every 100 ms, working set";

    private const string Flagship = "starlight-atelier";
    private const float Frame = 1f / 60f;

    public int Run(string[] args)
    {
        var content = Option(args, "--content") ?? SampleContent();
        var story = Option(args, "--story") ?? Flagship;
        // Frames run unthrottled in the window: about 20 seconds of play at a few milliseconds each.
        var frames = int.TryParse(Option(args, "--frames"), CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 6000;
        Console.WriteLine($"story bench: \"{story}\" from {content}, {Environment.ProcessorCount} cores");
        var result = InProcess(content, story, out var firstLineWorkMs);
        if (result != 0) return result;
        Window(content, story, frames, firstLineWorkMs);
        return 0;
    }

    private static string SampleContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nimbara-bench-content");
        StoryKit.Generation.SampleLibrary.EnsureGenerated(dir);
        return dir;
    }

    private static int InProcess(string content, string storyId, out double firstLineWorkMs)
    {
        firstLineWorkMs = double.NaN;
        var clock = Stopwatch.StartNew();
        var uploads = new DiskFileStore(AuthorPreview.UploadsFolder(content));
        EngineRuntime? runtime = null;
        var platform = StoryKit.Play.ToolPlatform.Create(uploads,
            new ManagedPictureService((image, name) => new PixelTexture(image, name), a => runtime!.Post(a)), () => runtime!);
        runtime = new EngineRuntime(platform);
        EngineRuntime.Current = runtime;
        GameServices.Services = platform;
        PlayerData.Init();
        ContentContext.PlayerLanguage = () => PlayerData.Language;
        ContentContext.PaidOptions = () => PlayerData.PaidOptions;
        var session = AuthorPreview.Start(runtime, uploads, storyId, new AuthorPreviewOptions { PlayerName = "Bench" }, out var error);
        if (session is null)
        {
            Console.Error.WriteLine("story bench: " + error);
            return 2;
        }
        var player = session.Player;
        var episodeEnded = false;
        var lines = 0;
        player.EntryShown += e =>
        {
            if (e.Kind == "episodeEnd") episodeEnded = true;
            if (e.Kind is not ("dressingRoom" or "episodeEnd" or "storyEnd")) lines++;
        };
        var draw = new DrawList();

        // Start to the first line fully shown: frames run back to back, so the wall time is the work; the game
        // time is what the screen waits by design (the dressing room's stay, the background's 3-second slide).
        while (!(player.canMoveNext && lines > 0) && runtime.Clock.Time < 60) Step(runtime, draw);
        firstLineWorkMs = clock.Elapsed.TotalMilliseconds;
        var designed = runtime.Clock.Time;

        // Lines advance every 100 ms; decisions take their first free answer once it is ready.
        var times = new List<double>();
        var peakWorkingSet = 0L;
        var mostBackgrounds = 0;
        var sinceAdvance = 0.0;
        var lastLines = lines;
        var lastEntryAt = runtime.Clock.Time;
        var frameClock = new Stopwatch();
        while (!episodeEnded && runtime.Clock.Time < 1200)
        {
            sinceAdvance += Frame;
            if (sinceAdvance >= 0.1 && player.CanContinue) { player.Continue(); sinceAdvance = 0; }
            else if (StoryKit.Play.HeadlessStoryRun.ReadyDecisionPanel(player) is { } panel)
                panel.allOptions.FirstOrDefault(o => o._optionData.OptionCost <= 0 || o.HasPurchased)?.OnPressed();
            if (lines != lastLines) { lastLines = lines; lastEntryAt = runtime.Clock.Time; }
            if (runtime.Clock.Time - lastEntryAt > 60) break; // nothing moves: reported below
            frameClock.Restart();
            Step(runtime, draw);
            var work = frameClock.Elapsed.TotalMilliseconds;
            times.Add(work);
            // Frames keep the display's pace, so pictures decoded off the loop arrive as they would in the window.
            if (work < Frame * 1000) Thread.Sleep(TimeSpan.FromMilliseconds(Frame * 1000 - work));
            mostBackgrounds = Math.Max(mostBackgrounds, LiveBackgrounds(session.Loader.storyData));
            if (times.Count % 30 == 0) peakWorkingSet = Math.Max(peakWorkingSet, WorkingSet());
        }
        times.Sort();
        Console.WriteLine(F($"in process, first line: {firstLineWorkMs:F0} ms of work; the screen waits {designed:F2} s of designed transitions before it (target: first line < 1500 ms beyond them)"));
        Console.WriteLine(F($"in process, episode 1 ({lines} entries, {times.Count} frames, {runtime.Clock.Time:F0} s of game time): engine frame p50 {Pct(times, 0.5):F3} ms  p99 {Pct(times, 0.99):F3} ms  max {times[^1]:F3} ms"));
        Console.WriteLine(F($"in process, working set through episode 1: peak {peakWorkingSet / (1024 * 1024)} MB (target < 400 MB); scene backgrounds held at once: at most {mostBackgrounds}"));
        if (!episodeEnded) Console.WriteLine(F($"in process: play stopped moving at {lines} entries; figures cover what was played"));
        return 0;
    }

    private static void Step(EngineRuntime runtime, DrawList draw)
    {
        runtime.Tick(Frame);
        runtime.BuildDrawList(draw);
    }

    /// <summary>Backgrounds of the story's scenes that are loaded and not yet released.</summary>
    private static int LiveBackgrounds(StoryData story) =>
        story.episodeDatas.SelectMany(e => e.allSceneData).Count(s => s.GetTextureDirectly is { IsDisposed: false });

    private static long WorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// The window: frame time on the virtual screen's software renderer while Space moves the story on, next to the
    /// desktop's bare sprite pass over a story-like scene in the same run.
    /// </summary>
    private static void Window(string content, string storyId, int frames, double firstLineWorkMs)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "nimbara.dll");
        if (!OnPath("Xvfb") || !OnPath("xdotool") || !File.Exists(game))
        {
            Console.WriteLine("window: skipped (needs Xvfb, xdotool and the desktop build; scripts/setup.sh installs them)");
            return;
        }
        var display = ":" + (100 + Environment.ProcessId % 400).ToString(CultureInfo.InvariantCulture);
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x1024x24") { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            Thread.Sleep(500);
            var story = Measure(game, display, frames, pressSpace: true, "--content", content, "--story", storyId);
            var bare = Measure(game, display, frames, pressSpace: false, "--scene", "bench-story", "--bare-baseline");
            if (story is null || bare is null) return;
            Console.WriteLine(F($"window (540x960, {frames} frames, Space every 100 ms): story screen p50 {story.P50:F2} ms  p99 {story.P99:F2} ms  max {story.Max:F2} ms (target: p99 < 8 ms)"));
            Console.WriteLine(F($"window, same run: bare sprite pass over a story-like scene p50 {bare.P50:F2} ms  p99 {bare.P99:F2} ms; story screen / bare = {story.P50 / bare.P50:F2}x at p50, {story.P99 / bare.P99:F2}x at p99"));
            Console.WriteLine(F($"window: cold start to first frame {story.FirstFrameMs:F0} ms; working set {story.WorkingSetMb} MB"));
            // The window cannot tell when a line is drawn; its start plus the story's own work to its first line is.
            Console.WriteLine(F($"first line from nimbara's start: about {story.FirstFrameMs + firstLineWorkMs:F0} ms beyond the designed transitions (cold start + the story's work; target < 1500 ms)"));
        }
        finally
        {
            try { xvfb.Kill(); } catch (InvalidOperationException) { }
        }
    }

    private sealed record WindowResult(double P50, double P99, double Max, double FirstFrameMs, long WorkingSetMb);

    private static WindowResult? Measure(string game, string display, int frames, bool pressSpace, params string[] scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "nimbara-story-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { game, "--data-dir", data, "--size", "540x960", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture),
                         "--report-startup" }.Concat(scene))
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            while (!p.WaitForExit(100))
            {
                if (!pressSpace) continue;
                // Space continues the story like a tap; a press while a line is still appearing does nothing.
                var press = new ProcessStartInfo("xdotool", "mousemove 200 400 key space") { UseShellExecute = false };
                press.Environment["DISPLAY"] = display;
                using var key = Process.Start(press);
                key?.WaitForExit();
            }
            var text = output.GetAwaiter().GetResult();
            var m = StatsLine().Match(text);
            var first = FirstFrame().Match(text);
            if (!m.Success)
            {
                Console.WriteLine($"window: no frame statistics (exit {p.ExitCode}): {text} {errors.GetAwaiter().GetResult()}");
                return null;
            }
            double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new WindowResult(D("p50"), D("p99"), D("max"),
                first.Success ? double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN, long.Parse(m.Groups["ws"].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"p50=(?<p50>[\d.]+) p90=(?<p90>[\d.]+) p99=(?<p99>[\d.]+) max=(?<max>[\d.]+).*working-set-mb=(?<ws>\d+)")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"first-frame-ms=([\d.]+)")]
    private static partial Regex FirstFrame();

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
