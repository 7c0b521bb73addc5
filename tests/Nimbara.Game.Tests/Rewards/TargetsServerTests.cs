/*
 * Claims the rungs of the loyalty and chapter ladders and the timed keys refill against the test
 * server. Progress is set directly on the player record, the claim buttons are tapped, and the
 * shown balance is awaited before the server's balances and ledger are compared. The clock check
 * is forced to known before the harness starts and put back afterwards.
 */
using Nimbara.Game.Tests.Playback.ChapterEnd;
using Nimbara.Platform;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>
/// The two ladders and the keys refill against the real server: each rung pays once, also when the panel is
/// reopened while its reward flies, and the refill is paid through the server once per interval.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class TargetsServerTests : IAsyncLifetime
{
    private ChapterEndHarness _h = null!;

    public async Task InitializeAsync()
    {
        DailyLoginManager.ServerClockKnown = () => true;
        _h = await ChapterEndHarness.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The hook is static, so the check that asks AppData must return for later tests.
        DailyLoginManager.ServerClockKnown = () => AppData.HasInstance && AppData.Instance.ServerTimeFromBackend;
        await _h.DisposeAsync();
    }

    [Fact]
    public void A_loyalty_target_pays_once_when_reached_even_when_the_panel_is_reopened_mid_flight()
    {
        PlayerData.TotalSecondsInApp = 59 * 60;
        var panel = TargetsPanel.ShowLoyaltyPanel();
        _h.RunFor(0.5);
        Assert.Equal("Next target in 00:01:00", panel.ProgressText);
        // One minute short of the hour, so this tap must pay nothing and the gems stay at 30.
        _h.Host.Tap("Claim1");
        _h.RunFor(0.3);
        Assert.Equal(30, PlayerData.Gems);

        PlayerData.TotalSecondsInApp = 3600;
        _h.Clock.Now += TimeSpan.FromHours(1);
        panel.Close();
        _h.RunFor(0.5);
        panel = TargetsPanel.ShowLoyaltyPanel();
        _h.RunFor(0.5);
        Assert.True(_h.Host.Tap("Claim1"));
        _h.RunUntil(() => PlayerData.Gems == 35, "the five gems");
        // The claim is already stored when the five gems arrive, which lets a reopened panel know
        // that the rung is paid.
        Assert.Equal(1, GameServices.Services.Store.GetInt("trgt_5_1", 0));
        panel.Close();
        _h.RunFor(0.1);
        panel = TargetsPanel.ShowLoyaltyPanel();
        // Two frames only, so the tap comes as early as possible after reopening, when a stale
        // button could pay twice.
        _h.Host.RunFrames(2);
        _h.Host.Tap("Claim1");
        _h.RunFor(0.5);
        _h.Settle();
        Assert.Equal(35, _h.ServerBalances().Gems);
        Assert.Single(_h.Ledger("LOYALITY"));
    }

    [Fact]
    public void A_chapter_target_pays_its_keys_once_and_the_bar_reads_the_chapters_read()
    {
        PlayerData.TotalChaptersRead = 5;
        _h.Reach("s1", 5);
        var panel = TargetsPanel.ShowBookLoverPanel();
        _h.RunFor(0.5);
        // The bar measures against 100, though the first rung can already be claimed at 5.
        Assert.Equal("5/100", panel.ProgressText);
        Assert.True(_h.Host.Tap("Claim1"));
        _h.Host.Tap("Claim1");
        _h.RunUntil(() => PlayerData.Keys == 4, "the key");
        // The second rung is not reached with five chapters, so the keys stay at 3 + 1 = 4.
        _h.Host.Tap("Claim2");
        _h.RunFor(0.3);
        Assert.Equal(4, PlayerData.Keys);
        _h.Settle();
        Assert.Equal((30, 4), _h.ServerBalances());
        Assert.Single(_h.Ledger("CHAPTERS"));
    }

    [Fact]
    public void The_keys_refill_comes_once_per_interval_through_the_server_and_an_unreadable_time_counts_as_none()
    {
        GameServices.Services.Store.SetString(RoutineRewards.LastRefillKey, "not a time");
        var refill = RoutineRewards.Instance;
        // An unreadable time pays nothing at once. The check stores a readable one instead, and
        // the interval runs from there.
        refill.Check();
        Assert.Null(ChapterEndHarness.Box);
        Assert.NotNull(RoutineRewards.LastRefill());

        _h.Clock.Now += TimeSpan.FromSeconds(RoutineRewards.Instance.keysResetSeconds);
        refill.Check();
        _h.RunUntil(() => ChapterEndHarness.Box is not null, "the refill message");
        ChapterEndHarness.Box!.PressSingleButton();
        // 3 + 5 = 8 keys, paid only after the message has been dismissed.
        _h.RunUntil(() => PlayerData.Keys == 8, "the five keys");
        // The refill restarted the interval, so checking again straight away must bring no second
        // message.
        refill.Check();
        _h.RunFor(0.2);
        Assert.Null(ChapterEndHarness.Box);
        _h.Settle();
        Assert.Equal((30, 8), _h.ServerBalances());
        Assert.Single(_h.Ledger("KEYS_REFILL"));
        refill.Node.Destroy();
    }
}
