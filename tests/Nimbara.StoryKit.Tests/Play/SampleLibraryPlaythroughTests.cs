using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Server;
using Nimbara.StoryKit.Generation;
using Nimbara.StoryKit.Play;
using IoPath = System.IO.Path;

namespace Nimbara.StoryKit.Tests.Play;

/// <summary>
/// Every story of the sample library read as a player reads it, in the real game: the backend serving the library on
/// loopback, the game's loader, cache and backend client on a data folder on disk, the story screen tapped through
/// by its buttons. Each story is read to its end on one answer path, opened again, opened again after a restart of
/// the game on the same data, read again from the start on another answer path and read to its end once more. Any
/// stall, error logged, answer that cannot be tapped or screen left without a way on fails it.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class SampleLibraryPlaythroughTests(SampleContent content)
{
    public static TheoryData<string> StoryIds => new(SampleLibrary.Stories().Select(s => s.Id));

    [Theory]
    [MemberData(nameof(StoryIds))]
    public async Task Every_sample_story_plays_to_its_end_and_opens_again_after_a_restart(string storyId)
    {
        await using var game = await PlaythroughGame.StartAsync(content.Root);
        game.Open(storyId);
        game.PlayToTheEnd(AnswerPath.FirstFree);
        game.ExpectEndScreen("after the first reading");

        // Leaving and coming back, then the game started again on the same data: the end screen each time.
        game.Open(storyId);
        game.ExpectEndScreen("when opened again");
        game.Restart();
        game.Open(storyId);
        game.ExpectEndScreen("after a restart");

        game.TapOrFail("ReadAgainButton");
        game.PlayToTheEnd(AnswerPath.LastFree);
        game.ExpectEndScreen("after reading it again");
    }
}

/// <summary>Which answer a reader takes at each decision and item choice.</summary>
internal enum AnswerPath { FirstFree, LastFree }

/// <summary>The backend on the sample library and the game on a data folder, driven by taps as a player would.</summary>
internal sealed class PlaythroughGame : IAsyncDisposable
{
    /// <summary>Seconds of game time without anything new shown after which play counts as stuck.</summary>
    private const double StallSeconds = 30;

    private readonly string _folder = IoPath.Combine(IoPath.GetTempPath(), "nimbara-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly Action<EngineLog.Level, string>? _previousSink;
    private ServerHost _server = null!;
    private NetHttpClient? _net;
    private FileKeyValueStore? _store;
    private HeadlessHost _host = null!;
    private StoryManager? _manager;
    private int _shown;

    private PlaythroughGame()
    {
        _previousSink = EngineLog.Sink;
        EngineLog.Sink = (level, text) => { if (level >= EngineLog.Level.Error) lock (_errors) _errors.Add(text); };
    }

    public static async Task<PlaythroughGame> StartAsync(string contentRoot)
    {
        var game = new PlaythroughGame();
        game._server = new ServerHost(new ServerOptions
        {
            ContentFolder = contentRoot, DataFolder = IoPath.Combine(game._folder, "server"), Port = 0,
        });
        await game._server.StartAsync();
        game.Restart();
        return game;
    }

    private StoryPlayer Player => _manager?.storyPlayer ?? throw new InvalidOperationException("no story screen");

    /// <summary>A fresh game on the same data folder and cache, as after quitting and starting it again.</summary>
    public void Restart()
    {
        StopGame();
        var data = IoPath.Combine(_folder, "game");
        Directory.CreateDirectory(IoPath.Combine(data, "cache"));
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        _store = new FileKeyValueStore(IoPath.Combine(data, "settings.json"));
        var services = new PlatformServices
        {
            Http = _net, Store = _store, Files = new DiskFileStore(IoPath.Combine(data, "cache")), Pictures = new SizeOnlyPictures(),
            Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
            Device = new FixedDeviceInfo { UniqueIdentifier = "playthrough", Model = "playthrough" },
        };
        runtime.Platform = services;
        Platform.GameServices.Services = services;
        _host = new HeadlessHost(runtime, 1f / 30f);
        EngineRuntime.Current = runtime;
        PlayerData.Init();
        ContentContext.PlayerLanguage = () => PlayerData.Language;
        ContentContext.PaidOptions = () => PlayerData.PaidOptions;
        BackendSettings.Current = BackendSettings.ForSite(_server.SiteRoot);
        Utils.ContentRoot = "";
        StoryManager.Stories = new StoryLibrary();
        StoryManager.prevStoryID = "";
        var api = runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        StoryManager.RegisterScene(runtime, new StorySceneOptions
        {
            Services = new StoryBackendServices(),
            OpeningPause = 0.1f,
            // The dressing room and the look picker keep the saved look; their own flows are tested on their own.
            DressingRoom = n => n.CreateChild("DressingRoom").AddComponent<DressingRoomStandIn>(),
            SecondaryMainPicker = n => n.CreateChild("SecondaryMainPicker").AddComponent<SecondaryMainPickerStandIn>(),
            OnBuilt = m =>
            {
                _manager = m;
                m.storyPlayer!.EntryShown += _ => _shown++;
            },
        });
        RunUntil(() => api.IsReady, "the backend client to register");
    }

    public void Open(string storyId)
    {
        StoryManager.storyID = storyId;
        _host.LoadScene(StoryScreen.SceneName);
    }

    public void ExpectEndScreen(string when)
    {
        RunUntil(() => Player.storyEnd is { IsShown: true }, "the end screen " + when);
        _host.Advance(1);
        Assert.True(_host.IsVisible("StoryEnd"), "the end screen is not to be seen " + when);
        Assert.True(Player.storyEnd!.IsShown, "the end screen went away by itself " + when);
        AssertNoErrors();
    }

    public void TapOrFail(string node) => TapOrFail(_host.Get(node));

    private void TapOrFail(Node node) => Assert.True(_host.Tap(node), $"the tap did not reach {node.Path} at {Where()}:\n{_host.Describe()}");

    /// <summary>Taps through the story as a reader until its end screen shows.</summary>
    public void PlayToTheEnd(AnswerPath path)
    {
        var start = _shown;
        var lastShown = -1;
        var lastMove = _host.Clock.Time;
        while (Player.storyEnd is not { IsShown: true })
        {
            AssertNoErrors();
            if (_shown != lastShown) { lastShown = _shown; lastMove = _host.Clock.Time; }
            Assert.True(_host.Clock.Time - lastMove < StallSeconds,
                $"play stopped moving at {Where()} after {_shown} entries. On screen:\n{_host.Describe()}");
            if (_manager is { IsLoading: true } || _manager?.episodeLoading.IsShown == true)
            {
                _host.RunFrames(1);
                Thread.Sleep(1);
            }
            else if (HeadlessStoryRun.ReadyDecisionPanel(Player) is { } panel) Answer(panel, path);
            else if (ItemsPicker.Instance is { IsOpen: true, CanContinue: true } picker) PickItem(picker, path);
            else if (Player.CanContinue)
            {
                // A tap is taken only once the screen has settled: never while it fades or its background slides.
                Assert.False(Player.fadeImgCg.Node.ActiveInHierarchy, $"a tap would be taken during a fade at {Where()}");
                Assert.True(Player.sceneBackgroundImg.FitterEnabled, $"a tap would be taken while the background slides at {Where()}");
                Continue();
            }
            else _host.RunFrames(1);
        }
        AssertNoErrors();
        Assert.True(_shown > start, "the story ended without showing anything");
    }

    private void Answer(DecisionPanel panel, AnswerPath path)
    {
        if (panel == Player.dialogueController.decisionPanel)
            Assert.False(Player.phoneLayout.IsShown, $"the phone covers the decision at {Where()}");
        var options = panel.allOptions;
        var free = Enumerable.Range(0, options.Count).Where(i => options[i].HasPurchased || options[i]._optionData.OptionCost <= 0).ToList();
        Assert.NotEmpty(free);
        var pick = path == AnswerPath.FirstFree ? free[0] : free[^1];
        Assert.True(_host.Tap(options[pick].Node), $"the answer \"{options[pick].optionTxt.Content}\" at {Where()} could not be tapped:\n{_host.Describe()}");
        _host.RunFrames(1);
    }

    private void PickItem(ItemsPicker picker, AnswerPath path)
    {
        // Browse to a free item (the first one, or the last one going left), then take it.
        var free = picker.allChoices.Select((c, i) => (c, i)).Where(t => t.c.cost <= 0 || ItemPurchases.HasBought(picker.storyID, t.c.id))
            .Select(t => t.i).ToList();
        Assert.NotEmpty(free);
        var want = path == AnswerPath.FirstFree ? free[0] : free[^1];
        if (picker.currentIndex != want)
        {
            if (picker.btnLeft.Interactable) TapOrFail(path == AnswerPath.FirstFree ? picker.btnRight.Node : picker.btnLeft.Node);
            else _host.RunFrames(1);
            return;
        }
        Assert.True(_host.Tap(picker.btnConfirm.Node), $"the item could not be taken at {Where()}:\n{_host.Describe()}");
        _host.RunFrames(1);
    }

    private void Continue()
    {
        // After the first chapter the game asks once whether the reader likes it; a reader says no and reads on.
        if (GenericPopup.Instance is { IsDestroyed: false } popups && popups.AllPopups.FirstOrDefault(p => p.Title == ReviewPopup.Title) is { } question)
        {
            question.PressButton2();
            _host.RunFrames(1);
            return;
        }
        // An answer that offers a spin of the prize wheel: this reader closes the wheel, and the story must go on.
        if (_host.Find("SpinWheel")?.GetComponent<SpinWheelController>() is { IsShown: true } wheel)
        {
            wheel.Close();
            RunUntil(() => !wheel.IsShown, "the prize wheel to close");
            return;
        }
        // Lines on the phone go on with the phone's own button, everything else with a tap on the story.
        var phone = Player.phoneLayout as PhoneLayout;
        var next = phone is { IsShown: true, moveNextBtn.ActiveInHierarchy: true } ? phone.moveNextBtn : _host.Get("NextButton");
        Assert.True(_host.Tap(next), $"the tap to go on did not reach {next.Name} at {Where()}:\n{_host.Describe()}");
    }

    private string Where()
    {
        var p = Player.storyProgress;
        return $"episode {p.episodeNum}, scene {p.sceneNum}, entry {p.dialogueNum}";
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            AssertNoErrors();
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}. On screen:\n{_host.Describe()}");
            _host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    private void AssertNoErrors()
    {
        lock (_errors) Assert.True(_errors.Count == 0, "errors were logged:\n" + string.Join("\n", _errors));
        // A story request that failed on the way is kept for the backend's error log. (The profile picture of a new
        // player is not there to be had, and is not the story's.)
        if (APIManager.Instance is { } api)
        {
            var failed = api.ErrorLogs.logs.Where(l => !l.url.Contains("/dp/", StringComparison.Ordinal)).Select(l => l.url + " " + l.msg).ToList();
            Assert.True(failed.Count == 0, "requests failed: " + string.Join("; ", failed));
        }
    }

    private void StopGame()
    {
        if (_host is not null)
        {
            foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            _host.Runtime.ActiveScene?.Roots.ToList().ForEach(r => r.Destroy());
        }
        _store?.Save();
        _net?.Dispose();
        _net = null;
        _manager = null;
    }

    public async ValueTask DisposeAsync()
    {
        StopGame();
        EngineLog.Sink = _previousSink;
        EngineRuntime.Current = null;
        ContentContext.LoadTexture = null;
        ContentContext.PlayerLanguage = null;
        ContentContext.PaidOptions = null;
        if (_server is not null) await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
