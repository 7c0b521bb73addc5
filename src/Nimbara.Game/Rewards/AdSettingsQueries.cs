/*
 * Answers whether, how often and with which kind of advertisement a placement runs, as stateless
 * extension methods over the settings object. Missing nested records never throw: switches read as
 * false, counts as 0 and types as rewarded. The settings object itself must exist, since each
 * method dereferences it.
 */
using Nimbara.APIData;

namespace Nimbara;

/// <summary>What the server's advertisement settings say; every question reads the paying players' record.</summary>
public static class AdSettingsQueries
{
    public static bool GemStoreAd(this AdSettings s) => s.p_users is { store_gem: true };
    public static bool KeyStoreAd(this AdSettings s) => s.p_users is { store_key: true };
    public static bool StoryStartAd(this AdSettings s) => s.p_users is { story_start: true };
    public static bool EpisodeStartAd(this AdSettings s) => s.p_users is { ep_start: true };
    /// <summary>
    /// The property pattern fails on null, so a missing player record or a missing rule both read
    /// as off.
    /// </summary>
    public static bool AfterNDialoguesAd(this AdSettings s) => s.p_users?.after_n_dialogues is { enabled: true };
    public static bool AfterNScenesAd(this AdSettings s) => s.p_users?.after_n_scene is { enabled: true };
    /// <summary>
    /// Ignores the rule's enabled flag: a disabled rule with n = 20 still gives 20, so pair it with
    /// AfterNDialoguesAd.
    /// </summary>
    public static int AdAfterDialouges(this AdSettings s) => s.p_users?.after_n_dialogues?.n ?? 0;
    public static int AdAfterScenes(this AdSettings s) => s.p_users?.after_n_scene?.n ?? 0;

    /// <summary>Seconds between two advertisements; a negative setting reads as 0, a missing record as 0.</summary>
    public static int TimeBetweenAds(this AdSettings s) => Math.Max(0, s.p_users?.ad_delay ?? 0);

    public static AdType GetAdType(this AdSettings s, AdPlacements placement)
    {
        var r = s.p_users;
        if (r is null) return AdType.REWARDED_AD;
        // Only the two counted placements need a fallback here, because their type sits in a
        // nested rule that can be null.
        return placement switch
        {
            AdPlacements.STORE_GEMS => r.store_g_type,
            AdPlacements.STORE_KEYS => r.store_k_type,
            AdPlacements.STORY_START => r.story_start_type,
            AdPlacements.EPISODE_START => r.ep_start_type,
            AdPlacements.EPISODE_END_REWARD => r.ep_end_rew_type,
            AdPlacements.AFTER_NTH_SCENE => r.after_n_scene?.type ?? AdType.REWARDED_AD,
            AdPlacements.AFTER_NTH_DIALOGUE => r.after_n_dialogues?.type ?? AdType.REWARDED_AD,
            _ => AdType.REWARDED_AD,
        };
    }
}
