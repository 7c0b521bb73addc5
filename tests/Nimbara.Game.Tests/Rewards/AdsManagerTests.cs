/*
 * Drives the advertisement manager through a scripted network and a clock that moves only when a
 * test advances it. The constructor installs in-memory services and a fresh player record, then
 * makes current a runtime whose platform also carries the network. Each test calls Manager first,
 * which puts the settings in place and hands back the manager. Tests then show advertisements and
 * end them through the network, reading the answers from callbacks. Dispose tears the shared state
 * down again.
 */
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>The advertisement manager on a scripted network and the engine's manual clock.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class AdsManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ScriptedAds _ads;

    public AdsManagerTests()
    {
        var runtime = new EngineRuntime();
        // The clock is read through the lambda at every load, so each entry in Loads carries the
        // engine time of that request.
        _ads = new ScriptedAds(() => runtime.Clock.Time);
        var test = new TestPlatform().Install();
        var p = test.Services;
        // TestPlatform has no advertisement service, so its services are copied beside the
        // scripted network. GameServices keeps the set without it.
        runtime.Platform = new PlatformServices { Http = p.Http, Store = p.Store, Files = p.Files, Pictures = p.Pictures, Audio = p.Audio, Device = p.Device, Ads = _ads };
        _host = new HeadlessHost(runtime);
        EngineRuntime.Current = runtime;
    }

    public void Dispose()
    {
        // Copied to an array first, because destroying a root may change the list being walked.
        foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }

    private AdsManager Manager(int adDelay = 0)
    {
        // The settings go in before the manager is first touched, so it cannot start without them.
        AppData.Instance.adSettings = new AdSettings { p_users = new AdData { ad_delay = adDelay, store_gem = true, store_key = true } };
        return AdsManager.Instance;
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_and_64_seconds_and_then_every_64()
    {
        _ads.FailLoads = true;
        var ads = Manager();
        // Loads fall at 0, 2, 6, 14, 30, 62, 126 and 190 seconds, and the clock stops at 191.
        _host.Advance(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1); // just past the eighth load
        var rewarded = _ads.Loads.Where(l => l.Unit == ads.rewardedAd.UnitId).Select(l => l.At).ToList();
        // Eight load times paired with their successors give seven waits. Rounding absorbs the
        // frame on which a retry actually runs.
        var waits = rewarded.Zip(rewarded.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], waits);
        // A load that succeeds starts the delays again from the first.
        _ads.FailLoads = false;
        // The next retry is due at 254 seconds and this reaches 255, so it succeeds and the
        // attempt count returns to zero.
        _host.Advance(64);
        Assert.Equal(0, ads.rewardedAd.retryAttempt);
    }

    [Fact]
    public void A_rewarded_advertisement_answers_once_when_watched_and_never_when_closed_early()
    {
        var ads = Manager();
        var answers = new List<bool>();
        ads.ShowRewardedAd(answers.Add);
        // Closing raises Hidden with no reward before it, so the callback must be dropped. Had it
        // been kept, the second show would leave two answers.
        _ads.Close();
        Assert.Empty(answers);
        // The next one is loaded at once, and the next show answers when it has been watched.
        Assert.True(ads.rewardedAd.IsLoaded);
        ads.ShowRewardedAd(answers.Add);
        _ads.WatchToEnd();
        Assert.Equal([true], answers);
    }

    [Fact]
    public void Every_way_of_not_showing_answers_not_shown()
    {
        var ads = Manager(adDelay: 90);
        var answers = new List<string>();
        AppData.Instance.adSettings!.p_users.store_g_type = (AdType)9; // a kind this game does not know
        AppData.Instance.ShowAdIfAvailable(AdPlacements.STORE_GEMS, v => answers.Add("unknown kind " + v));
        // Manager turns on only the two store placements, so this one is refused without reaching
        // the network.
        AppData.Instance.ShowAdIfAvailable(AdPlacements.EPISODE_START, v => answers.Add("episode start " + v));
        AppData.Instance.adSettings!.p_users.store_g_type = AdType.REWARDED_AD;
        // Shown once, a second offer inside the pause between advertisements is refused at once.
        AppData.Instance.ShowAdIfAvailable(AdPlacements.STORE_GEMS, v => answers.Add("first " + v));
        _ads.WatchToEnd();
        AppData.Instance.ShowAdIfAvailable(AdPlacements.STORE_GEMS, v => answers.Add("second " + v));
        Assert.Equal(["unknown kind False", "episode start False", "first True", "second False"], answers);
        // A unit whose next advertisement did not load answers "not shown" too.
        _ads.FailLoads = true;
        // Steps past the 90-second pause. The interstitial loaded earlier can still show, and only
        // the load that follows it fails.
        _host.Advance(91);
        ads.ShowInterstitialAd(v => answers.Add("interstitial " + v));
        _ads.Close();
        _host.Advance(91);
        ads.ShowInterstitialAd(v => answers.Add("unloaded " + v));
        Assert.Equal(["interstitial True", "unloaded False"], answers[4..]);
    }

    [Fact]
    public void Scenes_and_lines_are_counted_and_every_nth_asks_its_placement_without_showing_an_advertisement()
    {
        Manager();
        var app = AppData.Instance;
        app.adSettings!.p_users.after_n_scene = new DetailData { enabled = true, n = 3 };
        app.adSettings.p_users.after_n_dialogues = new DetailData { enabled = true, n = 2 };
        // Started twice on purpose: a second subscription would count twelve scenes instead of
        // six.
        app.StartAdCounters();
        app.StartAdCounters();
        for (var i = 0; i < 6; i++)
        {
            GameEventsManager.OnSceneCompleted?.Invoke("s1", 0, i);
            GameEventsManager.OnDialogueDisplay?.Invoke("Hello", "s1", 0, i);
        }
        Assert.Equal((6, 6), (PlayerData.TotalScenes, PlayerData.TotalDialogues));
        Assert.Null(_ads.Showing);
        Assert.True(AdsManager.Instance.canShowAd);
        // Destroying the node must end the counting, so the event raised next leaves the total at
        // six.
        app.Node.Destroy();
        GameEventsManager.OnSceneCompleted?.Invoke("s1", 0, 7);
        Assert.Equal(6, PlayerData.TotalScenes);
    }
}
