using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Nimbara.Server;

namespace Nimbara.Bench;

/// <summary>
/// Frame time of the window's home page scrolling through a large library: 100 stories (with the sample library's
/// covers) in six rows, served by the server on loopback to the real game, which starts up, syncs them and opens the
/// home page; frames are counted once the page is up and gliding top to bottom while its first rows slide sideways.
/// Next to it, in the same run, the window's story bench scene (the story screen's load on this machine now) is measured
/// the same way. The library is generated here, never shipped in the sample. Options: --frames N (default 600), --runs N (default 3;
/// the median run by p99 is reported), --stories N (default 100).
/// </summary>
public sealed partial class HomeScrollBench : IBench
{
    public string Name => "home";
    public string Description => "home page scroll frame time in the window with a generated library of 100 stories";

    public int Run(string[] args)
    {
        var frames = Math.Max(1, BenchTools.IntOption(args, "--frames", 600));
        var runs = Math.Max(1, BenchTools.IntOption(args, "--runs", 3));
        var stories = Math.Clamp(BenchTools.IntOption(args, "--stories", 100), 1, 1000);
        var scratch = Path.Combine(Path.GetTempPath(), "nimbara-home-bench-" + Environment.ProcessId);
        try
        {
            var library = Path.Combine(scratch, "library");
            var clock = Stopwatch.StartNew();
            LargeLibrary.Write(BenchTools.SampleContent(), library, stories);
            Console.WriteLine(F($"home bench: {stories} stories written in {clock.Elapsed.TotalSeconds:F1} s; {frames} frames per run, {runs} runs, 540x960, {Environment.ProcessorCount} cores"));
            var server = new ServerHost(new ServerOptions { ContentFolder = library, DataFolder = Path.Combine(scratch, "server") });
            server.StartAsync().GetAwaiter().GetResult();
            try
            {
                var results = new List<(double P50, double P99, double Max, double HomeMs, string Raw)>();
                var story = new List<(double P50, double P99, double Max, double HomeMs, string Raw)>();
                for (var r = 0; r < runs; r++)
                {
                    // Interleaved, so a machine that slows down during the run slows both alike.
                    results.Add(Measure(["--server", server.SiteRoot, "--bench-home-scroll"], Path.Combine(scratch, "player" + r), frames));
                    story.Add(Measure(["--scene", "bench-story"], Path.Combine(scratch, "story" + r), frames));
                }
                var m = results.OrderBy(x => x.P99).ElementAt(results.Count / 2);
                var b = story.OrderBy(x => x.P99).ElementAt(story.Count / 2);
                Console.WriteLine(F($"home scroll  p50 {m.P50,6:F2} ms  p99 {m.P99,6:F2} ms  max {m.Max,6:F2} ms  (target: p99 < 8 ms)"));
                Console.WriteLine(F($"story scene  p50 {b.P50,6:F2} ms  p99 {b.P99,6:F2} ms  max {b.Max,6:F2} ms  (the same window's story bench scene, same run)"));
                Console.WriteLine(F($"process start to home page shown (cold, {stories} stories): {m.HomeMs:F0} ms"));
                Console.WriteLine("median home run:  " + m.Raw);
                Console.WriteLine("median story run: " + b.Raw);
                return 0;
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
    }

    private static (double, double, double, double, string) Measure(string[] what, string data, int frames)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "nimbara.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game, "--data-dir", data, "--size", "540x960",
                     "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--report-startup" }.Concat(what))
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = StatsLine().Match(output);
        var home = HomeShown().Match(output);
        if (p.ExitCode != 0 || !m.Success)
            throw new InvalidOperationException($"nimbara failed (exit {p.ExitCode}):\n{output}\n{errors.GetAwaiter().GetResult()}");
        double D(Match x, string g) => double.Parse(x.Groups[g].Value, CultureInfo.InvariantCulture);
        return (D(m, "p50"), D(m, "p99"), D(m, "max"), home.Success ? D(home, "ms") : double.NaN, output.Split('\n').First(l => l.StartsWith("frames=", StringComparison.Ordinal)).Trim());
    }

    [GeneratedRegex(@"p50=(?<p50>[\d.]+) p90=[\d.]+ p99=(?<p99>[\d.]+) max=(?<max>[\d.]+)")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"home-ms=(?<ms>[\d.]+)")]
    private static partial Regex HomeShown();

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A library of many short stories made from the sample library: its site and settings documents (without a default
/// story or the introduction, so a new player lands on the home page), and stories that borrow the sample covers in turn.
/// </summary>
internal static class LargeLibrary
{
    private static readonly string[] Rows = ["Trending", "Recommended", "New Arrivals", "Romance", "Mystery"];

    public static void Write(string sample, string target, int count)
    {
        if (Directory.Exists(target)) Directory.Delete(target, true);
        Copy(Path.Combine(sample, "site"), Path.Combine(target, "site"));
        // Without the introduction a new player lands on the home page, which is what is measured.
        var introduction = Path.Combine(target, "site", "OnBoard");
        if (Directory.Exists(introduction)) Directory.Delete(introduction, true);
        Copy(Path.Combine(sample, "api"), Path.Combine(target, "api"));
        var uploads = Path.Combine(target, "uploads");
        Directory.CreateDirectory(uploads);
        File.Copy(Path.Combine(sample, "uploads", "locale.json"), Path.Combine(uploads, "locale.json"));
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(target, "api", "getGameSettings.json")))!.AsArray();
        foreach (var pair in settings.Where(p => p?["s_key"]?.GetValue<string>() is "DEFAULT_STORY" or "LMT_STRY").ToList()) settings.Remove(pair);
        File.WriteAllText(Path.Combine(target, "api", "getGameSettings.json"), settings.ToJsonString());

        var covers = Directory.GetDirectories(Path.Combine(sample, "uploads")).Select(d => Path.Combine(d, "cover")).Where(Directory.Exists).Order().ToList();
        var ids = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var id = "library-" + i.ToString("000", CultureInfo.InvariantCulture);
            ids.Add(id);
            Copy(covers[i % covers.Count], Path.Combine(uploads, id, "cover"));
            var story = new JsonObject
            {
                ["ID"] = id,
                ["isLive"] = true,
                ["storyName"] = new JsonObject { ["English"] = $"Library Story {i + 1}" },
                ["storyGist"] = new JsonObject { ["English"] = $"Story number {i + 1} of a long shelf, with a gist long enough to be cut short on its tile." },
                ["assetPath_mobile_homeScreen"] = id + "/cover/home.png",
                ["assetPath_mobile_loadingScreen"] = id + "/cover/loading.png",
                ["allEpisodeIDs"] = new JsonArray("ep1", "ep2"),
                ["Language"] = new JsonArray("English"),
            };
            File.WriteAllText(Path.Combine(uploads, id, "Story.txt"), story.ToJsonString());
        }

        var lists = new JsonArray();
        void List(string title, IEnumerable<string> stories) =>
            lists.Add(new JsonObject { ["title"] = title, ["stories"] = new JsonArray(stories.Select(s => (JsonNode)new JsonObject { ["id"] = s }).ToArray()) });
        List("All Stories", ids);
        var share = Math.Max(1, count / Rows.Length);
        for (var r = Rows.Length - 1; r >= 0; r--) List(Rows[r], ids.Skip(r * share).Take(share));
        File.WriteAllText(Path.Combine(target, "api", "getStoryLists.json"), new JsonObject { ["lists"] = lists }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
