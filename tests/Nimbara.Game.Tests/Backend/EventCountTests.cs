/*
 * Checks two stores of diagnostics kept by the client: counters of analytics events and a log of
 * failed requests. Both are saved under a key in the store, read back at start and sent to the
 * backend in batches. What is sent must neither be lost when the backend refuses it nor take along
 * entries added while the request is in flight. EventCountTests drives this through a
 * BackendHarness, while ErrorLogTests calls the batching of ErrorLog directly.
 */
using Nimbara.APIData;
using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.Backend;

[Collection(GameServicesCollection.Name)]
public sealed class EventCountTests : IDisposable
{
    private readonly List<BackendHarness> _harnesses = [];
    /// <summary>
    /// While false, regEventCounts and logEvent are answered with status 500; registration still
    /// succeeds.
    /// </summary>
    private bool _accept = true;

    public void Dispose()
    {
        foreach (var h in _harnesses) h.Dispose();
    }

    private BackendHarness Start(MemoryKeyValueStore? store = null)
    {
        var h = new BackendHarness(store, handler: r => FakeHttp.PathOf(r) switch
        {
            "registerPlayer" => FakeHttp.Ok(BackendHarness.RegistrationAnswer),
            "regEventCounts" or "logEvent" when !_accept => FakeHttp.Status(500),
            _ => FakeHttp.Ok("{}"),
        });
        _harnesses.Add(h);
        h.Frames(5);
        return h;
    }

    /// <summary>
    /// The filter matches inside the key and ignores case: xDiAlOgx is skipped because it contains
    /// "dialog" in mixed case.
    /// </summary>
    [Theory]
    [InlineData("DIALOGUE_SHOWN")]
    [InlineData("story_Decision_made")]
    [InlineData("xDiAlOgx")]
    public void Dialogue_and_decision_events_are_not_counted(string key)
    {
        var h = Start();
        h.Api.RecordEvent(key, AnalyticsType.FIREBASE, true);
        Assert.Empty(h.Api.EventCounts);
    }

    [Fact]
    public void Reports_count_per_channel_and_outcome_and_are_stored_in_member_order()
    {
        var h = Start();
        h.Api.RecordEvent("SHOP_OPEN", AnalyticsType.FIREBASE, true);
        h.Api.RecordEvent("SHOP_OPEN", AnalyticsType.CUSTOM, false);
        h.Api.RecordEvent("SHOP_OPEN", (AnalyticsType)9, true); // not a channel: counts nothing
        var c = h.Api.EventCounts["SHOP_OPEN"];
        Assert.Equal((7, 1, 1, 0), (c.player_id, c.firebase_success, c.custom_fail, c.custom_success));
        // The stored text is compared whole, so names, order and the zero counts are part of the
        // format. Renaming or moving a member of EventCount fails here.
        Assert.Equal(
            "{\"counts\":[{\"key\":\"SHOP_OPEN\",\"player_id\":7,\"fb_success\":0,\"fb_fail\":0,\"firebase_success\":1,\"firebase_fail\":0," +
            "\"unity_success\":0,\"unity_fail\":0,\"appflyer_success\":0,\"appflyer_fail\":0,\"custom_success\":0,\"custom_fail\":1}]}",
            h.Platform.Store.GetString("evt_cnt"));
    }

    [Fact]
    public void Merging_adds_every_count_and_keeps_the_first_key_and_player()
    {
        // The counts add up member by member, 2 + 3 and 1 + 4, while key and player_id come from
        // the left operand, so the order of the operands matters.
        var sum = new EventCount { key = "A", player_id = 1, custom_success = 2, custom_fail = 1 } + new EventCount { key = "B", player_id = 2, custom_success = 3, custom_fail = 4 };
        Assert.Equal(("A", 1, 5, 5), (sum.key, sum.player_id, sum.custom_success, sum.custom_fail));
    }

    [Fact]
    public void Counts_are_merged_from_the_store_at_start_and_sent_at_a_scene_end()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("evt_cnt", "{\"counts\":[{\"key\":\"OPEN\",\"player_id\":3,\"unity_fail\":2}]}");
        var h = Start(store);
        h.Api.RecordEvent("OPEN", AnalyticsType.UNITY, false);
        // Two failures from the store and the one just recorded make three.
        Assert.Equal(3, h.Api.EventCounts["OPEN"].unity_fail);

        // The scene end sends the batch within the call; no frames run before the request and the
        // emptied map are checked.
        GameEventsManager.OnSceneCompleted?.Invoke("s1", 0, 1);
        var sent = h.Http.To("regEventCounts").Single();
        Assert.Equal(["p_id", "data", "app"], BackendHarness.Names(sent));
        Assert.Contains("\"unity_fail\":3", BackendHarness.Field(sent, "data"));
        Assert.Empty(h.Api.EventCounts);
        Assert.Equal("{\"counts\":[]}", store.GetString("evt_cnt")); // emptied while in flight
    }

    [Fact]
    public void A_failed_send_puts_the_batch_back_added_to_what_was_counted_meanwhile_and_an_empty_map_sends_nothing()
    {
        var h = Start();
        h.Api.SendEventCounts();
        Assert.Empty(h.Http.To("regEventCounts"));

        _accept = false;
        h.Api.RecordEvent("OPEN", AnalyticsType.FACEBOOK, true);
        // The episode end takes the first count out of the map and sends it. The next RecordEvent
        // starts again at one, and the refusal, handled during the frames, adds the batch back: 1
        // + 1 = 2.
        GameEventsManager.OnEpisodeCompleted?.Invoke("s1", 0);
        h.Api.RecordEvent("OPEN", AnalyticsType.FACEBOOK, true);
        h.Frames(3);
        Assert.Equal(2, h.Api.EventCounts["OPEN"].fb_success);
        Assert.Contains("\"fb_success\":2", h.Platform.Store.GetString("evt_cnt"));
    }

    [Fact]
    public void The_error_log_waits_for_registration_and_connectivity_then_is_reported_and_cleared()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("E_LOGS", "{\"logs\":[{\"code\":0,\"url\":\"http://x/old\",\"msg\":\"No network\"}]}");
        var h = Start(store);
        Assert.Equal("http://x/old", h.Api.ErrorLogs.logs[0].url);

        // The start alone leaves the entry in place; within these eleven seconds the conditions
        // for sending are met and the report goes out once.
        h.Advance(11);
        var report = h.Http.To("logEvent").Single();
        Assert.Equal("ERROR_LOG", BackendHarness.Field(report, "a_key"));
        Assert.Equal("{\"logs\":[{\"code\":0,\"url\":\"http://x/old\",\"msg\":\"No network\"}]}", BackendHarness.Field(report, "a_val"));
        h.Frames(3);
        Assert.False(h.Api.ErrorLogs.HasLogs());
        Assert.False(store.HasKey("E_LOGS"));
    }

    [Fact]
    public void A_refused_error_report_keeps_the_log_and_entries_logged_meanwhile_survive_an_accepted_one()
    {
        var h = Start();
        _accept = false;
        h.Http.Handler = r => FakeHttp.PathOf(r) switch
        {
            "logEvent" when !_accept => FakeHttp.Status(500),
            "logEvent" => null, // held: the report is in flight
            "missing" => FakeHttp.Status(404),
            _ => FakeHttp.Ok("{}"),
        };
        h.Api.GetRequest("http://127.0.0.1:9/x/missing", null, null);
        // The 404 is logged first, then its report is refused with a 500 that is logged too, hence
        // the two or more entries checked at the end.
        h.Advance(11);
        Assert.True(h.Api.ErrorLogs.HasLogs()); // the refused report (itself logged) kept everything
        var before = h.Api.ErrorLogs.logs.Count;

        _accept = true;
        // Long enough for the next attempt, which the handler now holds. It contains the entries
        // logged so far and not the one added next.
        h.Advance(4);
        h.Api.GetRequest("http://127.0.0.1:9/x/missing", null, null); // logged while the report is in flight
        h.Frames(2);
        h.Http.ReleaseHeld(_ => FakeHttp.Ok("{}"));
        h.Frames(3);
        // Acceptance removes only the entries that were in the report, so the later one is left.
        // Clearing the whole log would lose it.
        var left = Assert.Single(h.Api.ErrorLogs.logs);
        Assert.EndsWith("/x/missing?app=QN_V2", left.url);
        Assert.True(before >= 2);
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class ErrorLogTests
{
    /// <summary>
    /// No BackendHarness is started here, so the constructor installs a platform itself.
    /// </summary>
    public ErrorLogTests() => new Player.TestPlatform().Install();

    [Fact]
    public void A_long_log_goes_out_in_reports_that_fit_oldest_first()
    {
        var log = new ErrorLog();
        for (var i = 0; i < 2000; i++) log.AddLog(new LogEntry { code = 404, url = $"http://127.0.0.1:9/FileUpload/dp/dp_{i}.jpg", msg = "ProtocolError" });

        var seen = new List<string>();
        // Each pass removes the reported entries from the front. A batch must hold at least one
        // entry, or the loop would not end.
        while (log.HasLogs())
        {
            var json = log.BatchJson(out var count);
            Assert.InRange(json.Length, 1, ErrorLog.MaxReportChars);
            var batch = WireJson.TryDeserialize<ErrorLogs>(json)!;
            // RemoveSent relies on count; if it differed from the entries in the text, some would
            // be dropped unsent or sent twice.
            Assert.Equal(count, batch.logs.Count);
            seen.AddRange(batch.logs.Select(l => l.url));
            log.RemoveSent(count);
        }
        // The batches joined together must give the entries in the order they were added, with
        // none missing or repeated.
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => $"http://127.0.0.1:9/FileUpload/dp/dp_{i}.jpg"), seen);
    }

    [Fact]
    public void A_short_log_goes_whole()
    {
        var log = new ErrorLog();
        log.AddLog(new LogEntry { code = 0, url = "u", msg = "No network" });
        // When everything fits in one report, the batch is the same text as the full log and count
        // covers every entry.
        Assert.Equal(log.ToJson(), log.BatchJson(out var count));
        Assert.Equal(1, count);
    }
}
