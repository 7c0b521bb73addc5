using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform.Ads;

/// <summary>
/// Our own advertisement service for a desktop, where no advertisement network exists: units load after a real
/// delay (and fail at the settings' rate), and a shown advertisement is a full-screen overlay in the game promoting
/// one of the library's own stories. A rewarded one counts down and pays only when watched to its end; an
/// interstitial may be skipped after a few seconds; a tap on the story opens its info sheet. Everything runs on the
/// frame loop's real time, so the delays hold on a manual clock too.
/// </summary>
public sealed class HouseAdsService(EngineRuntime runtime, HouseAdsSettings settings) : IAdsService
{
    private readonly Random _random = new(settings.Seed);
    private readonly Dictionary<string, AdKind> _loaded = [];
    private readonly HashSet<string> _loading = [];
    private readonly List<(double At, Action Run)> _due = [];
    private HouseAdTicker? _ticker;

    public event Action<AdEvent>? AdEventRaised;

    /// <summary>What a tap on the promoted story does (the game opens its info sheet).</summary>
    public Action<string>? OpenStory { get; set; }

    /// <summary>Whether a story can be opened now (from the home page); the story's button shows only then.</summary>
    public Func<bool> CanOpenStory { get; set; } = () => true;

    /// <summary>The stories an advertisement may promote: id, name and the device path of the cover.</summary>
    public Func<IReadOnlyList<PromotedStory>> Stories { get; set; } = () => [];

    public HouseAdsSettings Settings => settings;

    /// <summary>The advertisement on screen, if one is.</summary>
    public HouseAdScreen? OnScreen { get; private set; }

    internal double Now => runtime.Clock.RealTime;

    public void Initialize(string sdkKey, string userId, Action onReady) => After(0.2, onReady);

    public void Load(AdKind kind, string unitId)
    {
        if (_loaded.ContainsKey(unitId) || !_loading.Add(unitId)) return;
        var seconds = settings.LoadSeconds * (1 + 0.5 * _random.NextDouble());
        var fails = _random.NextDouble() < settings.FailRate;
        After(seconds, () =>
        {
            _loading.Remove(unitId);
            if (fails)
            {
                Raise(AdEventKind.LoadFailed, unitId, "no advertisement to fill the unit");
                return;
            }
            _loaded[unitId] = kind;
            Raise(AdEventKind.Loaded, unitId);
        });
    }

    public bool IsReady(string unitId) => _loaded.ContainsKey(unitId);

    public void Show(string unitId, string placement)
    {
        if (OnScreen is { IsDestroyed: false })
        {
            Raise(AdEventKind.DisplayFailed, unitId, "another advertisement is on screen");
            return;
        }
        if (!_loaded.Remove(unitId, out var kind))
        {
            Raise(AdEventKind.DisplayFailed, unitId, "the unit has no advertisement loaded");
            return;
        }
        var stories = Stories();
        var story = stories.Count == 0 ? null : stories[_random.Next(stories.Count)];
        OnScreen = HouseAdScreen.Show(runtime, this, unitId, kind, story);
        Raise(AdEventKind.Displayed, unitId);
    }

    internal void Raise(AdEventKind kind, string unitId, string detail = "")
    {
        if (kind == AdEventKind.Hidden) OnScreen = null;
        AdEventRaised?.Invoke(new AdEvent(kind, unitId, detail));
    }

    internal void After(double seconds, Action run)
    {
        EnsureTicker();
        _due.Add((Now + seconds, run));
    }

    /// <summary>Runs what has come due; called every frame by the ticker.</summary>
    internal void Tick()
    {
        for (var i = 0; i < _due.Count; i++)
        {
            if (_due[i].At > Now) continue;
            var run = _due[i].Run;
            _due.RemoveAt(i--);
            EngineRuntime.RunGuarded(run, "the advertisement service");
        }
    }

    private void EnsureTicker()
    {
        if (_ticker is { IsDestroyed: false }) return;
        _ticker = runtime.PersistentScene.CreateRoot("HouseAdsTicker").AddComponent<HouseAdTicker>();
        _ticker.Service = this;
    }
}

/// <summary>A story an advertisement may promote.</summary>
public sealed record PromotedStory(string Id, string Name, string Tagline, string CoverPath);

/// <summary>Drives the service's delays from the frame loop.</summary>
public sealed class HouseAdTicker : Component
{
    internal HouseAdsService? Service { get; set; }

    protected override void Update() => Service?.Tick();
}
