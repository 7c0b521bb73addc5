/*
 * Runs a TestStory through the real story player in a headless host, with in-memory files, a
 * recording service layer, stub pictures and failing HTTP. The StoryFixture constructor writes the
 * story's documents to the store, hooks the static game events and starts an author preview. Tests
 * then move play on with Next and Choose, and read the results from Shown, Events, Log and
 * Services. Much of the wiring is static (EngineLog, GameServices, PlayerData, ContentContext,
 * GameEventsManager), so two fixtures must not be alive at once, and each one has to be disposed
 * before the next is built.
 */
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara.Game.Tests.Playback;

/// <summary>Outside services that record what the story screen asked of them.</summary>
internal class RecordingServices : StoryScreenServices
{
    /// <summary>
    /// Requests in the order they arrived, as text. Tests compare these strings exactly, so a
    /// changed wording here breaks their expectations.
    /// </summary>
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Rules by chapter ID, such as "e2" for the second episode. They are looked up at the moment
    /// of the call, so a test may add one after the story has started; a chapter without an entry
    /// gets ChapterRules.Open.
    /// </summary>
    public Dictionary<string, ChapterRules> Chapters { get; } = [];
    public bool Finished { get; set; }
    /// <summary>
    /// Server time stands still unless a test sets it, which lets tests compare stored times for
    /// equality.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Reports { get; } = [];
    public List<(int Episode, int Scene, int Dialogue, string Quiz, string Ans)> Progress { get; } = [];

    public override ChapterRules GetChapterSettings(string storyID, string chapterID) => Chapters.GetValueOrDefault(chapterID, ChapterRules.Open);
    public override bool StoryFinished(string storyID) => Finished;
    public override DateTime ServerTime(EngineRuntime runtime) => Now;

    public override void UpdatePlayerProgress(ReadingPosition p) => Progress.Add((p.Episode, p.Scene, p.Dialogue, p.Question, p.Answer));

    public override void UnlockChapter(string storyID, int episode) => Calls.Add($"UnlockChapter {episode}");
    /// <summary>What went to the backend's error log: where, and the failure.</summary>
    public List<(string Where, string Error)> Errors { get; } = [];
    public override void ReportError(string where, string error) => Errors.Add((where, error));
    public override void ReportEvent(string name, IReadOnlyDictionary<string, string> values) => Reports.Add((name, values));
    /// <summary>
    /// The message is recorded but onClose is not called, so the box counts as still open. A test
    /// that needs it confirmed overrides this method.
    /// </summary>
    public override void ShowMessage(string title, string description, string confirm, Action onClose) => Calls.Add($"Message {title} [{confirm}]");
    public override void ShowStoryFinished(Action onClose) => Calls.Add("StoryFinished");
    /// <summary>False leaves the game's own answer for a missing shop (a message) in place.</summary>
    public bool HasShop { get; set; } = true;
    public override void OpenGemShop()
    {
        if (HasShop) Calls.Add("GemShop");
        else base.OpenGemShop();
    }
    /// <summary>Whether the game offers a home screen (it has none yet).</summary>
    public bool HomeScreen { get; set; }
    public override bool HasHome(EngineRuntime runtime) => HomeScreen;
    public override void LoadHome(EngineRuntime runtime) => Calls.Add("Home");
    /// <summary>True: a settings screen and a support popup answer the top bar's buttons.</summary>
    public bool HasScreens { get; set; }
    public override bool HasSettings => HasScreens;
    public override bool HasSupport => HasScreens;
    public override void OpenSettings() => Calls.Add("Settings");
    public override void ShowSupportPopup(Action onDone)
    {
        Calls.Add("Support");
        // Closes the popup before the call returns, so the caller must cope with onDone running
        // inside its own call.
        onDone();
    }
}

/// <summary>Pictures are 400 × 800 textures named by their file; any bytes decode.</summary>
internal sealed class NamedPictures : IPictureService
{
    public List<FakeTexture> Made { get; } = [];
    /// <summary>
    /// Ignores the input: the result is a blank 4 × 8 image with 4 bytes a pixel, 128 bytes in all.
    /// That is why the fixture can store three arbitrary bytes as a picture.
    /// </summary>
    public PixelImage? Decode(byte[] encoded) => new(4, 8, new byte[4 * 8 * 4]);
    public byte[] Encode(PixelImage image, PictureFormat format, int jpegQuality = 90) => [];
    public PixelImage Resize(PixelImage image, int width, int height) => image;

    public ITexture CreateTexture(PixelImage image, string name)
    {
        var t = new FakeTexture(name, 400, 800);
        Made.Add(t);
        return t;
    }

    /// <summary>Names of the pictures decoded ahead, off the frame loop.</summary>
    public List<string> MadeAhead { get; } = [];

    /// <summary>
    /// Calls onDone before returning, so no frame has to pass. The name goes into both MadeAhead
    /// and Made, while a direct CreateTexture reaches Made alone; that difference shows which
    /// pictures were prepared early.
    /// </summary>
    public void DecodeToTextureAsync(byte[] encoded, string name, Action<ITexture?> onDone)
    {
        MadeAhead.Add(name);
        onDone(CreateTexture(Decode(encoded)!, name));
    }
}

/// <summary>
/// Fails requests with a connection error before Send returns, so a test neither touches the
/// network nor waits for a timeout.
/// </summary>
internal sealed class NoHttp : IHttpClient
{
    public bool IsNetworkReachable => false;
    public void Send(HttpRequest request, Action<HttpResponse> onDone) => onDone(HttpResponse.Failure(HttpOutcome.ConnectionError));
}

/// <summary>A test device with a chosen memory size.</summary>
internal sealed class TestDevice : FixedDeviceInfo
{
    public TestDevice(int memoryMb)
    {
        UniqueIdentifier = "test";
        Model = "test";
        MemorySizeMb = memoryMb;
        Now = new DateTime(2026, 3, 1);
    }
}

/// <summary>
/// The story screen of a <see cref="TestStory"/> running in the headless host against in-memory stores, with the
/// entries shown and the bus events recorded.
/// </summary>
internal sealed class StoryFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }
    public NamedPictures Pictures { get; } = new();
    public RecordingServices Services { get; }
    public List<ShownEntry> Shown { get; } = [];
    public List<string> Events { get; } = [];
    /// <summary>
    /// Null until the constructor has started the preview. Player and Panels read through it, so
    /// the editFiles and beforeStart callbacks cannot use them.
    /// </summary>
    public AuthorPreviewSession Session { get; private set; } = null!;
    /// <summary>Errors and warnings the engine logged while the story played.</summary>
    public List<string> Log { get; } = [];
    private readonly Action<EngineLog.Level, string>? _previousSink;
    public StoryPlayer Player => Session.Player;
    public DialoguesController Panels => Player.dialogueController;

    /// <summary>
    /// The handlers are kept in fields because Dispose must remove the same delegates that were
    /// added. Writing the lambda again at the "-=" would make a different delegate and leave the
    /// old one on the static event.
    /// </summary>
    private readonly Action<string, string, int, int> _onLine;
    private readonly Action<string, int, int> _onScene;
    private readonly Action<string, int> _onEpisode;
    private readonly Action<string, string> _onStory;
    private readonly Action<string, ShopType, int, int> _onCurrency;
    private readonly Action<string, string, string, int, int, int> _onAnswer;

    /// <summary>
    /// The order of steps matters: files, then log sink, platform, player data, beforeStart, event
    /// handlers, and the session last. Passing the store of an earlier fixture carries saved
    /// progress over, as a reader reopening the game would.
    /// </summary>
    public StoryFixture(TestStory story, int memoryMb = 8000, MemoryKeyValueStore? store = null, Action? beforeStart = null,
        string? playerName = null, Func<IReadOnlyList<DialogueData.ItemChoice>, int>? itemChooser = null, RecordingServices? services = null,
        bool realDressingRoom = false, int? gems = null, Action<MemoryFileStore>? editFiles = null)
    {
        Services = services ?? new RecordingServices();
        Store = store ?? new MemoryKeyValueStore();
        var uploads = new MemoryFileStore();
        uploads.WriteAllText(TestStory.Id + "/Story.txt", story.StoryDocument.ToJsonString());
        // Episodes are counted from 0 in the list but from 1 in the folders, so index 0 is written
        // to e1/Data.txt.
        for (var e = 0; e < story.Episodes.Count; e++)
            uploads.WriteAllText($"{TestStory.Id}/e{e + 1}/Data.txt", story.EpisodeDocument(e));
        foreach (var asset in story.Assets)
        {
            // Pictures are stored under the name the player asks for: "ring.png" drops its last
            // four characters and becomes "ring_mid.png". Other assets keep their names.
            var suffixed = asset.EndsWith(".png", StringComparison.Ordinal) ? asset[..^4] + "_mid.png" : asset;
            uploads.WriteAllBytes(suffixed, [1, 2, 3]);
        }
        // Runs after the normal files are written, so a test can overwrite one with damaged
        // content.
        editFiles?.Invoke(uploads);

        _previousSink = EngineLog.Sink;
        EngineLog.Sink = (level, text) => { if (level >= EngineLog.Level.Warning) Log.Add(text); };
        // The audio service needs the runtime, and the runtime comes from a host that needs the
        // platform. The lambdas capture the variable and read it when called, so they must not run
        // before it is assigned below.
        EngineRuntime? runtime = null;
        var platform = new PlatformServices
        {
            Http = new NoHttp(), Store = Store, Files = uploads, Pictures = Pictures, Device = new TestDevice(memoryMb),
            Audio = new SilentAudioService(a => runtime!.Post(a), () => runtime!.Clock.RealTime),
        };
        Host = new HeadlessHost(platform);
        runtime = Host.Runtime;
        GameServices.Services = platform;
        PlayerData.Init();
        ContentContext.PlayerLanguage = () => PlayerData.Language;
        ContentContext.PaidOptions = () => PlayerData.PaidOptions;
        // Player data is ready here but the session has not started, so progress saved now decides
        // where play begins. The event handlers are not attached yet, so events raised here stay
        // out of Events.
        beforeStart?.Invoke();

        _onLine = (text, id, ep, sc) => Events.Add($"OnDialogueDisplay {text}|{id}|{ep}|{sc}");
        _onScene = (id, ep, sc) => Events.Add($"OnSceneCompleted {id}|{ep}|{sc}");
        _onEpisode = (id, ep) => Events.Add($"OnEpisodeCompleted {id}|{ep}");
        _onStory = (id, name) => Events.Add($"OnStoryCompleted {id}|{name}");
        _onCurrency = (reason, type, a, b) => Events.Add($"UpdateDataOnServer {reason}|{type}|{a}|{b}");
        _onAnswer = (q, a, id, ep, sc, cost) => Events.Add($"OnDecisionOptionSelected {q}|{a}|{ep}|{sc}|{cost}");
        GameEventsManager.OnDialogueDisplay += _onLine;
        GameEventsManager.OnSceneCompleted += _onScene;
        GameEventsManager.OnEpisodeCompleted += _onEpisode;
        GameEventsManager.OnStoryCompleted += _onStory;
        GameEventsManager.UpdateDataOnServer += _onCurrency;
        GameEventsManager.OnDecisionOptionSelected += _onAnswer;

        var session = AuthorPreview.Start(runtime, uploads, TestStory.Id,
            new AuthorPreviewOptions { Services = Services, PlayerName = playerName, ItemChooser = itemChooser, InteractiveDressing = realDressingRoom, Gems = gems }, out var error);
        Session = session ?? throw new InvalidOperationException(error);
        // The player exists only after Start, so an entry shown inside Start itself would not be
        // recorded; the first one has to come from a later frame.
        Player.EntryShown += Shown.Add;
    }

    /// <summary>Runs until a tap may advance (a line has fully appeared); false when that never came.</summary>
    public bool WaitReady(double maxSeconds = 15) => Host.RunUntil(() => Player.canMoveNext && !Player.isDecision, maxSeconds);

    /// <summary>Waits for the line, then taps "next".</summary>
    public void Next()
    {
        // WaitReady stays false on a decision, so Next cannot get past one; use Choose there.
        Assert.True(WaitReady(), "no line became ready; log: " + string.Join(" / ", Log));
        var next = Host.Get("NextButton");
        // Looked up before the tap so that a failure can name what covers the button.
        var hit = Engine.Input.Raycaster.HitTest(Host.Runtime, Host.ScreenCenter(next));
        Assert.True(Host.Tap(next), "the tap did not reach the next button but " + hit?.Path + "; log: " + string.Join(" / ", Log));
    }

    /// <summary>Waits until every answer button is ready, then taps answer <paramref name="i"/>.</summary>
    public void Choose(int i)
    {
        // The count is checked first because All is true for an empty list, which would let the
        // tap run before the answers exist.
        Assert.True(Host.RunUntil(() => Panels.decisionPanel.allOptions.Count > 0 && Panels.decisionPanel.allOptions.All(o => o.IsReady), 15),
            "the answers never became ready");
        Assert.True(Host.Tap(Panels.decisionPanel.allOptions[i].Node), "the tap did not reach the answer");
    }

    /// <summary>Where the shown entries stood: "episode.scene.entry kind".</summary>
    public IEnumerable<string> Trail => Shown.Select(e => $"{e.Episode}.{e.Scene}.{e.Entry} {e.Kind}");

    public void Dispose()
    {
        GameEventsManager.OnDialogueDisplay -= _onLine;
        GameEventsManager.OnSceneCompleted -= _onScene;
        GameEventsManager.OnEpisodeCompleted -= _onEpisode;
        GameEventsManager.OnStoryCompleted -= _onStory;
        GameEventsManager.UpdateDataOnServer -= _onCurrency;
        GameEventsManager.OnDecisionOptionSelected -= _onAnswer;
        EngineLog.Sink = _previousSink;
        // The constructor does not set LoadTexture; it is cleared here so that a loader set during
        // play does not reach the next test.
        ContentContext.LoadTexture = null;
        ContentContext.PlayerLanguage = null;
        ContentContext.PaidOptions = null;
    }
}
