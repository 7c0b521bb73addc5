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
/// the longest frame while syncing is reported. The designed 0.3 s pause after the last story is left out of the
/// figures (reported apart). The home page here is a bare scene, so the figures are start-up's own. Options:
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
        var content = Option(args, "--content") ?? SampleContent();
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
            using var http = new HttpClient();
            for (var r = 0; r < runs; r++)
            {
                baseline.Add(Baseline(http, content_));
                var player = new Player(Path.Combine(scratch, "player" + r));
                cold.Add(Start(server, player));
                warm.Add(Start(server, player));
            }
            if (cold.Concat(warm).FirstOrDefault(x => x.Error is not null) is { } failed) { Console.Error.WriteLine("startup bench: " + failed.Error); return 2; }
            var b = Median(baseline);
            var c = Median(cold.Select(x => x.Ms));
            var w = Median(warm.Select(x => x.Ms));
            Console.WriteLine($"baseline (one parallel HttpClient loop over the same documents and pictures): {b:F1} ms");
            Console.WriteLine($"cold start to home: {c:F1} ms  = {c / b:F2} x baseline (target 1.5 x)");
            Console.WriteLine($"warm start to home: {w:F1} ms  (target 1000 ms); pictures fetched again: {warm.Max(x => x.Pictures)}");
            Console.WriteLine($"longest frame while syncing: cold {cold.Max(x => x.LongestFrameMs):F1} ms, warm {warm.Max(x => x.LongestFrameMs):F1} ms (target 50 ms)");
            Console.WriteLine($"the designed {DesignedPauseMs:F0} ms pause after the last story comes on top of both starts");
            return 0;
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    private sealed record Result(double Ms, double LongestFrameMs, int Pictures, List<string> Urls, string? Error);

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
            Http = new Recording(net, urls), Store = player.Store, Files = new DiskFileStore(player.Cache), Device = player.Device,
            Pictures = new ManagedPictureService((image, name) => new PixelTexture(image, name), runtime.Post),
            Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
        };
        runtime.Platform = platform;
        EngineRuntime.Current = runtime;
        GameServices.Services = platform;
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);
        StoryManager.Stories = new StoryLibrary();
        var home = false;
        runtime.RegisterScene(ShellScenes.Home, _ => home = true);
        StoryManager.RegisterScene(runtime, new StorySceneOptions { Services = new StoryScreenServices() });
        StartupScene.Register(runtime, new StartupOptions());

        var clock = Stopwatch.StartNew();
        runtime.LoadScene(ShellScenes.Loading);
        var longest = 0.0;
        var last = 0.0;
        string? error = null;
        while (!home)
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            runtime.Tick((frameStart - last) / 1000.0);
            last = frameStart;
            var took = clock.Elapsed.TotalMilliseconds - frameStart;
            longest = Math.Max(longest, took);
            if (clock.Elapsed.TotalSeconds > 60) { error = "the home page did not open within a minute"; break; }
            var rest = FrameMs - took;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        var ms = clock.Elapsed.TotalMilliseconds - DesignedPauseMs;
        foreach (var root in runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        runtime.ActiveScene?.Roots.ToList().ForEach(n => n.Destroy());
        EngineRuntime.Current = null;
        var list = urls.ToList();
        return new Result(ms, longest, list.Count(u => u.EndsWith(".png", StringComparison.Ordinal)), list, error);
    }

    /// <summary>The same files, all requested at once with one HttpClient, each read whole.</summary>
    private static double Baseline(HttpClient http, List<string> urls)
    {
        var clock = Stopwatch.StartNew();
        Task.WhenAll(urls.Select(u => http.GetByteArrayAsync(u))).GetAwaiter().GetResult();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a[a.Length / 2];
    }

    private static string SampleContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nimbara-bench-content");
        StoryKit.Generation.SampleLibrary.EnsureGenerated(dir);
        return dir;
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed class Recording(IHttpClient inner, ConcurrentQueue<string> urls) : IHttpClient
    {
        public bool IsNetworkReachable => true;
        public void Send(HttpRequest request, Action<HttpResponse> onDone)
        {
            urls.Enqueue(request.Url);
            inner.Send(request, onDone);
        }
    }
}
