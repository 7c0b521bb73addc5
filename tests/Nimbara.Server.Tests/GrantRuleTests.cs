/*
 * Checks when and how much the server pays for a grant report, by posting such reports through
 * Grant and reading the status, the refusal's body and the ledger. Time-based rules are tested
 * with a ManualClock that the test moves forward, and chapter rules with Progress, which reports
 * reading. A 409 means an amount that can be paid but is not due now, and a 400 an amount or
 * reason that is not payable through the report. Grant and Progress are internal because other
 * test classes can share them, as BalanceLimitTests does with Grant.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>
/// The server decides every grant: each reason pays no more than its reward and no more often than its rule allows
/// on the server's clock; a refusal carries the server's balances, like an overdraft.
/// </summary>
public sealed class GrantRuleTests
{
    /// <summary>
    /// A fixed starting instant keeps the results independent of the time of day at which the tests
    /// run.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Per reason: a report it pays, how many times in a row the server accepts it at first, and what must happen
    /// (on the clock or in play) before it pays once more. The fixture's chapter pays at most 5 gems and no keys.
    /// </summary>
    [Theory]
    [InlineData("DAILY_REWARD", "GEMS", 2, 0, "", 2, "1d")] // the calendar's day 2; one day of allowance for the cycle's start
    [InlineData("WHEEL", "GEMS", 100, 0, "", 2, "1d")] // the first spin and one spare; a free spin a day
    [InlineData("WHEEL", "KEYS", 8, 0, "", 2, "daily")] // a daily reward brings a free spin
    [InlineData("CHAPTER_COMPLETE", "GEMS", 5, 0, "chapter", 1, "next-chapter")]
    [InlineData("CHAPTER_BONUS_AD", "GEMS", 5, 0, "chapter", 1, "next-chapter")]
    [InlineData("LOYALITY", "GEMS", 5, 0, "", 0, "1h")] // the one-hour target, once
    [InlineData("CHAPTERS", "KEYS", 1, 0, "five-chapters", 1, "never")] // the five-chapter target, once it is reached
    [InlineData("KEYS_REFILL", "KEYS", 5, 0, "", 1, "refill")] // one keys refill per interval
    [InlineData("BANNER_AD", "GEMS", 3, 0, "", 3, "15s")] // the advertisements' cool-down, with a short allowance
    [InlineData("SHOP_AD", "KEYS", 1, 0, "", 3, "15s")]
    public async Task Each_grant_reason_pays_only_as_often_as_its_rule_allows(string source, string type, int amount, int amount2, string setup, int atFirst, string until)
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.Clock = clock);
        var p = await server.RegisterAsync();
        if (setup == "chapter")
        {
            await Progress(server, p, 0);
        }
        else if (setup == "five-chapters")
        {
            // Refused before any reading, which shows that the target must be reached first.
            // Episodes are numbered from 0, so the report of episode 4 below stands for the fifth
            // chapter.
            Assert.Equal(HttpStatusCode.Conflict, (await Grant(server, p, source, type, amount, amount2)).Status);
            await Progress(server, p, 4);
        }

        // With atFirst 0, as for LOYALITY, nothing is paid here and the very first report is the
        // refused one below.
        for (var i = 0; i < atFirst; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await Grant(server, p, source, type, amount, amount2)).Status);
        }

        // Read after the accepted grants, so the refusal must report the balances as they now
        // stand and not those at registration.
        var before = await server.Host.Store.GetBalancesAsync(p.id);
        var (status, body) = await Grant(server, p, source, type, amount, amount2);
        Assert.Equal(HttpStatusCode.Conflict, status);
        var refusal = TestServer.Read<AmountRefusal>(body);
        Assert.Contains(source, refusal.message);
        Assert.Equal((before.Gems, before.Keys), (refusal.g, refusal.k));

        // Each case brings about the one event that renews the grant and then falls through to the
        // final two reports; only "never" returns early, as its grant must stay refused.
        switch (until)
        {
            case "1d": clock.Now += TimeSpan.FromDays(1); break;
            case "1h": clock.Now += TimeSpan.FromHours(1); break;
            case "15s": clock.Now += TimeSpan.FromSeconds(15); break;
            // The interval is taken from the reward table, so the test follows a change of its
            // length.
            case "refill": clock.Now += TimeSpan.FromSeconds(RewardTables.RefillSeconds); break;
            case "daily":
                // The calendar's first day gives no spin; its second does.
                Assert.Equal(HttpStatusCode.OK, (await Grant(server, p, "DAILY_REWARD", "GEMS", 1, 0)).Status);
                Assert.Equal(HttpStatusCode.Conflict, (await Grant(server, p, source, type, amount, amount2)).Status);
                // One hour is too short to earn the wheel's own daily spin, so the spin paid
                // afterwards must come from the second daily reward.
                clock.Now += TimeSpan.FromHours(1);
                Assert.Equal(HttpStatusCode.OK, (await Grant(server, p, "DAILY_REWARD", "GEMS", 2, 0)).Status);
                break;
            case "next-chapter": await Progress(server, p, 1); break;
            case "never":
                // Thirty days show that time alone does not renew a target that pays once.
                clock.Now += TimeSpan.FromDays(30);
                Assert.Equal(HttpStatusCode.Conflict, (await Grant(server, p, source, type, amount, amount2)).Status);
                return;
        }

        // One more report is paid and the next refused, so the event renewed exactly one payment.
        // For BANNER_AD that means three paid, the fourth refused, 15 seconds added, the fifth
        // paid and the sixth refused.
        Assert.Equal(HttpStatusCode.OK, (await Grant(server, p, source, type, amount, amount2)).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await Grant(server, p, source, type, amount, amount2)).Status);
    }

    [Theory]
    [InlineData("DAILY_REWARD", "GEMS", 10000, 0)]
    [InlineData("CHAPTER_COMPLETE", "GEMS", 6, 0)]
    [InlineData("CHAPTER_COMPLETE", "GEMS", 4, 0)] // below the largest reward, but what no chapter pays
    [InlineData("CHAPTER_BONUS_AD", "GEMS", 5, 1)]
    [InlineData("LOYALITY", "GEMS", 6, 0)]
    [InlineData("CHAPTERS", "KEYS", 4, 0)]
    [InlineData("BANNER_AD", "GEMS", 4, 0)]
    [InlineData("SHOP_AD", "KEYS", 2, 0)]
    public async Task A_grant_above_what_its_reward_pays_is_refused(string source, string type, int amount, int amount2)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        // The reported reading comes first so that the chapter reasons have something to pay for
        // and the refusal rests on the amount.
        await Progress(server, p, 3);
        var (status, body) = await Grant(server, p, source, type, amount, amount2);
        // A 400 rather than a 409: waiting or playing on would not make this amount payable.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(source, TestServer.Read<AmountRefusal>(body).message);
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30, 3);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_hundred_daily_rewards_with_fresh_transaction_ids_sent_together_pay_only_what_the_calendar_allows(Backend backend)
    {
        // The burst is raised above the hundred reports sent, because a 429 from the rate limit
        // would fail the status check and hide the calendar rule being tested.
        await using var server = await TestServer.StartAsync(backend, o => o.CurrencyReportBurst = 200);
        var p = await server.RegisterAsync();
        // All the requests are started before any is awaited, so they compete for the same
        // allowance. Each carries its own transaction id, so recognising repeats cannot be what
        // limits them.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Grant(server, p, "DAILY_REWARD", "GEMS", 2, 0)));
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, a.Body));
        // Two at most: today's, and the one day of allowance for a calendar cycle that began yesterday.
        var ledger = (await server.Host.Store.GetLedgerAsync(p.id)).Where(l => l.source == "DAILY_REWARD").ToList();
        Assert.Equal(2, ledger.Count);
        // Two payments of 2 gems on top of the starting 30, with the keys untouched.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30 + 4, 3);
    }

    [Fact]
    public async Task The_daily_calendar_pays_a_later_day_only_after_the_day_before_it_collected_less_than_two_days_earlier()
    {
        var clock = new ManualClock(Start);
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.Clock = clock);
        var p = await server.RegisterAsync();
        // Days count from 1 and the table from 0. A day with keys is reported with KEYS first and
        // its gems as the second amount, so day 3 goes out as 1 key and 3 gems; a day without keys
        // sends gems alone and a second amount of 0.
        Task<(HttpStatusCode Status, string Body)> Day(int day) => Grant(server, p, "DAILY_REWARD", RewardTables.DailyDays[day - 1].Keys > 0 ? "KEYS" : "GEMS",
            RewardTables.DailyDays[day - 1].Keys > 0 ? RewardTables.DailyDays[day - 1].Keys : RewardTables.DailyDays[day - 1].Gems,
            RewardTables.DailyDays[day - 1].Keys > 0 ? RewardTables.DailyDays[day - 1].Gems : 0);

        // Day 3 cannot open a cycle. It is refused again a day later, because by then only day 1
        // has been collected.
        Assert.Equal(HttpStatusCode.Conflict, (await Day(3)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Day(1)).Status);
        clock.Now += TimeSpan.FromDays(1);
        Assert.Equal(HttpStatusCode.Conflict, (await Day(3)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Day(2)).Status);
        clock.Now += TimeSpan.FromDays(1);
        Assert.Equal(HttpStatusCode.OK, (await Day(3)).Status);
        // A day skipped: the cycle starts again, and day 4 is not paid.
        clock.Now += TimeSpan.FromDays(2);
        // Exactly two days have passed since day 3 was collected, which is already too long: the
        // gap must be shorter than two days.
        Assert.Equal(HttpStatusCode.Conflict, (await Day(4)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Day(1)).Status);
        // The gems are those of days 1, 2, 3 and then 1 again, and the single key is day 3's; the
        // refused reports add nothing.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30 + 1 + 2 + 3 + 1, 3 + 1);
    }

    [Fact]
    public async Task Currency_reports_beyond_a_players_rate_wait_with_retry_after_and_are_not_applied()
    {
        // Three reports pass at once and a further one is earned only at one a minute, so the
        // fourth, sent straight after, is over the rate.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => { o.CurrencyReportBurst = 3; o.CurrencyReportsPerMinute = 1; });
        var p = await server.RegisterAsync();
        for (var i = 0; i < 3; i++)
        {
            // A negative amount is spending, which has no grant rule to satisfy, so only the rate
            // can refuse it.
            Assert.Equal(HttpStatusCode.OK, (await Grant(server, p, "DECISION", "GEMS", -1, 0)).Status);
        }

        // The request is built by hand because the test needs the Retry-After header and the
        // helper returns only status and body. GrantForm leaves out the app field, so it is
        // appended here.
        using var request = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + "updateGems")
        {
            Content = new FormUrlEncodedContent(GrantForm(p, "DECISION", "GEMS", -1, 0).Append((ApiRoutes.AppField, ApiRoutes.AppCode)).Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
        };
        request.Headers.Add(ApiRoutes.TokenHeader, p.token);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Three spends of 1 gem from 30 leave 27; a fourth that was applied despite the 429 would
        // leave 26.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 27, 3);

        // Another player has a bucket of its own.
        var other = await server.RegisterAsync();
        Assert.Equal(HttpStatusCode.OK, (await Grant(server, other, "DECISION", "GEMS", -1, 0)).Status);
    }

    [Fact]
    public async Task The_introductions_gift_is_paid_by_its_reward_report_once_and_never_through_a_currency_report()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        (string, string)[] Report(string type) => [("v1", type), ("v2", "1"), ("pid", p.id.ToString())];

        // The "init" report is accepted but pays nothing; only "rew" collects the gift.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("onboarding", p.token, Report("init"))).Status);
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30, 3);
        var (status, body) = await server.PostAsync("onboarding", p.token, Report("rew"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("granted", TestServer.Read<StatusAnswer>(body).message);
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30 + RewardTables.OnboardingGems, 3);

        // A second introduction reports its collection again; it is recorded and pays nothing.
        (status, body) = await server.PostAsync("onboarding", p.token, Report("rew"));
        Assert.Equal(HttpStatusCode.OK, status);
        // The status is OK both times, so the message is what tells a paid report from one merely
        // recorded.
        Assert.NotEqual("granted", TestServer.Read<StatusAnswer>(body).message);
        // The reason and amount are those of the real gift, and still the currency report answers
        // 400, so this route cannot pay it at all.
        Assert.Equal(HttpStatusCode.BadRequest, (await Grant(server, p, RewardTables.OnboardingReason, "GEMS", RewardTables.OnboardingGems, 0)).Status);
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30 + RewardTables.OnboardingGems, 3);
    }

    /// <summary>
    /// Episodes count from 0, so 0 reports the first chapter of story s1, the one the chapter
    /// grants are measured against.
    /// </summary>
    internal static Task Progress(TestServer server, AppInit p, int episode) =>
        server.PostAsync("updateProgress", p.token, ("p_id", p.id.ToString()), ("story_id", "s1"), ("story_name", "S"), ("episode", episode.ToString()),
            ("episode_name", "E"), ("scene", "0"), ("scene_name", "S"), ("dialogue", "0"));

    /// <summary>
    /// Each call makes a new transaction id, so calling it twice asks for two payments and does not
    /// repeat the first. A negative amount spends.
    /// </summary>
    internal static Task<(HttpStatusCode Status, string Body)> Grant(TestServer server, AppInit p, string source, string type, long amount, long amount2) =>
        server.PostAsync("updateGems", p.token, GrantForm(p, source, type, amount, amount2));

    /// <summary>
    /// The second currency is the one that type does not name, and it is left out when its amount
    /// is 0. For example KEYS with 1 and 3 gives type=KEYS, amount=1, type2=GEMS, amount2=3. The
    /// gems and keys fields are sent as 0 whatever the player holds, and the tests take the true
    /// balances from the server.
    /// </summary>
    private static (string, string)[] GrantForm(AppInit p, string source, string type, long amount, long amount2)
    {
        var fields = new List<(string, string)> { ("uiid", "x"), ("p_id", p.id.ToString()), ("gems", "0"), ("keys", "0"), ("source", source), ("type", type), ("amount", amount.ToString()) };
        if (amount2 != 0)
        {
            fields.AddRange([("type2", type == "GEMS" ? "KEYS" : "GEMS"), ("amount2", amount2.ToString())]);
        }

        fields.Add(("txn_id", TestServer.NewTxn()));
        return fields.ToArray();
    }
}
