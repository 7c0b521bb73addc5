/*
 * Checks that a paid answer is kept only when the request names the transaction of a gem spend
 * that fits it. WriteStory lays down a story with known prices, Spend books the ledger movement,
 * PaidAnswer asks for the answer with the same transaction id, and PaidList reads back what was
 * kept. The story has to be on disk, and the spend booked, before the answer is asked for. The
 * refusal test walks a table of cases on one server, with a new player for each.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>A paid answer is recorded only against the gem spend that paid for it: this player's, of the answer's price, used once.</summary>
public sealed class PaidAnswerTests
{
    // Story "paid", episode 0: decisions "Park_Decision_7" and "Cafe_Decision_8" whose answers 1 cost 5 gems, and a
    // ring for 3 gems in the item picker.
    // Episode 1 asks "Park_Decision_7" again.
    internal static void WriteStory(TestServer server)
    {
        // Both tests here call this with the server already running, so the prices have to be
        // picked up from disk after its start.
        var uploads = Path.Combine(server.Folder, "content", "uploads", "paid");
        Directory.CreateDirectory(Path.Combine(uploads, "e1"));
        Directory.CreateDirectory(Path.Combine(uploads, "e2"));
        // The position in allEpisodeIDs is the number sent as e_id: "0" stands for e1 and "1" for
        // e2.
        File.WriteAllText(Path.Combine(uploads, "Story.txt"), """{"ID":"paid","allEpisodeIDs":["e1","e2"]}""");
        File.WriteAllText(Path.Combine(uploads, "e2", "Data.txt"), """
            {"ID":"e2","allSceneData":[{"ID":"sc0","allIndexes":["Park_Decision_7"],
              "allDMQs":[{"ID":"Park_Decision_7","DecisionQuestion":{"English":"Which way?"},"allOptions":[
                {"Statement":{"English":"Walk"},"OptionCost":0,"index":0},{"Statement":{"English":"Ride"},"OptionCost":5,"index":1}]}]}]}
            """);
        // An answer is named by the number that ends the decision's ID and the option's index, so
        // "7_1" is Ride and "8_1" is Champagne, at 5 gems each. The ring is asked for as
        // "ITEM_ring.png". Options with index 0 cost nothing.
        File.WriteAllText(Path.Combine(uploads, "e1", "Data.txt"), """
            {"ID":"e1","allSceneData":[{"ID":"sc0","allIndexes":["d1","Park_Decision_7"],
              "allDialogueData":[{"ID":"d1","isNarrator":true,"Dialogue":{"English":"A ring."},"itemsChoice":[{"id":"ring.png","cost":3}]}],
              "allDMQs":[{"ID":"Park_Decision_7","DecisionQuestion":{"English":"Which way?"},"allOptions":[
                {"Statement":{"English":"Walk"},"OptionCost":0,"index":0},{"Statement":{"English":"Ride"},"OptionCost":5,"index":1}]},
                {"ID":"Cafe_Decision_8","DecisionQuestion":{"English":"What to drink?"},"allOptions":[
                {"Statement":{"English":"Tea"},"OptionCost":0,"index":0},{"Statement":{"English":"Champagne"},"OptionCost":5,"index":1}]}]}]}
            """);
    }

    /// <summary>
    /// The sign of the amount decides the direction: -5 spends and 5 adds. The gems and keys fields
    /// are sent as 0 although a new player holds 30 and 3; the 22 gems asserted after two spends
    /// show that the balance follows the amount.
    /// </summary>
    internal static Task<(HttpStatusCode Status, string Body)> Spend(TestServer server, AppInit p, string source, int amount, string txn) =>
        server.PostAsync("updateGems", p.token, ("uiid", "x"), ("p_id", p.id.ToString()), ("gems", "0"), ("keys", "0"), ("source", source), ("type", "GEMS"), ("amount", amount.ToString()), ("txn_id", txn));

    /// <summary>
    /// A null txn leaves the field out of the form altogether, which is a different case from
    /// sending a malformed id.
    /// </summary>
    internal static Task<(HttpStatusCode Status, string Body)> PaidAnswer(TestServer server, AppInit p, string option, string? txn, string episode = "0")
    {
        var fields = new List<(string, string)> { ("p_id", p.id.ToString()), ("s_id", "paid"), ("o_id", option), ("e_id", episode), ("sc", "0") };
        if (txn is not null) fields.Add(("txn_id", txn));
        return server.PostAsync("savePaidOption", p.token, fields.ToArray());
    }

    /// <summary>
    /// Reads episode 0 only. The body is a comma-separated list, and empty when no answer is
    /// recorded.
    /// </summary>
    private static async Task<string> PaidList(TestServer server, AppInit p) =>
        (await server.PostAsync("getPaidOption", p.token, ("p_id", p.id.ToString()), ("s_id", "paid"), ("e_id", "0"))).Body;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_paid_answer_is_recorded_with_its_spend_and_a_resend_is_answered_the_same_way(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        WriteStory(server);
        var p = await server.RegisterAsync();
        var decision = TestServer.NewTxn();
        var ring = TestServer.NewTxn();
        // Both spends are booked before an answer is asked for: 30 - 5 - 3 leaves the 22 gems
        // checked at the end.
        Assert.Equal(HttpStatusCode.OK, (await Spend(server, p, "DECISION", -5, decision)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Spend(server, p, "ITEM_ring.png", -3, ring)).Status);

        // Sent twice for an answer whose first answer was lost, and twice at once: recorded once, the same answer each time.
        var answers = await Task.WhenAll(PaidAnswer(server, p, "7_1", decision), PaidAnswer(server, p, "7_1", decision), PaidAnswer(server, p, "ITEM_ring.png", ring));
        // The two simultaneous requests for 7_1 share one transaction id, so a repeat of the same
        // answer must not be taken for a second use of the spend.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        Assert.Equal(HttpStatusCode.OK, (await PaidAnswer(server, p, "7_1", decision)).Status);
        // Three requests for 7_1 in all leave a single entry.
        Assert.Equal("7_1,ITEM_ring.png", await PaidList(server, p));
        // Recording an answer never moves the balance: the spend did, once.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 22, 3);
    }

    // Each case: how the transaction id is prepared, the answer asked for, the status and a part of the reason.
    private static readonly (string Case, string Option, int Status, string Reason)[] Refusals =
    [
        ("none", "7_1", 400, "a paid answer is recorded only with the transaction id of the gem spend that paid for it"),
        ("not-a-guid", "7_1", 400, "must be a GUID"),
        ("unspent", "7_1", 409, "no gem spend with this transaction id"),
        ("cheap", "7_1", 422, "does not pay for this answer"), // a spend of 1 gem for a 5-gem answer
        ("wheel", "7_1", 422, "does not pay for this answer"), // a prize, not a spend
        ("other", "7_1", 422, "another player's"),
        ("used", "8_1", 422, "already paid for another answer"), // the spend that paid for 7_1
        ("unknown", "9_1", 422, "has no paid answer \"9_1\""),
    ];

    [Theory, OnSqlite, OnPostgres]
    public async Task A_paid_answer_without_a_matching_spend_is_refused_with_its_reason(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        WriteStory(server);
        foreach (var (txnCase, option, status, reason) in Refusals)
        {
            // A new player and a new transaction id for each row keep the spends and answers of
            // one case out of the next.
            var p = await server.RegisterAsync();
            var txn = TestServer.NewTxn();
            // Two cases have no branch: "unspent" sends a well-formed id under which nothing was
            // booked, and "none" sends no id at all.
            switch (txnCase)
            {
                case "not-a-guid": txn = "not-a-guid"; break;
                case "cheap": await Spend(server, p, "DECISION", -1, txn); break;
                case "wheel": await Spend(server, p, "WHEEL", 5, txn); break;
                // The spend has the right price and source but belongs to a second player
                // registered on the spot, so only the owner is wrong.
                case "other": await Spend(server, await server.RegisterAsync(), "DECISION", -5, txn); break;
                // The spend is good for a 5-gem answer, so the refusal comes from "9_1", which no
                // decision in the story offers.
                case "unknown": await Spend(server, p, "DECISION", -5, txn); break;
                // The first answer uses up the spend. The 8_1 asked for next costs the same 5
                // gems, so the price fits and only the reuse is refused.
                case "used":
                    await Spend(server, p, "DECISION", -5, txn);
                    Assert.Equal(HttpStatusCode.OK, (await PaidAnswer(server, p, "7_1", txn)).Status);
                    break;
            }

            var (code, body) = await PaidAnswer(server, p, option, txnCase == "none" ? null : txn);
            // The case name stands in both tuples so that a failure message shows which row of the
            // table broke.
            Assert.Equal((txnCase, status), (txnCase, (int)code));
            Assert.Contains(reason, TestServer.Read<StatusAnswer>(body).message);
            // A refusal must leave the list alone: "used" keeps the 7_1 recorded during its
            // preparation, and the other cases stay empty.
            Assert.Equal(txnCase == "used" ? "7_1" : "", await PaidList(server, p));
        }
    }
}
