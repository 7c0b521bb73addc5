using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The advertisement manager of the whole game: one rewarded and one interstitial unit on the platform's network,
/// and the pause between two advertisements. Every event of a unit is counted with the backend client.
/// With no network on the platform nothing ever loads, so every offer stays hidden and every show answers "not shown".
/// </summary>
public sealed class AdsManager : GenericSingletonClass<AdsManager>
{
    /// <summary>The network's key and the two units: settings of the build, not secrets.</summary>
    public static string SdkKey { get; set; } = "nimbara-house-ads";
    public static string RewardedUnitId { get; set; } = "a1f0c3d2e4b59687";
    public static string InterstitialUnitId { get; set; } = "b2e1d4c3f5a69788";

    /// <summary>Seconds between advertisements when the server's settings have not arrived.</summary>
    public const float DefaultTimeBetweenAds = 5f;

#pragma warning disable IDE1006 // the game's documented member names
    public RewardedAdUnit rewardedAd = null!;
    public InterstitialAdUnit interstitialAd = null!;
    /// <summary>False from the moment an advertisement is shown until the time between advertisements has passed.</summary>
    public bool canShowAd = true;
#pragma warning restore IDE1006

    private IAdsService? _service;
    private Routine? _coolDown;

    internal IAdsService? Service => _service;

    /// <summary>The time between advertisements of the server's settings, or the default before they arrive.</summary>
    public static float TimeBetweenAds() =>
        AppData.HasInstance && AppData.Instance.adSettings is { } s ? s.TimeBetweenAds() : DefaultTimeBetweenAds;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        rewardedAd = new RewardedAdUnit(this, RewardedUnitId);
        interstitialAd = new InterstitialAdUnit(this, InterstitialUnitId);
        _service = Runtime?.Platform?.Ads ?? (GameServices.IsReady ? GameServices.Services.Ads : null);
        if (_service is null) return;
        _service.AdEventRaised += OnAdEvent;
        var user = Runtime?.Platform?.Device.UniqueIdentifier ?? "";
        _service.Initialize(SdkKey, user, () =>
        {
            if (IsDestroyed) return;
            rewardedAd.LoadAd();
            interstitialAd.LoadAd();
        });
    }

    protected override void OnDestroy()
    {
        if (_service is not null) _service.AdEventRaised -= OnAdEvent;
        base.OnDestroy();
    }

    public bool AdAvialble => canShowAd && (rewardedAd.IsLoaded || interstitialAd.IsLoaded);
    public bool RewardedAdAvailable => canShowAd && rewardedAd.IsLoaded;
    public bool InterstitialAvailable => canShowAd && interstitialAd.IsLoaded;

    public void ShowRewardedAd(Action<bool>? OnSuccessView) => Show(rewardedAd, OnSuccessView);
    public void ShowInterstitialAd(Action<bool>? OnSuccessView) => Show(interstitialAd, OnSuccessView);

    public void ShowAdRewardPriority(Action<bool>? OnSuccessView) =>
        Show(rewardedAd.IsLoaded ? rewardedAd : interstitialAd, OnSuccessView);

    public void ShowAdInterstitialPriority(Action<bool>? OnSuccessView) =>
        Show(interstitialAd.IsLoaded ? interstitialAd : rewardedAd, OnSuccessView);

    private void Show(AdUnit unit, Action<bool>? onSuccessView)
    {
        // Every way of not showing answers "not shown", so no caller waits for an answer that never comes.
        if (!canShowAd || !unit.IsLoaded)
        {
            onSuccessView?.Invoke(false);
            return;
        }
        canShowAd = false;
        if (!unit.ShowAd(onSuccessView)) { canShowAd = true; return; }
        StopRoutine(_coolDown);
        _coolDown = StartRoutine(CoolDown(Math.Max(0f, TimeBetweenAds())));
    }

    private IEnumerator CoolDown(float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        canShowAd = true;
    }

    internal void LoadLater(AdUnit unit, float seconds) => StartRoutine(LoadAfter(unit, seconds));

    private static IEnumerator LoadAfter(AdUnit unit, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        unit.LoadAd();
    }

    private void OnAdEvent(AdEvent e)
    {
        APIManager.Instance?.RecordEvent("AD_" + e.Kind.ToString().ToUpperInvariant(), AnalyticsType.CUSTOM,
            e.Kind is not (AdEventKind.LoadFailed or AdEventKind.DisplayFailed));
        if (e.UnitId == rewardedAd.UnitId) rewardedAd.Handle(e);
        else if (e.UnitId == interstitialAd.UnitId) interstitialAd.Handle(e);
    }
}
