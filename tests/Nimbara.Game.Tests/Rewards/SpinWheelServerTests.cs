/*
 * Runs the prize wheel through its buttons against the test server, with the server's clock moved
 * by hand. Most tests open it from the rewards panel, spin until the claim button shows, claim,
 * and then compare server balances and ledger rows after Settle. The expected sums come from the
 * value the wheel drew, so they hold for any random draw. The wheel's record, its close action and
 * its dice are static and are reset around each test.
 */
using Nimbara.APIData;
using Nimbara.Game.Tests.Playback.ChapterEnd;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>
/// The prize wheel against the real server on a clock the test moves: a free spin a day counted on the server's
/// clock, a prize paid once even when the game is left mid-spin or mid-flight, the story's free spin handing control
/// back, and the speed-up charged only at a sound price.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class SpinWheelServerTests : IAsyncLifetime
{
    /// <summary>
    /// The full node path, so that the tap reaches the wheel's own cross and not another button of
    /// the same name.
    /// </summary>
    private const string Close = "SpinWheel/Backdrop/Card/CloseButton";
    private ChapterEndHarness _h = null!;

    public async Task InitializeAsync()
    {
        SpinWheelData.Forget();
        SpinWheelController.OnClose = null;
        _h = await ChapterEndHarness.StartAsync();
    }

    public async Task DisposeAsync()
    {
        SpinWheelData.Forget();
        SpinWheelController.OnClose = null;
        // One test swaps in scripted dice, so a fresh random source is put back for whatever runs
        // next.
        SpinWheelController.Dice = new Random();
        await _h.DisposeAsync();
    }

    private SpinWheelController OpenFromRewards()
    {
        RewardsPanel.Open();
        _h.RunFor(0.1);
        Assert.True(_h.Host.Tap("WheelButton"));
        _h.RunFor(0.5);
        return SpinWheelController.Instance;
    }

    private void SpinToStop(SpinWheelController wheel)
    {
        Assert.True(_h.Host.Tap("SpinButton"));
        _h.RunUntil(() => wheel.ClaimShown, "the wheel to stop");
    }

    /// <summary>Leaves the game: the panel goes and the wheel's record is read again from its file.</summary>
    private void Restart()
    {
        // Only the two panels go, while the harness and its server live on, so what was already
        // paid stays paid. The list is copied because destroying a root may change it.
        foreach (var root in _h.Host.Runtime.ActiveScene!.Roots.Where(r => r.Name is "SpinWheel" or "RewardsPanel").ToList()) root.Destroy();
        _h.Host.RunFrames(1);
        SpinWheelData.Forget();
    }

    [Fact]
    public void A_spin_pays_its_prize_once_then_the_next_free_spin_comes_a_whole_server_day_after_the_spin()
    {
        var wheel = OpenFromRewards();
        Assert.True(wheel.BeforeSpinShown);
        SpinToStop(wheel);
        var (gems, keys) = SpinWheelController.Prize(wheel.spinValue);
        Assert.True(_h.Host.Tap("ClaimButton"));
        // A double tap on claim, which the single ledger row below shows to pay once.
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => wheel.TimerShown, "the timer");
        _h.Settle();
        Assert.Equal((30 + gems, 3 + keys), _h.ServerBalances());
        Assert.Single(_h.Ledger("WHEEL"));
        Assert.Equal("24:00:00", wheel.TimerText);

        _h.Clock.Now += TimeSpan.FromHours(9) + TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(7);
        _h.RunFor(0.1);
        // 24:00:00 less 9:05:07 leaves 14:54:53.
        Assert.Equal("14:54:53", wheel.TimerText);
        wheel.Close();
        _h.RunFor(0.5);

        // Takes back the 9:05:07 and adds 23:59 instead, which puts the clock one minute short of
        // a full day after the spin.
        _h.Clock.Now = _h.Clock.Now - TimeSpan.FromHours(9) - TimeSpan.FromMinutes(5) - TimeSpan.FromSeconds(7) + TimeSpan.FromMinutes(23 * 60 + 59);
        wheel.Open();
        _h.RunFor(0.3);
        Assert.True(wheel.TimerShown);
        Assert.False(wheel.BeforeSpinShown);
        // Spin is refused with no free spin left.
        wheel.OnSpin();
        // The handler is called directly, past the hidden button. The count must stay at 0 rather
        // than drop to -1, and no new unclaimed prize may appear.
        Assert.Equal((0, true), (SpinWheelData.Instance.noOfFreeSpinsLeft, SpinWheelData.Instance.isLastPrizeClaimed));
        wheel.Close();
        _h.RunFor(0.5);

        // This minute completes the 24 hours, and the free spin is granted on the next opening.
        _h.Clock.Now += TimeSpan.FromMinutes(1);
        wheel.Open();
        _h.RunFor(0.3);
        Assert.True(wheel.BeforeSpinShown);
        Assert.Equal(1, SpinWheelData.Instance.noOfFreeSpinsLeft);
        SpinToStop(wheel);
        var second = SpinWheelController.Prize(wheel.spinValue);
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => wheel.TimerShown, "the timer");
        _h.Settle();
        Assert.Equal((30 + gems + second.Gems, 3 + keys + second.Keys), _h.ServerBalances());
        Assert.Equal(2, _h.Ledger("WHEEL").Count);
    }

    [Fact]
    public void Leaving_mid_spin_offers_the_same_prize_after_a_restart_and_leaving_mid_flight_has_paid_it_once()
    {
        var wheel = OpenFromRewards();
        // The prize is settled before the spin button is touched, so it can be compared after the
        // restart.
        var drawn = wheel.spinValue;
        Assert.True(_h.Host.Tap("SpinButton"));
        // Twenty frames are enough to be turning but not to have stopped.
        _h.Host.RunFrames(20);
        Assert.True(wheel.isRotating);
        Restart();

        wheel = OpenFromRewards();
        // The spin was used up when it began, so the wheel goes straight to the claim with the
        // saved prize and no free spin left.
        Assert.True(wheel.ClaimShown);
        Assert.Equal(drawn, wheel.spinValue);
        Assert.Equal(0, SpinWheelData.Instance.noOfFreeSpinsLeft);
        var (gems, keys) = SpinWheelController.Prize(drawn);
        Assert.True(_h.Host.Tap("ClaimButton"));
        // Waits only until the record says claimed, without waiting for the gems to land, so the
        // restart cuts the flight short.
        _h.RunUntil(() => SpinWheelData.Instance.isLastPrizeClaimed, "the claim");
        Restart();
        _h.Settle();

        wheel = OpenFromRewards();
        Assert.False(wheel.ClaimShown);
        Assert.True(wheel.TimerShown);
        Assert.Equal((30 + gems, 3 + keys), _h.ServerBalances());
        Assert.Single(_h.Ledger("WHEEL"));
    }

    [Fact]
    public void A_failed_refresh_keeps_the_prize_and_a_hundred_gem_prize_flies_a_handful_of_gems()
    {
        // Set before the wheel opens, because the prize is drawn on opening and later dice would
        // come too late.
        SpinWheelController.Dice = new ScriptedDice(5, 0); // the rare draw, first of its pair: 100 gems
        var wheel = OpenFromRewards();
        Assert.Equal(3, wheel.spinValue);
        SpinToStop(wheel);
        _h.RefreshFails = true;
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => ChapterEndHarness.Box is not null, "the message");
        // While the refresh fails, neither the balance nor the claimed mark may change, or the
        // prize would be lost.
        Assert.Equal((30, false), (PlayerData.Gems, SpinWheelData.Instance.isLastPrizeClaimed));
        ChapterEndHarness.Box!.PressSingleButton();

        _h.RefreshFails = false;
        var flown = EffectsController.Instance.ItemsFlown;
        _h.RunFor(0.2);
        Assert.True(_h.Host.Tap("ClaimButton"));
        _h.RunUntil(() => PlayerData.Gems == 130, "the hundred gems");
        Assert.Equal(130, PlayerData.Gems);
        _h.RunFor(1.5);
        // The balance rises by the full 100, from 30 to 130, but the gems drawn on screen stay
        // within the flight limit.
        Assert.InRange(EffectsController.Instance.ItemsFlown - flown, 1, EffectsController.MaxFlyingItems);
        _h.Settle();
        Assert.Equal(130, _h.ServerBalances().Gems);
    }

    [Fact]
    public void The_storys_free_spin_touches_no_daily_state_and_both_claiming_and_the_cross_let_the_story_go_on()
    {
        var goneOn = 0;
        // The callback hands control back to the story. Counting its calls shows that each opening
        // returns exactly once.
        Assert.True(_h.Services.TryOpenFreeSpin(() => goneOn++));
        var wheel = SpinWheelController.Instance;
        _h.RunFor(0.5);
        Assert.True(wheel.BeforeSpinShown);
        SpinToStop(wheel);
        var (gems, keys) = SpinWheelController.Prize(wheel.spinValue);
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => goneOn == 1, "the story to go on");
        Assert.False(wheel.IsShown);
        // No wheel file may exist, since this spin must leave the daily spin and its timer alone.
        Assert.False(_h.Host.Runtime.Platform!.Files.Exists(SpinWheelData.FileName));
        _h.Settle();
        Assert.Equal((30 + gems, 3 + keys), _h.ServerBalances());

        Assert.True(_h.Services.TryOpenFreeSpin(() => goneOn++));
        _h.RunFor(0.5);
        Assert.True(_h.Host.Tap(Close));
        _h.RunUntil(() => goneOn == 2, "the story to go on after the cross");
        // Leaving by the cross continues the story but pays nothing, so the claim above remains
        // the only row.
        Assert.Single(_h.Ledger("WHEEL"));
    }

    /// <summary>
    /// The third value is the balance of the charged currency before the prize is added: 3 - 2 = 1
    /// key, or 30 - 4 = 26 gems. An empty charge means that the purchase must be refused, and its
    /// third value is not used.
    /// </summary>
    [Theory]
    [InlineData("keys", -2, 3, "")] // a negative price is refused: nothing is charged, no spin given
    [InlineData("rubies", 2, 3, "")]
    [InlineData("keys", 2, 1, "KEYS -2 0")]
    [InlineData("gems", 4, 26, "GEMS -4 0")]
    public void A_spin_bought_now_charges_only_a_positive_price_in_keys_or_gems(string type, int amount, int left, string charge)
    {
        var wheel = OpenFromRewards();
        // The day's free spin is used up first, so that the timer and its speed-up button are on
        // screen.
        SpinToStop(wheel);
        var prize = SpinWheelController.Prize(wheel.spinValue);
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => wheel.TimerShown, "the timer");
        _h.Settle();

        AppData.Instance.SpinSettings = new SpinWheelSettings { type = type, amount = amount };
        Assert.True(_h.Host.Tap("SpeedUpButton"));
        _h.RunFor(0.5);
        _h.Settle();
        var balances = _h.ServerBalances();
        // For a refused price the button still takes the tap, but there is no cost row, no change
        // in balance and no spin.
        if (charge == "")
        {
            Assert.Empty(_h.Ledger("WHEEL_COST"));
            Assert.Equal((30 + prize.Gems, 3 + prize.Keys), balances);
            Assert.Equal(0, SpinWheelData.Instance.noOfFreeSpinsLeft);
            return;
        }
        Assert.Contains(charge, Assert.Single(_h.Ledger("WHEEL_COST")));
        Assert.True(wheel.BeforeSpinShown);
        // Only the currency named in the settings is reduced. The other keeps its starting amount
        // plus the first prize.
        Assert.Equal(type == "keys" ? left + prize.Keys : 3 + prize.Keys, balances.Keys);
        Assert.Equal(type == "gems" ? left + prize.Gems : 30 + prize.Gems, balances.Gems);
    }

    /// <summary>A random source that answers the given numbers in turn, then zeros.</summary>
    private sealed class ScriptedDice(params int[] answers) : Random
    {
        private int _next;
        /// <summary>
        /// Both overloads ignore their bounds, so a test must script answers that fit the ranges
        /// the wheel asks for.
        /// </summary>
        public override int Next(int maxValue) => Take();
        public override int Next(int minValue, int maxValue) => Take();
        private int Take() => _next < answers.Length ? answers[_next++] : 0;
    }
}
