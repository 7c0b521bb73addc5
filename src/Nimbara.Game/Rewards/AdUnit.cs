using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// One advertisement unit of the network: keeps an advertisement loaded, retries a failed load after 2^min(6, n)
/// seconds of game time, and answers the one waiting caller of the advertisement on screen.
/// </summary>
public abstract class AdUnit(AdsManager owner, AdKind kind, string unitId)
{
    /// <summary>The longest pause between two load attempts is 2^6 seconds.</summary>
    public const int MaxRetryExponent = 6;

    public string UnitId { get; } = unitId;
    public AdKind Kind { get; } = kind;

    /// <summary>Consecutive failed loads.</summary>
    public int retryAttempt;

    /// <summary>The completion of the advertisement being shown, or none.</summary>
    public Action<bool>? OnAdViewed;

    protected AdsManager Owner { get; } = owner;

    public bool IsLoaded => Owner.Service?.IsReady(UnitId) ?? false;

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempt));

    public void LoadAd() => Owner.Service?.Load(Kind, UnitId);

    /// <summary>Shows the loaded advertisement and keeps the caller's completion; false (and nothing kept) when none is loaded.</summary>
    public abstract bool ShowAd(Action<bool>? onSuccessView);

    internal void Handle(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                retryAttempt = 0;
                break;
            case AdEventKind.LoadFailed:
                retryAttempt++;
                Owner.LoadLater(this, RetryDelay(retryAttempt));
                break;
            default:
                OnShownEvent(e);
                break;
        }
    }

    protected abstract void OnShownEvent(AdEvent e);

    /// <summary>Answers the waiting caller, forgetting it first so an answer reaches it once.</summary>
    protected void Answer(bool viewed)
    {
        var done = OnAdViewed;
        OnAdViewed = null;
        if (done is not null) EngineRuntime.RunGuarded(() => done(viewed), "an advertisement's caller");
    }

    protected bool Show(Action<bool>? onSuccessView)
    {
        if (!IsLoaded) return false;
        OnAdViewed = onSuccessView;
        Owner.Service!.Show(UnitId, Kind.ToString());
        return true;
    }
}

/// <summary>A rewarded unit: the caller hears "viewed" only when the reward was earned; closed early it hears nothing.</summary>
public sealed class RewardedAdUnit(AdsManager owner, string unitId) : AdUnit(owner, AdKind.Rewarded, unitId)
{
    public override bool ShowAd(Action<bool>? onSuccessView) => Show(onSuccessView);

    protected override void OnShownEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.RewardReceived:
                Answer(true);
                LoadAd();
                break;
            case AdEventKind.DisplayFailed:
                LoadAd();
                Answer(false);
                break;
            case AdEventKind.Hidden:
                // Closed before its reward: the caller is told nothing, and no later advertisement may pay it.
                OnAdViewed = null;
                LoadAd();
                break;
        }
    }
}

/// <summary>An interstitial unit: it counts as viewed as soon as it is on screen.</summary>
public sealed class InterstitialAdUnit(AdsManager owner, string unitId) : AdUnit(owner, AdKind.Interstitial, unitId)
{
    public override bool ShowAd(Action<bool>? onSuccessView)
    {
        if (Show(onSuccessView)) return true;
        onSuccessView?.Invoke(false);
        return false;
    }

    protected override void OnShownEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Displayed:
                Answer(true);
                break;
            case AdEventKind.DisplayFailed:
                Answer(false);
                LoadAd();
                break;
            case AdEventKind.Hidden:
                LoadAd();
                break;
        }
    }
}
