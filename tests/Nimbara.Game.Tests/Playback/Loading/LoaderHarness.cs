using System.Collections.Concurrent;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;
using Nimbara.Server;

namespace Nimbara.Game.Tests.Playback.Loading;

/// <summary>
/// The real server on loopback serving a small story from a temporary content folder, and the game in a headless
/// host on the real web client with a real cache folder on disk. Every request the game sends is recorded, and the
/// test may make chosen addresses fail.
/// </summary>
internal sealed class LoaderHarness : IAsyncDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "loader-test-" + Guid.NewGuid().ToString("N"));
    public string Uploads => Path.Combine(Folder, "content", "uploads");
    public string Cache => Path.Combine(Folder, "cache");
    public TestStory Story { get; }
    public ServerHost Server { get; private set; } = null!;
    public RecordingHttp Http { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public StoryManager? Manager { get; private set; }
    public CountingAudio Audio { get; } = new();
    public TestPlatform.FakeDevice Device { get; } = new();
    private NetHttpClient? _net;
    private readonly MemoryKeyValueStore _store = new();

    public LoaderHarness(TestStory story) => Story = story;

    /// <summary>The game's own dressing room and look picker; without, stand-ins that close by themselves keep the story moving.</summary>
    public bool RealScreens { get; init; }

    /// <summary>The story screen's outside services (a recording set by default).</summary>
    public RecordingServices Services { get; init; } = new();

    /// <summary>A story with two episodes of two scenes each; the main character and Maya speak.</summary>
    public static TestStory TwoEpisodes()
    {
        var story = new TestStory(2);
        for (var e = 0; e < 2; e++)
            story.Scene(e, TestStory.Line("Hello", 0), TestStory.Line("Hi", 1, l => l["Sound_ID"] = "1"))
                 .Scene(e, TestStory.Line("The end of the scene."));
        return story;
    }

    /// <summary>Writes the documents and every asset (pictures in both qualities) and starts the server.</summary>
    public async Task StartAsync(Func<string, bool>? leaveOut = null)
    {
        var pictures = new ManagedPictureService((_, n) => new FakeTexture(n), a => a());
        var png = pictures.Encode(new PixelImage(2, 2, new byte[16]), PictureFormat.Png);
        Write(StoryDocuments.StoryDocumentName(TestStory.Id), Story.StoryDocument.ToJsonString());
        for (var e = 0; e < Story.Episodes.Count; e++)
            Write(StoryDocuments.EpisodeDocumentName(TestStory.Id, "e" + (e + 1)), Story.EpisodeDocument(e));
        foreach (var asset in Story.Assets.Concat(ItemAssets()).Distinct())
        {
            if (leaveOut?.Invoke(asset) == true) continue;
            if (asset.EndsWith(".mp3", StringComparison.Ordinal)) Write(asset, [1, 2, 3]);
            else foreach (var q in new[] { "_low", "_mid" }) Write(Suffixed(asset, q), png);
        }
        Server = new ServerHost(new ServerOptions
        {
            ContentFolder = Path.Combine(Folder, "content"),
            DataFolder = Path.Combine(Folder, "data"),
        });
        await Server.StartAsync();
        Directory.CreateDirectory(Cache);
        StartGame();
    }

    /// <summary>Item pictures named by lines are kept under the story's items folder.</summary>
    private IEnumerable<string> ItemAssets() =>
        Story.Episodes.SelectMany(e => e).SelectMany(s => s["allDialogueData"]!.AsArray())
            .Select(l => (string?)l!["itemToShow"]).Where(i => !string.IsNullOrEmpty(i)).Select(i => TestStory.Id + "/items/" + i);

    public static string Suffixed(string path, string q)
    {
        var dot = path.LastIndexOf('.');
        return path[..dot] + q + path[dot..];
    }

    private void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Uploads, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>A fresh game (new engine, same cache folder and saved data), as after a restart.</summary>
    public void StartGame()
    {
        StopGame();
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        Http = new RecordingHttp(_net);
        var pictures = new ManagedPictureService((img, n) => new FakeTexture(n, img.Width, img.Height), runtime.Post);
        var services = new PlatformServices
        {
            Http = Http, Store = _store, Files = new DiskFileStore(Cache), Pictures = pictures, Audio = Audio, Device = Device,
        };
        runtime.Platform = services;
        Nimbara.Platform.GameServices.Services = services;
        PlayerData.Init();
        Host = new HeadlessHost(runtime);
        EngineRuntime.Current = runtime;
        BackendSettings.Current = BackendSettings.ForSite(Server.SiteRoot);
        Nimbara.Utils.ContentRoot = "";
        StoryManager.Stories = new StoryLibrary();
        StoryManager.prevStoryID = "";
        StoryManager.RegisterScene(runtime, new StorySceneOptions
        {
            Services = Services,
            OpeningPause = 0.1f,
            DressingRoom = RealScreens ? null : n => n.CreateChild("DressingRoom").AddComponent<DressingRoomStandIn>(),
            SecondaryMainPicker = RealScreens ? null : n => n.CreateChild("SecondaryMainPicker").AddComponent<SecondaryMainPickerStandIn>(),
            OnBuilt = m => Manager = m,
        });
    }

    /// <summary>Opens the story screen on the story and runs until the player has started it.</summary>
    public StoryManager Open(string storyId = TestStory.Id)
    {
        StoryManager.storyID = storyId;
        Host.LoadScene(StoryScreen.SceneName);
        RunUntil(() => Started, "the story to start");
        return Manager!;
    }

    public bool Started => Manager is { EpisodesStarted: > 0 } m && !m.episodeLoading.IsShown;

    /// <summary>Starts the backend client on this game and waits until it is registered and connected.</summary>
    public APIManager StartClient()
    {
        var api = Host.Runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        RunUntil(() => api.IsReady && api.HasConnectivity, "registration");
        return api;
    }

    /// <summary>The player's gems as the server holds them.</summary>
    public int ServerGems(APIManager api)
    {
        int? gems = null;
        api.GetPlayerData((ok, record) => gems = ok ? record!.g : -1);
        RunUntil(() => gems is not null, "the server's balance");
        return gems!.Value;
    }

    /// <summary>Runs frames (with a little real time for the sockets) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "timed out waiting for " + what);
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    private void StopGame()
    {
        if (Host is not null)
        {
            foreach (var root in Host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            Host.Runtime.ActiveScene?.Roots.ToList().ForEach(r => r.Destroy());
        }
        _net?.Dispose();
        _net = null;
        Manager = null;
    }

    public async ValueTask DisposeAsync()
    {
        StopGame();
        EngineRuntime.Current = null;
        ContentContext.LoadTexture = null;
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The real web client with every request recorded; addresses the test names fail before they are sent.</summary>
internal sealed class RecordingHttp(IHttpClient inner) : IHttpClient
{
    public ConcurrentQueue<string> Urls { get; } = new();
    /// <summary>The form of every POST, as "name=value" joined by "&amp;", by path.</summary>
    public ConcurrentQueue<(string Path, string Form)> Forms { get; } = new();
    public Func<string, bool> Fail { get; set; } = _ => false;
    public int InFlight;
    public int MostInFlight;
    private int _soundsInFlight;
    public int MostSoundsInFlight;
    public bool IsNetworkReachable => true;

    public void Send(HttpRequest request, Action<HttpResponse> onDone)
    {
        var path = Uri.UnescapeDataString(new Uri(request.Url).AbsolutePath);
        Urls.Enqueue(path);
        if (request.Form is { } form) Forms.Enqueue((path, string.Join("&", form.Select(f => f.Key + "=" + f.Value))));
        if (Fail(path)) { onDone(HttpResponse.Failure(HttpOutcome.ConnectionError)); return; }
        var now = Interlocked.Increment(ref InFlight);
        if (now > MostInFlight) MostInFlight = now;
        var sound = path.EndsWith(".mp3", StringComparison.Ordinal);
        if (sound && Interlocked.Increment(ref _soundsInFlight) > MostSoundsInFlight) MostSoundsInFlight = _soundsInFlight;
        inner.Send(request, r =>
        {
            Interlocked.Decrement(ref InFlight);
            if (sound) Interlocked.Decrement(ref _soundsInFlight);
            onDone(r);
        });
    }

    public int Count(string pathEnd) => Urls.Count(u => u.EndsWith(pathEnd, StringComparison.Ordinal));
}

/// <summary>Any non-empty bytes "decode" into a clip named after them; decodes are counted.</summary>
internal sealed class CountingAudio : IAudioService
{
    public int Decodes;
    public void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone)
    {
        Decodes++;
        onDone(encoded.Length == 0 ? null : new Clip(name));
    }

    public IAudioVoice CreateVoice(IAudioClip clip) => throw new NotSupportedException();
    public bool IsAvailable => false;

    private sealed class Clip(string name) : IAudioClip
    {
        public string Name => name;
        public float LengthSeconds => 1;
        public void Dispose() { }
    }
}
