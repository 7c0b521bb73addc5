/*
 * Plays the seven-day gift calendar through its real buttons against the test server, moving the
 * server's clock by hand. Every test opens the calendar with Open, takes the gift with Collect,
 * closes it and steps the clock with NextDay. Settle comes before any check of server balances or
 * ledger rows. The login and wheel records and the clock check are static, so they are reset on
 * both sides of each test.
 */
using Nimbara.Game.Tests.Playback.ChapterEnd;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>
/// The seven-day calendar against the real server on a clock the test moves: days count in whole 24-hour steps of
/// the server's clock, a skipped day starts again at day 1, no day pays twice, and nothing is offered before the
/// server's time is known.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class DailyLoginServerTests : IAsyncLifetime
{
    private ChapterEndHarness _h = null!;
    /// <summary>
    /// Read through the lambda set in InitializeAsync, so a test can change it while a calendar is
    /// open.
    /// </summary>
    private bool _clockKnown = true;

    public async Task InitializeAsync()
    {
        DailyLoginData.Forget();
        SpinWheelData.Forget();
        // Replaced before the harness starts, so nothing started there asks the usual check.
        DailyLoginManager.ServerClockKnown = () => _clockKnown;
        _h = await ChapterEndHarness.StartAsync();
    }

    public async Task DisposeAsync()
    {
        DailyLoginData.Forget();
        SpinWheelData.Forget();
        // Puts back the check that asks AppData, since the static hook would otherwise keep
        // reading this test's field.
        DailyLoginManager.ServerClockKnown = () => AppData.HasInstance && AppData.Instance.ServerTimeFromBackend;
        await _h.DisposeAsync();
    }

    private DailyLoginManager Open()
    {
        DailyLoginManager.Open();
        var calendar = DailyLoginManager.Instance;
        _h.RunFor(0.2);
        return calendar;
    }

    private void Collect(DailyLoginManager calendar)
    {
        Assert.True(_h.Host.Tap("CollectButton"));
        // The second tap's result is ignored, because it may find no button. It stands for a
        // double tap, and the ledger counts later prove that it paid nothing.
        _h.Host.Tap("CollectButton");
        _h.RunUntil(() => calendar.AfterShown, "the after screen");
    }

    /// <summary>
    /// Moves the server's clock only. Without a step it adds 24 hours, and shorter or longer steps
    /// probe the edges of a day.
    /// </summary>
    private void NextDay(TimeSpan? step = null) => _h.Clock.Now += step ?? TimeSpan.FromDays(1);

    [Fact]
    public void Seven_days_in_a_row_pay_each_day_once_then_the_next_day_starts_a_new_cycle()
    {
        var calendar = Open();
        Assert.Equal("Day 1 Gift", calendar.Title);
        Collect(calendar);
        Assert.Equal("1/7 Days", calendar.DaysText);
        calendar.Close();
        _h.RunFor(0.5);
        // The same day: the after screen, and nothing to collect.
        NextDay(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        calendar = Open();
        Assert.Equal((false, "1/7 Days"), (calendar.BeforeShown, calendar.DaysText));
        calendar.Close();
        _h.RunFor(0.5);
        // 23:59 and this minute make 24 hours since the first gift, which is exactly when day 2
        // opens.
        NextDay(TimeSpan.FromMinutes(1));

        for (var day = 2; day <= 7; day++)
        {
            calendar = Open();
            Assert.Equal($"Day {day} Gift", calendar.Title);
            Collect(calendar);
            Assert.Equal($"{day}/7 Days", calendar.DaysText);
            calendar.Close();
            _h.RunFor(0.5);
            NextDay();
        }
        _h.Settle();
        // The gifts add up to 26 gems and 14 keys, so starting balances of 30 and 3 end at 56 and
        // 17.
        var (gems, keys) = (1 + 2 + 3 + 4 + 7 + 9, 1 + 2 + 3 + 4 + 4);
        Assert.Equal((30 + gems, 3 + keys), _h.ServerBalances());
        Assert.Equal(7, _h.Ledger("DAILY_REWARD").Count);
        Assert.Equal(1 + 5, SpinWheelData.Instance.noOfFreeSpinsLeft);

        // The loop's last step has already moved the clock past day 7, so this opening belongs to
        // the next cycle.
        calendar = Open();
        Assert.Equal("Day 1 Gift", calendar.Title);
    }

    [Fact]
    public void A_cycle_whose_first_day_was_never_collected_pays_its_second_day_once()
    {
        var calendar = Open();
        Assert.Equal("Day 1 Gift", calendar.Title);
        calendar.Close();
        _h.RunFor(0.5);
        // Day 1 was seen but not taken. The cycle counts from that opening, so the next day is
        // still day 2.
        NextDay();

        calendar = Open();
        Assert.Equal("Day 2 Gift", calendar.Title);
        Collect(calendar);
        calendar.Close();
        _h.RunFor(0.5);
        calendar = Open();
        Assert.Equal((false, "2/7 Days"), (calendar.BeforeShown, calendar.DaysText));
        // A restart reads the same.
        DailyLoginData.Forget();
        calendar = Open();
        Assert.False(calendar.BeforeShown);
        _h.Settle();
        // Only day 2's two gems arrive: 30 + 2 = 32. The missed first gift is not paid afterwards.
        Assert.Equal((32, 3), _h.ServerBalances());
        Assert.Single(_h.Ledger("DAILY_REWARD"));
    }

    [Fact]
    public void A_skipped_day_starts_the_cycle_again_at_day_one()
    {
        var calendar = Open();
        Collect(calendar);
        calendar.Close();
        _h.RunFor(0.5);
        NextDay();
        calendar = Open();
        Collect(calendar);
        calendar.Close();
        _h.RunFor(0.5);

        // Two days after the second gift, day 3 has gone by uncollected, which breaks the run.
        NextDay(TimeSpan.FromDays(2));
        calendar = Open();
        Assert.Equal("Day 1 Gift", calendar.Title);
    }

    [Fact]
    public void Nothing_is_offered_or_paid_until_the_servers_clock_has_answered_and_a_failed_refresh_keeps_the_gift()
    {
        _clockKnown = false;
        var calendar = Open();
        _h.RunFor(0.3);
        Assert.False(calendar.BeforeShown || calendar.AfterShown);
        // No record may be written yet, or the cycle would be anchored to a time the server never
        // gave.
        Assert.False(_h.Host.Runtime.Platform!.Files.Exists(DailyLoginData.FileName));

        _clockKnown = true;
        // The calendar already open must pick up the clock by itself, without being reopened.
        _h.RunFor(0.3);
        Assert.True(calendar.BeforeShown);
        _h.RefreshFails = true;
        _h.Host.Tap("CollectButton");
        _h.RunUntil(() => ChapterEndHarness.Box is not null, "the message");
        ChapterEndHarness.Box!.PressSingleButton();
        // The failed attempt must leave the day unmarked, so that the same gift can be collected
        // below.
        Assert.False(DailyLoginData.Instance.isFirstDayUnlocked);
        _h.RefreshFails = false;
        _h.RunFor(0.2);
        Collect(calendar);
        _h.Settle();
        // 30 + 1 = 31 gems and a single ledger row, although collecting was tried twice.
        Assert.Equal((31, 3), _h.ServerBalances());
        Assert.Single(_h.Ledger("DAILY_REWARD"));
    }
}
