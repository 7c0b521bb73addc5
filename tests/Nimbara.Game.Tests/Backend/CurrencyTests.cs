/*
 * Checks how changes to gems and keys are reported to the backend, queued when a report fails and
 * sent again later. A test starts one or more BackendHarness clients on a fake backend, changes
 * PlayerData, reports through UpdateAmounts or the event bus, then runs frames or time so that
 * answers and the resending take effect. A restart is played by stopping one client and starting
 * another on the same stores. PlayerData and GameEventsManager are static, so the class belongs to
 * the GameServicesCollection, whose tests xUnit does not run in parallel with one another.
 */
using Nimbara.APIData;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Backend;

[Collection(GameServicesCollection.Name)]
public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// Holds the harnesses a test has started, since the restart tests run two; Dispose closes them
    /// even when an assertion fails.
    /// </summary>
    private readonly List<BackendHarness> _harnesses = [];
    /// <summary>
    /// Backend reads this on each request, so a test can refuse the first attempt and accept the
    /// resend without changing the handler.
    /// </summary>
    private bool _acceptReports = true;

    public void Dispose()
    {
        foreach (var h in _harnesses) h.Dispose();
    }

    /// <summary>A backend that answers reports with the balances it was told, plus what it is set to add.</summary>
    private HttpResponse? Backend(HttpRequest r) => FakeHttp.PathOf(r) switch
    {
        "registerPlayer" => FakeHttp.Ok(BackendHarness.RegistrationAnswer),
        "updateGems" when !_acceptReports => FakeHttp.Refused,
        "updateGems" => FakeHttp.Ok($"{{\"g\":{BackendHarness.Field(r, "gems")},\"k\":{BackendHarness.Field(r, "keys")}}}"),
        _ => FakeHttp.Ok("{}"),
    };

    /// <summary>
    /// The five frames let the registration finish, after which the player has id 7, 20 gems and 3
    /// keys; the numbers in the tests build on these. Passing the stores of an earlier harness
    /// makes the new one a second run on the same device.
    /// </summary>
    private BackendHarness Start(MemoryKeyValueStore? store = null, MemoryFileStore? files = null)
    {
        var h = new BackendHarness(store, files, Backend);
        _harnesses.Add(h);
        h.Frames(5);
        return h;
    }

    /// <summary>
    /// With amount2 at zero the type2 and amount2 fields are left out; otherwise type2 is the
    /// currency that type is not. The names are compared in order, so moving a field in the report
    /// fails the test as well.
    /// </summary>
    [Theory]
    [InlineData(ShopType.KEYS, 2, 0, new[] { "uiid", "p_id", "gems", "keys", "source", "type", "amount", "txn_id", "app" }, "KEYS", null)]
    [InlineData(ShopType.GEMS, 10, 5, new[] { "uiid", "p_id", "gems", "keys", "source", "type", "amount", "type2", "amount2", "txn_id", "app" }, "GEMS", "KEYS")]
    [InlineData(ShopType.KEYS, 1, 4, new[] { "uiid", "p_id", "gems", "keys", "source", "type", "amount", "type2", "amount2", "txn_id", "app" }, "KEYS", "GEMS")]
    public void A_report_names_the_second_currency_only_when_there_is_one(ShopType type, int amount, int amount2, string[] names, string typeName, string? type2)
    {
        var h = Start();
        h.Api.UpdateAmounts("WHEEL", type, amount, amount2);
        var r = h.Http.To("updateGems").Single();
        Assert.Equal(names, BackendHarness.Names(r));
        Assert.Equal((typeName, amount.ToString()), (BackendHarness.Field(r, "type"), BackendHarness.Field(r, "amount")));
        if (type2 is not null) Assert.Equal((type2, amount2.ToString()), (BackendHarness.Field(r, "type2"), BackendHarness.Field(r, "amount2")));
        Assert.True(Guid.TryParse(BackendHarness.Field(r, "txn_id"), out _));
        // The balances are still 20 and 3 although an amount was reported: UpdateAmounts sends
        // what PlayerData holds and does not add the amount itself. Callers change PlayerData
        // first.
        Assert.Equal(("device-1", "7", "20", "3"), (BackendHarness.Field(r, "uiid"), BackendHarness.Field(r, "p_id"), BackendHarness.Field(r, "gems"), BackendHarness.Field(r, "keys")));
    }

    [Fact]
    public void A_local_change_on_the_bus_is_reported_with_the_new_balances_and_the_answer_replaces_them()
    {
        var h = Start();
        // The balance is changed before the event is raised, so the report carries 20 - 5 = 15.
        PlayerData.Gems -= 5;
        GameEventsManager.UpdateDataOnServer?.Invoke("DECISION", ShopType.GEMS, -5, 0);
        var r = h.Http.To("updateGems").Single();
        Assert.Equal(("15", "DECISION", "-5"), (BackendHarness.Field(r, "gems"), BackendHarness.Field(r, "source"), BackendHarness.Field(r, "amount")));
        h.Http.Handler = _ => FakeHttp.Ok("{\"g\":14,\"k\":9}");
        h.Frames(3);
        // The answer above was already posted with the old handler; a second report takes the new one.
        GameEventsManager.UpdateDataOnServer?.Invoke("DECISION", ShopType.GEMS, -1, 0);
        h.Frames(3);
        // PlayerData held 15 gems and 3 keys; both now come from the answer, including the keys,
        // which the report did not change.
        Assert.Equal((14, 9), (PlayerData.Gems, PlayerData.Keys));
    }

    [Fact]
    public void A_failed_report_is_queued_enciphered_and_resent_once_connected_without_changing_the_balances_twice()
    {
        var h = Start();
        _acceptReports = false;
        PlayerData.Gems -= 5;
        // Nullable so that a callback that never ran (null) fails the assertion below instead of
        // passing as false.
        bool? done = null;
        var saves = h.Platform.Store.SaveCount;
        h.Api.UpdateAmounts("DECISION", ShopType.GEMS, -5, 0, ok => done = ok);
        h.Frames(3);

        Assert.False(done);
        var queued = Assert.Single(h.Api.FailedTransactions);
        Assert.Equal(("DECISION", "GEMS", -5, 0), (queued.source, queued.type, queued.amount, queued.amount2));
        Assert.Equal(1, h.Api.LocalFailTransactionCount);
        Assert.True(h.Platform.Store.SaveCount > saves); // flushed, not only held in memory
        var stored = h.Platform.Store.GetString("fts");
        Assert.DoesNotContain("DECISION", stored);
        Assert.Contains("DECISION", AesEncryptor.DecryptString(stored));

        _acceptReports = true;
        // Six seconds give the background sender time to find the queue and send it again.
        h.Advance(6);
        var reports = h.Http.To("updateGems").ToList();
        Assert.Equal(2, reports.Count);
        // The resend keeps the id of the first attempt, so both requests stand for one
        // transaction.
        Assert.Equal(BackendHarness.Field(reports[0], "txn_id"), BackendHarness.Field(reports[1], "txn_id"));
        Assert.Equal("15", BackendHarness.Field(reports[1], "gems")); // the change is not applied again
        Assert.Equal(15, PlayerData.Gems);
        Assert.Empty(h.Api.FailedTransactions);
        Assert.Equal(0, h.Api.LocalFailTransactionCount);
        // An emptied queue is written back as an empty list, so a later start finds nothing to
        // replay.
        Assert.Equal("{\"t\":[]}", AesEncryptor.DecryptString(h.Platform.Store.GetString("fts")));
    }

    /// <summary>
    /// The queued amounts are added to the balances from the new registration. In the second case
    /// type is KEYS, so amount goes to the keys, 3 + 2 = 5, and amount2 to the gems, 20 + 3 = 23.
    /// </summary>
    [Theory]
    [InlineData("GEMS", 5, 0, 25, 3)]
    [InlineData("KEYS", 2, 3, 23, 5)] // keys first, gems second
    public void A_queue_left_by_an_earlier_run_is_applied_once_after_a_restart_then_resent(string type, int amount, int amount2, int gems, int keys)
    {
        var first = Start();
        _acceptReports = false;
        first.Api.UpdateAmounts("CHAPTER_COMPLETE", type == "GEMS" ? ShopType.GEMS : ShopType.KEYS, amount, amount2);
        first.Frames(3);
        var txn = first.Api.FailedTransactions.Single().txn_id;
        first.StopClient();

        // A new run on the same device: the registration refills the balances (20 gems, 3 keys), then the sender replays.
        _acceptReports = true;
        var second = Start(first.Platform.Store, first.Platform.Files);
        second.Advance(6);
        // Single also shows that the replay goes out once; the second harness has its own request
        // list, without the first run's attempt.
        var resent = second.Http.To("updateGems").Single();
        Assert.Equal(txn, BackendHarness.Field(resent, "txn_id"));
        Assert.Equal((gems.ToString(), keys.ToString()), (BackendHarness.Field(resent, "gems"), BackendHarness.Field(resent, "keys")));
        Assert.Equal((gems, keys), (PlayerData.Gems, PlayerData.Keys));
        Assert.Empty(second.Api.FailedTransactions);
    }

    [Fact]
    public void A_queued_change_survives_a_restart_on_the_disk_stores()
    {
        var folder = Path.Combine(Path.GetTempPath(), "nimbara-queue-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Called once per harness, so each run opens new store objects on the same folder.
            // What the second run knows of the queue can only have come from the disk.
            TestPlatform OnDisk(IHttpClient http) => new(http, diskStore: new FileKeyValueStore(Path.Combine(folder, "prefs.json")), diskFiles: new DiskFileStore(Path.Combine(folder, "data")));
            var first = new BackendHarness(handler: Backend, platform: OnDisk);
            _harnesses.Add(first);
            first.Frames(5);
            _acceptReports = false;
            first.Api.UpdateAmounts("DECISION", ShopType.GEMS, -5, 0);
            first.Frames(3);
            var txn = first.Api.FailedTransactions.Single().txn_id;
            first.StopClient(); // no save on the way out: the queue must already be on disk

            _acceptReports = true;
            var second = new BackendHarness(handler: Backend, platform: OnDisk);
            _harnesses.Add(second);
            second.Advance(6);
            var resent = second.Http.To("updateGems").Single();
            // The registration gives 20 gems again and the queued -5 is applied to them, so the
            // resend reports 15.
            Assert.Equal((txn, "15"), (BackendHarness.Field(resent, "txn_id"), BackendHarness.Field(resent, "gems")));
            Assert.DoesNotContain("DECISION", File.ReadAllText(Path.Combine(folder, "prefs.json")));
        }
        finally
        {
            // A folder that cannot be deleted must not hide the outcome of the test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_sender_waits_for_connectivity_and_sends_in_order_one_at_a_time()
    {
        // Both flags are captured by the handler and read on each request. A null answer leaves
        // the request held until ReleaseHeld answers it.
        var healthy = false;
        var hold = false;
        var h = new BackendHarness(handler: r => FakeHttp.PathOf(r) switch
        {
            "health" => healthy ? FakeHttp.Ok("ok") : FakeHttp.Refused,
            "updateGems" when hold => null,
            _ => Backend(r),
        });
        _harnesses.Add(h);
        h.Frames(5);
        _acceptReports = false;
        h.Api.UpdateAmounts("WHEEL", ShopType.GEMS, 1, 0);
        h.Api.UpdateAmounts("WHEEL", ShopType.GEMS, 2, 0);
        h.Api.UpdateAmounts("WHEEL", ShopType.GEMS, 3, 0);
        h.Frames(3);
        Assert.Equal([1, 2, 3], h.Api.FailedTransactions.Select(t => t.amount));

        _acceptReports = true;
        h.Advance(20);
        Assert.False(h.Api.HasConnectivity);
        Assert.Equal(3, h.Http.To("updateGems").Count()); // nothing is re-sent while offline

        healthy = true;
        hold = true;
        // Probes are ten seconds apart, so one succeeds within this time and the rest is left for
        // the sender to start.
        h.Advance(14);
        Assert.True(h.Api.HasConnectivity);
        // Three first attempts and one resend. The resend is held, and the other two entries must
        // wait for its answer.
        Assert.Equal(4, h.Http.To("updateGems").Count()); // one report in flight at a time
        // Each release answers the report in flight, and the frames after it let the sender post
        // the next, so three rounds empty the queue.
        for (var i = 0; i < 3; i++)
        {
            h.Http.ReleaseHeld(r => Backend(r)!);
            h.Frames(3);
        }
        // Skip(3) passes over the refused first attempts and leaves the resends in queue order.
        Assert.Equal(["1", "2", "3"], h.Http.To("updateGems").Skip(3).Select(r => BackendHarness.Field(r, "amount")));
        Assert.Empty(h.Api.FailedTransactions);
    }

    [Fact]
    public void Reports_answered_out_of_order_end_with_the_balances_read_again()
    {
        var h = Start();
        var hold = true;
        h.Http.Handler = r => FakeHttp.PathOf(r) switch
        {
            "updateGems" when hold => null,
            "getData" => FakeHttp.Ok("{\"g\":35,\"k\":3}"),
            _ => Backend(r),
        };
        // Both reports are held, so they are in flight together and neither answer alone can be
        // taken as final. The figures behave like a backend balance of 30: +10 gives 40, -5 gives
        // 25, and both give the 35 that getData returns.
        h.Api.UpdateAmounts("WHEEL", ShopType.GEMS, 10, 0);
        h.Api.UpdateAmounts("DECISION", ShopType.GEMS, -5, 0);
        hold = false;
        // Each answer carries the balances its own report saw: the older one arrives last.
        h.Http.ReleaseHeld(r => FakeHttp.Ok(BackendHarness.Field(r, "source") == "WHEEL" ? "{\"g\":40,\"k\":3}" : "{\"g\":25,\"k\":3}"));
        h.Frames(4);
        Assert.Single(h.Http.To("getData"));
        Assert.Equal(35, PlayerData.Gems);

        h.Api.UpdateAmounts("WHEEL", ShopType.GEMS, 1, 0); // alone: its answer is the truth, nothing more is asked
        h.Frames(4);
        Assert.Single(h.Http.To("getData"));
    }

    /// <summary>
    /// A dropped report leaves the queue empty and takes the balances in the refusal, 4 gems and 1
    /// key. A kept one stays queued and leaves the local change standing: 20 - 50 = -30 gems and 3
    /// keys.
    /// </summary>
    [Theory]
    [InlineData(409, true)]  // more than the balance
    [InlineData(400, true)]  // a change the backend's rules never allow
    [InlineData(401, false)] // a stale token may pass after the next registration
    [InlineData(503, false)]
    public void A_report_the_backend_refuses_for_good_is_dropped_and_its_balances_taken(int status, bool dropped)
    {
        var h = Start();
        h.Http.Handler = r => FakeHttp.PathOf(r) == "updateGems"
            ? new HttpResponse(HttpOutcome.ProtocolError, status, "{\"message\":\"no\",\"g\":4,\"k\":1}", [])
            : Backend(r);
        PlayerData.Gems -= 50;
        bool? done = null;
        h.Api.UpdateAmounts("DECISION", ShopType.GEMS, -50, 0, ok => done = ok);
        h.Frames(3);
        // The callback reports failure in either case; dropped and queued differ only in the queue
        // and the balances.
        Assert.False(done);
        Assert.Equal(dropped ? 0 : 1, h.Api.FailedTransactions.Count);
        Assert.Equal(dropped ? (4, 1) : (-30, 3), (PlayerData.Gems, PlayerData.Keys));
    }

    [Fact]
    public void A_report_made_without_network_is_queued()
    {
        var h = Start();
        h.Http.IsNetworkReachable = false;
        h.Api.UpdateAmounts("WHEEL", ShopType.KEYS, 1, 0);
        // No frames run before this check, so the entry has to be queued within the call itself,
        // without waiting for a request to fail.
        Assert.Equal("KEYS", Assert.Single(h.Api.FailedTransactions).type);
        Assert.Equal("No network", h.Api.ErrorLogs.logs[^1].msg);
    }

    [Theory]
    [InlineData("not base64")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void An_unreadable_stored_queue_is_moved_aside_and_does_not_stop_the_start(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("fts", stored);
        var h = Start(store);
        h.Advance(6);
        Assert.True(h.Api.IsReady);
        // The value is kept unchanged under another key and the old key is removed, so the next
        // start does not meet it again.
        Assert.False(store.HasKey("fts"));
        Assert.Equal(stored, store.GetString("fts_unreadable"));
        Assert.Empty(h.Http.To("updateGems"));
    }

    /// <summary>
    /// An answer that cannot be parsed passes false to the callback, keeps the registration's 20
    /// gems and 3 keys, and adds an entry to the error log.
    /// </summary>
    [Theory]
    [InlineData("{\"g\":50,\"k\":2}", true, 50, 2)]
    [InlineData("<html>oops</html>", false, 20, 3)]
    public void Balances_refresh_only_from_a_readable_answer(string answer, bool ok, int gems, int keys)
    {
        var h = Start();
        h.Http.Handler = r => FakeHttp.PathOf(r) == "getData" ? FakeHttp.Ok(answer) : Backend(r);
        bool? result = null;
        h.Api.GetPlayerData(done => result = done);
        h.Frames(3);
        Assert.Equal(ok, result);
        Assert.Equal((gems, keys), (PlayerData.Gems, PlayerData.Keys));
        if (!ok) Assert.Contains(h.Api.ErrorLogs.logs, l => l.url.EndsWith("/getData", StringComparison.Ordinal) && l.msg == "Invalid format");
    }
}
