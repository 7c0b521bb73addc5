/*
 * Drives the house advertisement service on a headless host, where a test moves time on with
 * Advance and presses buttons by name with Tap. The constructor makes the host's runtime current
 * and then builds the service; Service wires each instance it makes to the same event and story
 * lists. A test loads a unit, shows it, advances and compares the event list whole, so the order
 * of events counts as much as their content. Dispose clears what the runtime and the static
 * Current would otherwise carry into the next test.
 */
using Nimbara.Desktop.Platform.Ads;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Platform;

/// <summary>Our own advertisement service on the headless frame loop: real load delays, rewards only at the end.</summary>
public sealed class HouseAdsTests : IDisposable
{
    private const string Rewarded = "rewarded-unit", Interstitial = "interstitial-unit";
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    private readonly List<string> _opened = [];
    private readonly HouseAdsService _ads;

    public HouseAdsTests()
    {
        EngineRuntime.Current = _host.Runtime;
        // The times the tests advance are chosen around these: a load takes 2 s, the reward comes
        // at 10 s and the skip at 3 s. Changing one here means changing the Advance calls as well.
        _ads = Service(new HouseAdsSettings { LoadSeconds = 2, RewardedSeconds = 10, SkipAfterSeconds = 3, Seed = 1 });
    }

    public void Dispose()
    {
        // ToArray walks a copy, since destroying a root can change the collection under the loop.
        foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }

    private HouseAdsService Service(HouseAdsSettings settings)
    {
        var ads = new HouseAdsService(_host.Runtime, settings)
        {
            Stories = () => [new PromotedStory("s1", "Lantern", "A light in the harbour", "")],
            OpenStory = _opened.Add,
        };
        // Gives entries such as "Loaded rewarded-unit", the form the expected lists are written
        // in.
        ads.AdEventRaised += e => _events.Add($"{e.Kind} {e.UnitId}");
        return ads;
    }

    /// <summary>
    /// Brings a unit to ready: 3.1 s is past the 2 s load delay, and clearing the list drops the
    /// Loaded event, so a test's list begins with Show.
    /// </summary>
    private void Loaded(string unit, AdKind kind)
    {
        _ads.Load(kind, unit);
        _host.Advance(3.1);
        Assert.True(_ads.IsReady(unit));
        _events.Clear();
    }

    [Fact]
    public void A_unit_loads_after_its_delay_and_fails_at_the_settings_rate()
    {
        _ads.Load(AdKind.Rewarded, Rewarded);
        // 1.9 s is just short of the 2 s delay; the next 1.2 s make 3.1 s and pass it.
        _host.Advance(1.9);
        Assert.False(_ads.IsReady(Rewarded));
        _host.Advance(1.2);
        Assert.True(_ads.IsReady(Rewarded));
        Assert.Equal([$"Loaded {Rewarded}"], _events);

        // A rate of 1 makes the load fail. Its events join the first service's Loaded entry in the
        // shared list, hence Contains rather than Equal below.
        var failing = Service(new HouseAdsSettings { FailRate = 1, LoadSeconds = 0.5, Seed = 1 });
        failing.Load(AdKind.Interstitial, Interstitial);
        _host.Advance(1);
        Assert.False(failing.IsReady(Interstitial));
        Assert.Contains($"LoadFailed {Interstitial}", _events);
    }

    [Fact]
    public void A_rewarded_advertisement_pays_only_at_the_end_of_its_countdown_and_closed_early_pays_nothing()
    {
        Loaded(Rewarded, AdKind.Rewarded);
        _ads.Show(Rewarded, "STORE_GEMS");
        // 4 of the 10 s are gone, so the countdown must read 6. Closing now gives Hidden with no
        // RewardReceived before it.
        _host.Advance(4);
        Assert.Equal("Reward in 6 s", _ads.OnScreen!.CountdownText.Content);
        Assert.True(_host.Tap("CloseButton"));
        Assert.Equal([$"Displayed {Rewarded}", $"Hidden {Rewarded}"], _events);
        Assert.Null(_ads.OnScreen);

        _events.Clear();
        Loaded(Rewarded, AdKind.Rewarded);
        _ads.Show(Rewarded, "STORE_GEMS");
        // Just past the 10 s countdown, so the reward is reported, and ahead of Hidden.
        _host.Advance(10.1);
        Assert.True(_host.Tap("CloseButton"));
        Assert.Equal([$"Displayed {Rewarded}", $"RewardReceived {Rewarded}", $"Hidden {Rewarded}"], _events);
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_or_an_empty_unit_reports_a_display_failure()
    {
        Loaded(Interstitial, AdKind.Interstitial);
        _ads.Load(AdKind.Rewarded, Rewarded);
        _host.Advance(3.1);
        // The second load has added its own Loaded event since the helper cleared the list.
        _events.Clear();
        _ads.Show(Interstitial, "STORE_GEMS");
        // No time passes after the first Show, so the interstitial is still on screen and this
        // loaded unit is refused. The next call fails for another reason: its unit was never
        // loaded.
        _ads.Show(Rewarded, "STORE_KEYS");
        _ads.Show("empty-unit", "STORE_KEYS");
        Assert.Equal([$"Displayed {Interstitial}", $"DisplayFailed {Rewarded}", "DisplayFailed empty-unit"], _events);
        // The advertisement refused is kept for later.
        Assert.True(_ads.IsReady(Rewarded));
    }

    [Fact]
    public void An_interstitial_may_be_skipped_after_a_few_seconds_and_a_tap_on_its_story_opens_the_story()
    {
        Loaded(Interstitial, AdKind.Interstitial);
        _ads.Show(Interstitial, "STORE_GEMS");
        _host.Advance(1);
        var screen = _ads.OnScreen!;
        Assert.False(screen.CloseButton.Node.ActiveSelf);
        // 1 + 2.1 = 3.1 s, just past the 3 s after which the close button appears.
        _host.Advance(2.1);
        Assert.True(screen.CloseButton.Node.ActiveSelf);
        Assert.True(_host.Tap("ReadButton"));
        Assert.Equal(["s1"], _opened);
        Assert.Equal([$"Displayed {Interstitial}", $"Clicked {Interstitial}", $"Hidden {Interstitial}"], _events);
    }

    [Fact]
    public void Where_no_story_can_be_opened_the_advertisement_offers_no_button_for_it()
    {
        _ads.CanOpenStory = () => false;
        Loaded(Interstitial, AdKind.Interstitial);
        _ads.Show(Interstitial, "STORE_GEMS");
        Assert.False(_ads.OnScreen!.StoryButton.Node.ActiveSelf);
        // Calls the action directly, past the hidden button: it must still open nothing and leave
        // the advertisement on screen.
        _ads.OnScreen.OpenStory();
        Assert.Empty(_opened);
        Assert.NotNull(_ads.OnScreen);
    }
}
