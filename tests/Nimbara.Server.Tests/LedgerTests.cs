/*
 * Posts currency reports to updateGems on a real test server and compares the HTTP answer with
 * what the server's store holds afterwards. A test starts its own server and registers a player
 * first, since a report carries that player's id and token. Report sends a one-currency GEMS
 * report, while the tests that need a second currency or a bad transaction id build the form
 * fields themselves. The tests that apply or refuse amounts finish in AssertBalancesEqualLedger,
 * so a correct answer over a wrong ledger still fails.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Currency reports: the server applies only what the game's reasons allow, never below zero, and each transaction id once.</summary>
public sealed class LedgerTests
{
    // Starting balances: 30 gems, 3 keys.
    [Theory]
    [InlineData("DECISION", "GEMS", "-5", null, null, 200, 25, 3)]
    [InlineData("DRESS_red_gown", "GEMS", "-30", null, null, 200, 0, 3)]
    [InlineData("CHAPTER_UNLOCK", "KEYS", "-3", null, null, 200, 30, 0)]
    [InlineData("DAILY_REWARD", "GEMS", "2", null, null, 200, 32, 3)] // day 2 of the calendar (a later day follows the day before it)
    [InlineData("WHEEL", "GEMS", "20", null, null, 200, 50, 3)]
    [InlineData("SHOP_AD", "KEYS", "1", null, null, 200, 30, 4)]
    [InlineData("DECISION", "GEMS", "5", null, null, 400, 30, 3)] // a spending reason cannot grant
    [InlineData("WHEEL", "GEMS", "-5", null, null, 400, 30, 3)] // a prize cannot take
    [InlineData("CHAPTER_COMPLETE", "GEMS", "4", "KEYS", "-2", 400, 30, 3)]
    [InlineData("FREE_MONEY", "GEMS", "100", null, null, 400, 30, 3)]
    [InlineData("DRESS_", "GEMS", "-1", null, null, 400, 30, 3)] // a prefix reason needs its name
    [InlineData("LOYALITY", "KEYS", "5", null, null, 400, 30, 3)] // loyalty pays gems only
    [InlineData("WHEEL", "GEMS", "10001", null, null, 400, 30, 3)] // beyond the bound
    [InlineData("WHEEL", "GEMS", "7", null, null, 400, 30, 3)] // no sector pays 7
    [InlineData("DAILY_REWARD", "KEYS", "1", "GEMS", "10", 400, 30, 3)] // no day pays that
    [InlineData("CHAPTER_COMPLETE", "GEMS", "4", "KEYS", "2", 400, 30, 3)] // no chapter pays keys here
    [InlineData("WHEEL", "GEMS", "5", "KEYS", "5", 400, 30, 3)] // a prize pays one currency
    [InlineData("DECISION", "GEMS", "-31", null, null, 409, 30, 3)] // overdraft
    [InlineData("CHAPTER_UNLOCK", "KEYS", "-4", null, null, 409, 30, 3)]
    public async Task A_report_is_applied_or_refused_by_its_reason_sign_bound_and_the_balance(string source, string type, string amount, string? type2, string? amount2, int expected, int gems, int keys)
    {
        // Each row gets a newly registered player, so the expected gems and keys count from 30 and
        // 3 and not from what another row left behind.
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        // The gems and keys fields say 0 although the player holds 30 and 3. The first row still
        // expects 30 - 5 = 25, so totals claimed by the client must not count.
        var fields = new List<(string, string)> { ("uiid", "x"), ("p_id", p.id.ToString()), ("gems", "0"), ("keys", "0"), ("source", source), ("type", type), ("amount", amount) };
        if (type2 is not null)
        {
            // A row that gives type2 must give amount2 too, because the null check covers only
            // type2.
            fields.AddRange([("type2", type2), ("amount2", amount2!)]);
        }

        // A fresh id keeps the row from being taken for a repeat, so the outcome depends on
        // reason, sign, bound and balance alone.
        fields.Add(("txn_id", TestServer.NewTxn()));
        var (status, body) = await server.PostAsync("updateGems", p.token, fields.ToArray());

        Assert.Equal(expected, (int)status);
        // Accepted and refused reports are read through the same type because both must carry the
        // current balances: spending 31 of 30 gems answers 409 with 30 and 3.
        var answer = TestServer.Read<AmountRefusal>(body);
        Assert.Equal((gems, keys), (answer.g, answer.k));
        if (expected != 200)
        {
            Assert.NotEmpty(answer.message);
        }

        // For a refused row this shows that the report left no amount in the ledger either.
        await AssertBalancesEqualLedger(server, p.id, gems, keys);
    }

    /// <summary>
    /// Eight sends of one id race each other, so the check for a repeat has to hold under
    /// concurrency and not only for a later re-send. One grant of 10 on 30 gives 40; a second one
    /// slipping through would give 50.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_transaction_id_is_applied_once_and_repeats_are_acknowledged_even_when_sent_together(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var p = await server.RegisterAsync();
        var txn = TestServer.NewTxn();
        // Select is lazy: the requests start only when Task.WhenAll enumerates the sequence, which
        // puts them in flight together.
        var sends = Enumerable.Range(0, 8).Select(_ => Report(server, p, "WHEEL", 10, txn));
        var answers = await Task.WhenAll(sends);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.All(answers, a => Assert.Equal(40, TestServer.Read<GameDataResponse>(a.Body).g));

        // The same id from another player is not theirs to repeat.
        var thief = await server.RegisterAsync();
        // The refusal must leave both players alone: the owner stays at 40 and the second player
        // at the starting 30.
        Assert.Equal(HttpStatusCode.Conflict, (await Report(server, thief, "WHEEL", 10, txn)).Status);
        await AssertBalancesEqualLedger(server, p.id, 40, 3);
        await AssertBalancesEqualLedger(server, thief.id, 30, 3);
    }

    /// <summary>
    /// With 30 gems and spendings of 4, seven fit (28) and leave 2, so the other thirteen of the
    /// twenty must get a conflict, whichever order they arrive in.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_spending_never_takes_a_balance_below_zero(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var p = await server.RegisterAsync();
        // Each spending has its own id; with a shared one the rest would be acknowledged as
        // repeats and nothing would compete for the balance.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Report(server, p, "DECISION", -4, TestServer.NewTxn())));
        Assert.Equal(7, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(13, answers.Count(a => a.Status == HttpStatusCode.Conflict));
        await AssertBalancesEqualLedger(server, p.id, 2, 3);
    }

    [Theory]
    [InlineData(null, "missing field \"txn_id\"")]
    [InlineData("not-a-guid", "must be a GUID")]
    public async Task A_report_without_a_proper_transaction_id_is_refused(string? txn, string message)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        var fields = new List<(string, string)> { ("uiid", "x"), ("p_id", p.id.ToString()), ("gems", "0"), ("keys", "0"), ("source", "WHEEL"), ("type", "GEMS"), ("amount", "1") };
        // Null leaves the field out altogether, which has to give a different message from a field
        // that is present but malformed.
        if (txn is not null)
        {
            fields.Add(("txn_id", txn));
        }

        var (status, body) = await server.PostAsync("updateGems", p.token, fields.ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(message, TestServer.Read<StatusAnswer>(body).message);
    }

    /// <summary>
    /// Hands back the running task without awaiting it, so callers can start many reports and await
    /// them together. The amount is signed: negative spends, positive grants.
    /// </summary>
    internal static Task<(HttpStatusCode Status, string Body)> Report(TestServer server, AppInit p, string source, int amount, string txn) =>
        server.PostAsync("updateGems", p.token, ("uiid", "x"), ("p_id", p.id.ToString()), ("gems", "0"), ("keys", "0"), ("source", source), ("type", "GEMS"), ("amount", amount.ToString()), ("txn_id", txn));

    /// <summary>
    /// Compares the expected amounts with the stored balances and, separately, with the sum of the
    /// ledger's changes. The starting balances must be ledger lines themselves: a player who has
    /// done nothing still has to sum to 30 gems and 3 keys.
    /// </summary>
    internal static async Task AssertBalancesEqualLedger(TestServer server, long playerId, int gems, int keys)
    {
        var store = server.Host.Store;
        var balances = await store.GetBalancesAsync(playerId);
        var ledger = await store.GetLedgerAsync(playerId);
        Assert.Equal(((long)gems, (long)keys), (balances.Gems, balances.Keys));
        Assert.Equal(((long)gems, (long)keys), (ledger.Sum(l => l.gems_delta), ledger.Sum(l => l.keys_delta)));
    }
}
