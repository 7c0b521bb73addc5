using System.Collections.Concurrent;
using System.Diagnostics;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;
using Nimbara.Server;

namespace Nimbara.Bench;

/// <summary>
/// Opening the flagship story's first episode through the story loader from the server on loopback: with an empty
/// cache and with the cache filled, next to a baseline in the same run that downloads the same files one after
/// another with a plain HttpClient and decodes the pictures. The frame loop runs paced at 60 frames a second while
/// loading; the longest frame is reported. The designed one-second pause before the story opens is left out of the
/// figures (it is reported apart). Options: --content DIR, --story ID, --runs N.
/// </summary>
public sealed class EpisodeLoadBench : IBench
{
    public string Name => "episode-load";
    public string Description => "story loader: cold and warm open of the first episode from the loopback server vs a plain download loop";

    private const double FrameMs = 1000.0 / 60;

    public int Run(string[] args)
    {
        var content = BenchTools.Option(args, "--content") ?? BenchTools.SampleContent();
        var story = BenchTools.Option(args, "--story") ?? "starlight-atelier";
        var runs = BenchTools.IntOption(args, "--runs", 5);
        var scratch = Path.Combine(Path.GetTempPath(), "nimbara-episode-bench-" + Environment.ProcessId);
        try { return RunAll(content, story, runs, scratch); }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
    }

    private static int RunAll(string content, string story, int runs, string scratch)
    {
        var server = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = Path.Combine(scratch, "server") });
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            Console.WriteLine($"episode-load bench: \"{story}\" from {server.SiteRoot}, {Environment.ProcessorCount} cores, {runs} runs");
            // A first cold open warms the server, the JIT and the disk; it also records which files an open fetches.
            var first = Open(server, story, Path.Combine(scratch, "warmup"));
            if (first.Error is not null) { Console.Error.WriteLine("episode-load bench: " + first.Error); return 2; }
            Console.WriteLine($"files fetched by a cold open: {first.Urls.Count} ({first.Urls.Count(u => u.EndsWith(".png", StringComparison.Ordinal))} pictures)");

            var cold = new List<Result>();
            var warm = new List<Result>();
            var baseline = new List<double>();
            using var http = new HttpClient();
            var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
            for (var r = 0; r < runs; r++)
            {
                baseline.Add(Baseline(http, pictures, first.Urls));
                var cache = Path.Combine(scratch, "cache" + r);
                cold.Add(Open(server, story, cache));
                warm.Add(Open(server, story, cache));
            }
            var b = BenchTools.Median(baseline);
            var c = BenchTools.Median(cold.Select(x => x.Ms));
            var w = BenchTools.Median(warm.Select(x => x.Ms));
            Console.WriteLine($"baseline (one HttpClient loop, download + decode): {b:F1} ms");
            Console.WriteLine($"cold open: {c:F1} ms  = {c / b:F2} x baseline (target 1.5 x)");
            Console.WriteLine($"warm open: {w:F1} ms  (target 300 ms); warm requests to the content server: {warm.Max(x => x.AssetRequests)} assets");
            Console.WriteLine($"longest frame while loading: cold {cold.Max(x => x.LongestFrameMs):F1} ms, warm {warm.Max(x => x.LongestFrameMs):F1} ms (target 50 ms)");
            Console.WriteLine("the designed 1 s pause before the story opens comes on top of both opens");
            return 0;
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    private sealed record Result(double Ms, double LongestFrameMs, int AssetRequests, List<string> Urls, string? Error);

    /// <summary>One open of the story screen on a cache folder, the frame loop paced like a 60 Hz display.</summary>
    private static Result Open(ServerHost server, string story, string cache)
    {
        Directory.CreateDirectory(cache);
        var runtime = new EngineRuntime();
        using var net = new NetHttpClient(runtime);
        var urls = new ConcurrentQueue<string>();
        var platform = new PlatformServices
        {
            Http = new RecordingHttp(net, urls), Store = new MemoryKeyValueStore(), Files = new DiskFileStore(cache), Device = new FixedDeviceInfo { UniqueIdentifier = "bench", Model = "bench" },
            Pictures = new ManagedPictureService((image, name) => new PixelTexture(image, name), runtime.Post),
            Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
        };
        runtime.Platform = platform;
        EngineRuntime.Current = runtime;
        GameServices.Services = platform;
        PlayerData.Init();
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);
        StoryManager.Stories = new StoryLibrary();
        StoryManager.prevStoryID = "";
        StoryManager.storyID = story;
        StoryManager? manager = null;
        StoryManager.RegisterScene(runtime, new StorySceneOptions { Services = new StoryScreenServices(), OpeningPause = 0, OnBuilt = m => manager = m });

        var clock = Stopwatch.StartNew();
        runtime.LoadScene(StoryScreen.SceneName);
        var longest = 0.0;
        var last = 0.0;
        while (manager is not { EpisodesStarted: > 0 })
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            runtime.Tick((frameStart - last) / 1000.0);
            last = frameStart;
            var took = clock.Elapsed.TotalMilliseconds - frameStart;
            longest = Math.Max(longest, took);
            if (took > 30 && Environment.GetEnvironmentVariable("EPISODE_BENCH_TRACE") is not null)
                Console.WriteLine($"  long frame {took:F1} ms at {frameStart:F0} ms, header \"{manager?.episodeLoading.loadingHeaderTxt.Content}\", started {manager?.EpisodesStarted}");
            if (clock.Elapsed.TotalSeconds > 60) return new Result(0, 0, 0, [], "the episode did not open within a minute");
            var rest = FrameMs - took;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        var failed = manager.FailedAssets.Count;
        var result = new Result(ms, longest, manager.AssetRequests, urls.ToList(), failed > 0 ? $"{failed} assets failed: {manager.FailedAssets[0]}" : null);
        runtime.ActiveScene?.Roots.ToList().ForEach(n => n.Destroy());
        EngineRuntime.Current = null;
        return result;
    }

    /// <summary>The same files, one request after another, pictures decoded as they arrive.</summary>
    private static double Baseline(HttpClient http, IPictureService pictures, List<string> urls)
    {
        var clock = Stopwatch.StartNew();
        foreach (var url in urls)
        {
            var bytes = http.GetByteArrayAsync(url).GetAwaiter().GetResult();
            if (url.EndsWith(".png", StringComparison.Ordinal) || url.EndsWith(".jpg", StringComparison.Ordinal)) pictures.Decode(bytes);
        }
        return clock.Elapsed.TotalMilliseconds;
    }
}
