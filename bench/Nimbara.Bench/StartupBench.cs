using System.Collections.Concurrent;
using System.Diagnostics;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;
using Nimbara.Server;

namespace Nimbara.Bench;

/// <summary>
/// Start-up to the home page with the sample library from the server on loopback: cold (a new player, empty store and
/// cache) and warm (the same player starting again), next to a baseline in the same run that downloads the same story
/// documents and pictures with one plain parallel HttpClient loop. The frame loop runs paced at 60 frames a second;
/// the longest frame while syncing is reported. Start-up ends when the home page's first frame has run; the designed
/// 0.3 s pause after the last story is left out of the figures (reported apart). Options:
/// --content DIR, --runs N.
/// </summary>
public sealed class StartupBench : IBench
{
    public string Name => "startup";
    public string Description => "start-up: cold and warm start to home with the sample library from the loopback server vs a parallel download loop";

    private const double FrameMs = 1000.0 / 60;
    private const double DesignedPauseMs = 300;

    public int Run(string[] args)
    {
        var content = BenchTools.Option(args, "--content") ?? BenchTools.SampleContent();
        var runs = BenchTools.IntOption(args, "--runs", 5);
        var scratch = Path.Combine(Path.GetTempPath(), "nimbara-startup-bench-" + Environment.ProcessId);
        try { return RunAll(content, runs, scratch); }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
    }

    private static int RunAll(string content, int runs, string scratch)
    {
        var server = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = Path.Combine(scratch, "server") });
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            Console.WriteLine($"startup bench: {server.SiteRoot}, {Environment.ProcessorCount} cores, {runs} runs");
            // A first cold start warms the server, the JIT and the disk, and records what a cold start fetches.
            var first = Start(server, new Player(Path.Combine(scratch, "warmup")));
            if (first.Error is not null) { Console.Error.WriteLine("startup bench: " + first.Error); return 2; }
            var content_ = first.Urls.Where(u => u.EndsWith("/Story.txt", StringComparison.Ordinal) || u.EndsWith(".png", StringComparison.Ordinal)).ToList();
            Console.WriteLine($"a cold start sent {first.Urls.Count} requests; {content_.Count} story documents and pictures");

            var cold = new List<Result>();
            var warm = new List<Result>();
            var baseline = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                baseline.Add(Baseline(content_));
                var player = new Player(Path.Combine(scratch, "player" + r));
                cold.Add(Start(server, player));
                warm.Add(Start(server, player));
            }
            if (cold.Concat(warm).FirstOrDefault(x => x.Error is not null) is { } failed) { Console.Error.WriteLine("startup bench: " + failed.Error); return 2; }
            var b = BenchTools.Median(baseline);
            var c = BenchTools.Median(cold.Select(x => x.Ms));
            var w = BenchTools.Median(warm.Select(x => x.Ms));
            Console.WriteLine($"baseline (one parallel HttpClient loop over the same documents and pictures): {b:F1} ms");
            Console.WriteLine($"cold start to home: {c:F1} ms  = {c / b:F2} x baseline (target 1.5 x)");
            Console.WriteLine($"of it the content sync (lists answered to the last story kept): cold {BenchTools.Median(cold.Select(x => x.SyncMs)):F1} ms, warm {BenchTools.Median(warm.Select(x => x.SyncMs)):F1} ms");
            Console.WriteLine($"warm start to home: {w:F1} ms  (target 1000 ms); pictures fetched again: {warm.Max(x => x.Pictures)}");
            Console.WriteLine($"longest frame while syncing: cold {cold.Max(x => x.LongestFrameMs):F1} ms, warm {warm.Max(x => x.LongestFrameMs):F1} ms (target 50 ms)");
            Console.WriteLine($"the designed {DesignedPauseMs:F0} ms pause after the last story comes on top of both starts");
            return 0;
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    /// <param name="SyncMs">From the story lists' answer to the last story kept (documents and pictures), the pause left out.</param>
    private sealed record Result(double Ms, double SyncMs, double LongestFrameMs, int Pictures, List<string> Urls, string? Error);

    /// <summary>One player's device: the saved data and the picture cache that outlive a start.</summary>
    private sealed class Player(string folder)
    {
        public MemoryKeyValueStore Store { get; } = new();
        public string Cache { get; } = Directory.CreateDirectory(Path.Combine(folder, "cache")).FullName;
        public FixedDeviceInfo Device { get; } = new() { UniqueIdentifier = "bench-" + Guid.NewGuid().ToString("N"), Model = "bench" };
    }

    /// <summary>One start from the start-up scene to the home page, the frame loop paced like a 60 Hz display.</summary>
    private static Result Start(ServerHost server, Player player)
    {
        var runtime = new EngineRuntime();
        using var net = new NetHttpClient(runtime);
        var urls = new ConcurrentQueue<string>();
        var platform = new PlatformServices
        {
            Http = new RecordingHttp(net, urls), Store = player.Store, Files = new DiskFileStore(player.Cache), Device = player.Device,
            Pictures = new ManagedPictureService((image, name) => new PixelTexture(image, name), runtime.Post),
            Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
        };
        runtime.Platform = platform;
        EngineRuntime.Current = runtime;
        GameServices.Services = platform;
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);
        StoryManager.Stories = new StoryLibrary();
        // A returning player: the home page opens (a first start would go straight into the default story).
        player.Store.SetInt(PlayerKeys.FirstOpen, 0);
        HomeScreen.RegisterScene(runtime);
        StoryManager.RegisterScene(runtime, new StorySceneOptions { Services = new StoryScreenServices() });
        StartupScene.Register(runtime, new StartupOptions());

        var clock = Stopwatch.StartNew();
        runtime.LoadScene(ShellScenes.Loading);
        var longest = 0.0;
        var last = 0.0;
        string? error = null;
        double syncStart = 0, syncEnd = 0;
        while (runtime.ActiveScene?.Name != ShellScenes.Home)
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            runtime.Tick((frameStart - last) / 1000.0);
            last = frameStart;
            var took = clock.Elapsed.TotalMilliseconds - frameStart;
            longest = Math.Max(longest, took);
            if (AppData.HasInstance && syncStart == 0 && AppData.Instance.Progress >= 0.2f) syncStart = frameStart;
            if (AppData.HasInstance && syncEnd == 0 && AppData.Instance.allLoadingDone) syncEnd = frameStart;
            if (took > 20 && Environment.GetEnvironmentVariable("STARTUP_BENCH_TRACE") is not null)
                Console.WriteLine($"  long frame {took:F1} ms at {frameStart:F0} ms, progress {(AppData.HasInstance ? AppData.Instance.Progress : 0):F2}");
            if (clock.Elapsed.TotalSeconds > 60) { error = "the home page did not open within a minute"; break; }
            var rest = FrameMs - took;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        // The home page's first frame is drawn: start-up is over.
        runtime.Tick(FrameMs / 1000);
        var ms = clock.Elapsed.TotalMilliseconds - DesignedPauseMs;
        foreach (var root in runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        runtime.ActiveScene?.Roots.ToList().ForEach(n => n.Destroy());
        EngineRuntime.Current = null;
        var list = urls.ToList();
        return new Result(ms, syncEnd - syncStart - DesignedPauseMs, longest, list.Count(u => u.EndsWith(".png", StringComparison.Ordinal)), list, error);
    }

    /// <summary>
    /// The same files, all requested at once with one new HttpClient (a start opens its connections afresh too), each
    /// read whole, the pictures decoded as they arrive.
    /// </summary>
    private static double Baseline(List<string> urls)
    {
        var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
        var clock = Stopwatch.StartNew();
        using var http = new HttpClient();
        Task.WhenAll(urls.Select(async u =>
        {
            var bytes = await http.GetByteArrayAsync(u).ConfigureAwait(false);
            if (u.EndsWith(".png", StringComparison.Ordinal)) pictures.Decode(bytes);
        })).GetAwaiter().GetResult();
        return clock.Elapsed.TotalMilliseconds;
    }
}
