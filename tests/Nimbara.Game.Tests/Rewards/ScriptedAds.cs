using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>
/// An advertisement network the test drives: loads succeed at once unless <see cref="FailLoads"/>, every load is
/// noted with the engine time it was asked at, and a shown advertisement waits for the test to finish or close it.
/// </summary>
internal sealed class ScriptedAds(Func<double> now) : IAdsService
{
    private readonly HashSet<string> _loaded = [];
    public List<(double At, string Unit)> Loads { get; } = [];
    public bool FailLoads { get; set; }
    public string? Showing { get; private set; }
    public event Action<AdEvent>? AdEventRaised;

    public void Initialize(string sdkKey, string userId, Action onReady) => onReady();

    public void Load(AdKind kind, string unitId)
    {
        Loads.Add((now(), unitId));
        if (FailLoads) Raise(AdEventKind.LoadFailed, unitId);
        else if (_loaded.Add(unitId)) Raise(AdEventKind.Loaded, unitId);
    }

    public bool IsReady(string unitId) => _loaded.Contains(unitId);

    public void Show(string unitId, string placement)
    {
        if (Showing is not null || !_loaded.Remove(unitId))
        {
            Raise(AdEventKind.DisplayFailed, unitId);
            return;
        }
        Showing = unitId;
        Raise(AdEventKind.Displayed, unitId);
    }

    /// <summary>The advertisement on screen runs to its end (a rewarded one pays) and closes.</summary>
    public void WatchToEnd()
    {
        var unit = Showing!;
        Raise(AdEventKind.RewardReceived, unit);
        Close();
    }

    /// <summary>The advertisement on screen is closed, before its end for a rewarded one.</summary>
    public void Close()
    {
        var unit = Showing!;
        Showing = null;
        Raise(AdEventKind.Hidden, unit);
    }

    private void Raise(AdEventKind kind, string unit) => AdEventRaised?.Invoke(new AdEvent(kind, unit));
}
