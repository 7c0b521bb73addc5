using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;
using Nimbara.Game.Tests.Rewards;
using Nimbara.Game.Tests.Shell;
using Nimbara.Server;

namespace Nimbara.Game.Tests.Playback.ChapterEnd;

/// <summary>
/// The real server on loopback on a clock the test moves, and the game's backend client, chapter-end screens and
/// currency screen in a headless host, with a scripted advertisement network. Story "s1" has three chapters: the
/// first pays 5 gems, the second 3 gems and 2 keys, the third waits 30 seconds or opens for 2 keys; a second story
/// "s2" has a chapter that opens for 5 keys, "s3" one for 10 gems. A new player holds 30 gems and 3 keys.
/// </summary>
internal sealed class ChapterEndHarness : IAsyncDisposable
{
    public const string StorySettings = """
        {"allSettings":[{"settings":{"storyID":"s1","chapterSettings":[
          {"id":"ep1","gemReward":5},{"id":"ep2","gemReward":3,"keyReward":2},
          {"id":"ep3","unlockTime":"0:0:30","unlockKeys":2}]}},
          {"settings":{"storyID":"s2","chapterSettings":[{"id":"ep2","unlockTime":"1:0:0","unlockKeys":5}]}},
          {"settings":{"storyID":"s3","chapterSettings":[{"id":"ep2","unlockTime":"4:0:0","unlockGems":10}]}}]}
        """;
    public const string AdSetting = """{"p_users":{"ad_delay":90,"store_gem":true,"store_g_type":0,"store_key":true,"store_k_type":0}}""";

    private static readonly DateTimeOffset Start = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbara-chapterend-" + Guid.NewGuid().ToString("N"));
    private readonly Func<DateTime> _serverNowBefore = ChapterUnlockPopup.ServerNow;
    private NetHttpClient? _net;

    public ManualServerClock Clock { get; } = new(Start);
    public ServerHost Server { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public ScriptedHttp Http { get; private set; } = null!;
    public ScriptedAds Ads { get; private set; } = null!;
    public APIManager Api { get; private set; } = null!;
    public StoryBackendServices Services { get; } = new();

    /// <summary>While true, every balance refresh fails as if the network were gone.</summary>
    public bool RefreshFails { get; set; }

    private string ContentFolder => Path.Combine(_folder, "content");
    private string DataFolder => Path.Combine(_folder, "data");

    public static async Task<ChapterEndHarness> StartAsync()
    {
        var h = new ChapterEndHarness();
        Directory.CreateDirectory(Path.Combine(h.ContentFolder, "api"));
        File.WriteAllText(Path.Combine(h.ContentFolder, "api", "storySettings.json"), StorySettings);
        var settings = new[] { new SettingsKeyValPair { s_key = AppData.AdSettingKey, s_val = AdSetting } };
        File.WriteAllText(Path.Combine(h.ContentFolder, "api", "getGameSettings.json"), WireJson.Serialize(settings));
        h.Server = new ServerHost(new ServerOptions { ContentFolder = h.ContentFolder, DataFolder = h.DataFolder, Clock = h.Clock });
        await h.Server.StartAsync();
        h.StartGame();
        return h;
    }

    private void StartGame()
    {
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        Http = new ScriptedHttp(_net)
        {
            Answer = path => RefreshFails && path.EndsWith(ApiOperations.GetPlayerData.Path, StringComparison.Ordinal) ? ScriptedHttp.Refused : null,
        };
        Ads = new ScriptedAds(() => runtime.Clock.Time);
        var p = new TestPlatform().Install().Services;
        runtime.Platform = new PlatformServices
        {
            Http = Http, Store = p.Store, Files = p.Files, Pictures = p.Pictures, Audio = p.Audio, Device = p.Device, Ads = Ads,
        };
        Nimbara.Platform.GameServices.Services = runtime.Platform;
        Host = new HeadlessHost(runtime);
        EngineRuntime.Current = runtime;
        BackendSettings.Current = BackendSettings.ForSite(Server.SiteRoot);
        runtime.RegisterScene("story", scene => scene.CreateRoot("Story"));
        Host.LoadScene("story");
        Api = runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        RunUntil(() => Api.IsReady, "registration");
        var app = AppData.Instance;
        app.allStorySettings = WireJson.TryDeserialize<AllStorySettings>(StorySettings);
        app.adSettings = WireJson.TryDeserialize<AdSettings>(AdSetting);
        _ = AdsManager.Instance;
        ChapterUnlockPopup.ServerNow = () => Clock.Now.UtcDateTime;
        RunUntil(() => PlayerData.Gems == 30, "the first balances");
    }

    /// <summary>Runs frames of 1/60 s (with a little real time for the sockets) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}. On screen:\n{Host.Describe()}");
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until every currency report has its answer from the server.</summary>
    public void Settle() => RunFor(0.3);

    public void RunFor(double realSeconds)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Tells the server the player has reached a chapter (chapter rewards pay once per chapter reached).</summary>
    public void Reach(string storyID, int episode)
    {
        var before = Http.Count(ApiOperations.UpdatePlayerProgress.Path);
        Api.UpdatePlayerProgress(new APIData.ReadingPosition(storyID, "Story", episode, "Ep", 0, "Sc", 0));
        RunUntil(() => Http.Count(ApiOperations.UpdatePlayerProgress.Path) > before, "the progress report");
        RunFor(0.3);
    }

    /// <summary>The server's balances, read fresh.</summary>
    public (int Gems, int Keys) ServerBalances()
    {
        (int, int)? read = null;
        Api.GetPlayerData((ok, r) => read = ok ? (r!.g, r.k) : (-1, -1));
        RunUntil(() => read is not null, "the server's balances");
        return read!.Value;
    }

    /// <summary>The ledger lines of this player with a reason, as the operator's "player" command prints them.</summary>
    public IReadOnlyList<string> Ledger(string reason)
    {
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            var code = Program.Main(["--content", ContentFolder, "--data", DataFolder, "player", Api.PlayerID.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                .GetAwaiter().GetResult();
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(before);
        }
        return [.. output.ToString().Split('\n').Where(l => l.StartsWith("ledger ", StringComparison.Ordinal) && l.Contains(" " + reason + " ", StringComparison.Ordinal))];
    }

    /// <summary>The message box on screen, if one is.</summary>
    public static Popup? Box => GenericPopup.Instance is { IsDestroyed: false, PrefabReference: { } p } && p.Node.ActiveInHierarchy ? p : null;

    public async ValueTask DisposeAsync()
    {
        ChapterUnlockPopup.ServerNow = _serverNowBefore;
        foreach (var root in Host?.Runtime.PersistentScene.Roots.ToArray() ?? []) root.Destroy();
        Host?.Runtime.ActiveScene?.Roots.ToList().ForEach(r => r.Destroy());
        EngineRuntime.Current = null;
        _net?.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A server clock the test moves by hand.</summary>
internal sealed class ManualServerClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}
