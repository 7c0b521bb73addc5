using Nimbara.APIData;

namespace Nimbara;

// The one way into an advertisement for a moment of the game: only the offers the player asks for show one.
public sealed partial class AppData
{
    /// <summary>
    /// Shows the advertisement of a placement when the settings allow it. Only the shop's offers show one; every other
    /// placement, a missing settings record, an unknown kind or an advertisement not ready answers false at once.
    /// </summary>
    public void ShowAdIfAvailable(AdPlacements placement, Action<bool>? OnDone)
    {
        if (placement is not (AdPlacements.STORE_GEMS or AdPlacements.STORE_KEYS) || adSettings is not { } settings)
        {
            OnDone?.Invoke(false);
            return;
        }
        var ads = AdsManager.Instance;
        switch (settings.GetAdType(placement))
        {
            case AdType.REWARDED_AD: ads.ShowRewardedAd(OnDone); break;
            case AdType.INTERSTATIAL: ads.ShowInterstitialAd(OnDone); break;
            case AdType.ANY_REWARD_PRIORITY: ads.ShowAdRewardPriority(OnDone); break;
            case AdType.ANY_INTERSTITIAL_PRIORITY: ads.ShowAdInterstitialPriority(OnDone); break;
            // A kind this game does not know answers "not shown" instead of leaving its caller waiting.
            default: OnDone?.Invoke(false); break;
        }
    }

    /// <summary>Whether a placement's advertisement could be shown now (offer buttons show only then).</summary>
    public bool IsAdAvailable(AdPlacements placement)
    {
        if (adSettings is not { } settings || !AdsManager.HasInstance && Runtime?.Platform?.Ads is null) return false;
        var ads = AdsManager.Instance;
        return settings.GetAdType(placement) switch
        {
            AdType.INTERSTATIAL => ads.InterstitialAvailable,
            AdType.REWARDED_AD => ads.RewardedAdAvailable,
            AdType.ANY_REWARD_PRIORITY or AdType.ANY_INTERSTITIAL_PRIORITY => ads.AdAvialble,
            _ => false,
        };
    }

    private bool _countersStarted;

    /// <summary>
    /// Counts every completed scene and every line shown (kept in the player record); every n-th asks its placement,
    /// which shows no advertisement: the game shows one only when the player asks.
    /// </summary>
    public void StartAdCounters()
    {
        if (_countersStarted) return;
        _countersStarted = true;
        GameEventsManager.OnSceneCompleted += OnSceneCounted;
        GameEventsManager.OnDialogueDisplay += OnDialogueCounted;
    }

    private void StopAdCounters()
    {
        if (!_countersStarted) return;
        _countersStarted = false;
        GameEventsManager.OnSceneCompleted -= OnSceneCounted;
        GameEventsManager.OnDialogueDisplay -= OnDialogueCounted;
    }

    private void OnSceneCounted(string storyID, int episode, int scene)
    {
        var total = PlayerData.TotalScenes += 1;
        if (adSettings is { } s && s.AfterNScenesAd() && s.AdAfterScenes() > 0 && total % s.AdAfterScenes() == 0)
            ShowAdIfAvailable(AdPlacements.AFTER_NTH_SCENE, null);
    }

    private void OnDialogueCounted(string text, string storyID, int episode, int scene)
    {
        var total = PlayerData.TotalDialogues += 1;
        if (adSettings is { } s && s.AfterNDialoguesAd() && s.AdAfterDialouges() > 0 && total % s.AdAfterDialouges() == 0)
            ShowAdIfAvailable(AdPlacements.AFTER_NTH_DIALOGUE, null);
    }
}
