using System.Collections.Concurrent;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Playback;
using Nimbara.Server;
using Nimbara.StoryKit.Generation;

namespace Nimbara.Game.Tests.Shell;

/// <summary>
/// The real server on loopback serving the sample library, and the game starting up in a headless host on the real
/// web client with a cache folder on disk and a store that outlives restarts. The home page is a bare scene that
/// says it was opened; the test may answer or fail chosen addresses itself.
/// </summary>
internal sealed class StartupHarness : IAsyncDisposable
{
    private static readonly Lazy<string> Library = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "nimbara-startup-library-" + Environment.ProcessId);
        SampleLibrary.EnsureGenerated(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    /// <summary>The sample library's folder, generated once for the whole test run.</summary>
    public static string LibraryFolder => Library.Value;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "nimbara-startup-" + Guid.NewGuid().ToString("N"));
    public string Cache => Path.Combine(Folder, "cache");
    public ServerHost Server { get; private set; } = null!;
    public ScriptedHttp Http { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public MemoryKeyValueStore Store { get; } = new();
    public FixedDeviceInfo Device { get; } = new() { UniqueIdentifier = "startup-" + Guid.NewGuid().ToString("N") };
    public RecordingLoadingScreen? Loading { get; private set; }
    public int HomeOpened { get; private set; }
    public StartupOptions Options { get; set; } = new();

    /// <summary>The addresses the game opened in the browser.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>The game's own home page in place of the bare scene.</summary>
    public bool RealHome { get; set; }

    /// <summary>An answer of the test's for a request path (null: the server answers); read at every request.</summary>
    public Func<string, HttpResponse?> Answer { get; set; } = _ => null;
    private NetHttpClient? _net;

    public AppData App => AppData.Instance;

    public async Task StartServerAsync()
    {
        Server = new ServerHost(new ServerOptions
        {
            ContentFolder = LibraryFolder,
            DataFolder = Path.Combine(Folder, "data"),
        });
        await Server.StartAsync();
        Directory.CreateDirectory(Cache);
    }

    /// <summary>A fresh game on the same store and cache, as after a restart, entering the start-up scene.</summary>
    public void StartGame()
    {
        StopGame();
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        Http = new ScriptedHttp(_net) { Answer = path => Answer(path) };
        var services = new PlatformServices
        {
            Http = Http, Store = Store, Files = new DiskFileStore(Cache),
            Pictures = new ManagedPictureService((img, n) => new FakeTexture(n, img.Width, img.Height), runtime.Post),
            Audio = new Playback.Loading.CountingAudio(), Device = Device, Browser = new RecordingBrowser(Opened),
        };
        runtime.Platform = services;
        Nimbara.Platform.GameServices.Services = services;
        Host = new HeadlessHost(runtime);
        EngineRuntime.Current = runtime;
        BackendSettings.Current = BackendSettings.ForSite(Server.SiteRoot);
        Nimbara.Utils.ContentRoot = "";
        StoryManager.Stories = new StoryLibrary();
        StoryManager.prevStoryID = "";
        HomeOpened = 0;
        runtime.SceneLoaded += scene => { if (scene.Name == ShellScenes.Home) HomeOpened++; };
        if (RealHome) HomeScreen.RegisterScene(runtime);
        else runtime.RegisterScene(ShellScenes.Home, scene => scene.CreateRoot("HomeMarker"));
        StoryManager.RegisterScene(runtime, new StorySceneOptions
        {
            OpeningPause = 0.1f,
            DressingRoom = n => n.CreateChild("DressingRoom").AddComponent<DressingRoomStandIn>(),
            SecondaryMainPicker = n => n.CreateChild("SecondaryMainPicker").AddComponent<SecondaryMainPickerStandIn>(),
        });
        StartupScene.Register(runtime, Options, scene => Loading = scene.CreateRoot("Loading").AddComponent<RecordingLoadingScreen>());
        Host.LoadScene(ShellScenes.Loading);
    }

    /// <summary>Runs frames (with a little real time for the sockets) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}. On screen:\n{Host.Describe()}");
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public void RunUntilHome() => RunUntil(() => HomeOpened > 0, "the home page");

    /// <summary>Runs for a while of real time (frames of 1/60 s of game time), for "this does not happen" checks.</summary>
    public void RunFor(double realSeconds)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    public IReadOnlyList<Popup> OpenPopups =>
        GenericPopup.Instance is { IsDestroyed: false } p && p.Runtime == Host.Runtime ? p.AllPopups : [];

    private void StopGame()
    {
        if (Host is not null)
        {
            foreach (var root in Host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            Host.Runtime.ActiveScene?.Roots.ToList().ForEach(r => r.Destroy());
        }
        _net?.Dispose();
        _net = null;
        Loading = null;
    }

    public async ValueTask DisposeAsync()
    {
        StopGame();
        EngineRuntime.Current = null;
        ContentContext.LoadTexture = null;
        ContentContext.ServerTime = null;
        Translations.Fetch("""{"translations":[]}""");
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The real web client with every request recorded by path; the test may answer a request itself.</summary>
internal sealed class ScriptedHttp(IHttpClient inner) : IHttpClient
{
    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>An answer of the test's for a path (null: the server answers).</summary>
    public Func<string, HttpResponse?> Answer { get; set; } = _ => null;

    public bool IsNetworkReachable => true;

    public void Send(HttpRequest request, Action<HttpResponse> onDone)
    {
        var path = Uri.UnescapeDataString(new Uri(request.Url).AbsolutePath);
        Paths.Enqueue(path);
        if (Answer(path) is { } answer) onDone(answer);
        else inner.Send(request, onDone);
    }

    public int Count(string pathEnd) => Paths.Count(p => p.EndsWith(pathEnd, StringComparison.Ordinal));

    public static HttpResponse Text(string text) => new(HttpOutcome.Success, 200, text, System.Text.Encoding.UTF8.GetBytes(text));
    public static HttpResponse Refused => HttpResponse.Failure(HttpOutcome.ConnectionError);
}

internal sealed class RecordingBrowser(List<string> opened) : IBrowser
{
    public void Open(string url) => opened.Add(url);
}

/// <summary>A loading screen that keeps what start-up showed on it.</summary>
internal sealed class RecordingLoadingScreen : Component, ILoadingScreen
{
    public List<float> ProgressShown { get; } = [];
    public string VersionShown { get; private set; } = "";
    public bool UpdatePanelShown { get; private set; }
    public int TextRefreshes { get; private set; }

    public float Progress
    {
        get => ProgressShown.Count == 0 ? 0 : ProgressShown[^1];
        set => ProgressShown.Add(value);
    }

    public string Version { set => VersionShown = value; }
    public void ShowUpdatePopup() => UpdatePanelShown = true;
    public void UpdateTexts() => TextRefreshes++;
    public void CompnentsVisibility(bool logo, bool progress, bool version, bool disclaimer, bool spinner) { }
}
