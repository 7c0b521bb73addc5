/*
 * Pins down how the client's GET and POST helpers build requests, report failures, retry and
 * delay. Each test replaces the fake transport's handler, issues a call and runs frames or
 * advances the clock. It then checks the callbacks and the recorded requests with their send
 * times. Requests are recorded at the moment of sending, but answers arrive only on a later frame,
 * so tests that look only at a request need no frames. The client also sends requests of its own,
 * which is why test addresses contain a marker such as /x/ to filter by.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Backend;

[Collection(GameServicesCollection.Name)]
public sealed class TransportTests : IDisposable
{
    private readonly BackendHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The separator depends on the address: with a query already there the code follows "&amp;",
    /// without one it follows "?", and with sendVersion false the address is left as it is.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/x/getStoryLists?pID=7", true, "http://127.0.0.1:9/x/getStoryLists?pID=7&app=QN_V2")]
    [InlineData("http://127.0.0.1:9/x/timeNow", true, "http://127.0.0.1:9/x/timeNow?app=QN_V2")]
    [InlineData("http://127.0.0.1:9/x/timeNow", false, "http://127.0.0.1:9/x/timeNow")]
    public void Get_appends_the_application_code_to_the_query(string url, bool sendVersion, string sent)
    {
        string? body = null;
        _h.Http.Handler = _ => FakeHttp.Ok("answer");
        _h.Api.GetRequest(url, t => body = t, null, sendVersion);
        _h.Frames(2);
        Assert.Equal(sent, _h.Http.Sent.Single(s => s.Request.Url.Contains("/x/")).Request.Url);
        Assert.Equal("answer", body);
    }

    [Theory]
    [InlineData(true, new[] { "a", "b", "app" })]
    [InlineData(false, new[] { "a", "b" })]
    public void Post_sends_fields_in_order_then_app(bool sendVersion, string[] names)
    {
        _h.Api.PostRequest("http://127.0.0.1:9/x/p", [new("a", "1"), new("b", "2")], null, null, sendVersion);
        // The newest record is this POST, because sending records it at once and no frame has run
        // in between.
        var r = _h.Http.Sent[^1].Request;
        Assert.Equal("POST", r.Method);
        Assert.Equal(names, BackendHarness.Names(r));
        if (sendVersion) Assert.Equal("QN_V2", BackendHarness.Field(r, "app"));
    }

    [Theory]
    [InlineData(HttpOutcome.ConnectionError, 0, "error: ConnectionError")]
    [InlineData(HttpOutcome.ProtocolError, 503, "error: ProtocolError")]
    [InlineData(HttpOutcome.DataProcessingError, 200, "error: DataProcessingError")]
    public void Failures_reach_the_caller_as_text_and_the_error_log(HttpOutcome outcome, int status, string text)
    {
        var failures = new List<string>();
        _h.Http.Handler = _ => HttpResponse.Failure(outcome, status);
        // The log may already hold entries, so the count taken here is the index at which this
        // call's entry will appear.
        var before = _h.Api.ErrorLogs.logs.Count;
        _h.Api.PostRequest("http://127.0.0.1:9/x/p", [], _ => Assert.Fail("no success"), failures.Add);
        _h.Frames(2);

        Assert.Equal([text], failures);
        var entry = _h.Api.ErrorLogs.logs[before];
        Assert.Equal((status, "http://127.0.0.1:9/x/p", outcome.ToString()), ((int)entry.code, entry.url, entry.msg));
        // The log is also written to the platform's store, not just kept in memory.
        Assert.Contains("http://127.0.0.1:9/x/p", _h.Platform.Store.GetString("E_LOGS"));
    }

    [Fact]
    public void Without_network_the_failure_is_immediate_and_nothing_is_sent()
    {
        _h.Http.IsNetworkReachable = false;
        var sentBefore = _h.Http.Sent.Count;
        var failures = new List<string>();
        // With no retries allowed the GET gives up at once; both failures are checked without
        // running a frame, so the callbacks must come from inside the calls.
        _h.Api.SendGetRequest("http://127.0.0.1:9/x/g", null, failures.Add, retries: 0);
        _h.Api.SendPostRequest("http://127.0.0.1:9/x/p", [], null, failures.Add);

        Assert.Equal(["error: No network", "error: No network"], failures);
        Assert.Equal(sentBefore, _h.Http.Sent.Count);
        var last = _h.Api.ErrorLogs.logs[^1];
        // The POST was called second, so its entry is the last; code 0 stands here because no HTTP
        // status was received.
        Assert.Equal((0L, "http://127.0.0.1:9/x/p", "No network"), (last.code, last.url, last.msg));
    }

    [Fact]
    public void A_failing_get_with_three_retries_is_tried_four_times_with_pauses_of_one_to_two_seconds()
    {
        _h.Advance(1);
        _h.Http.Handler = r => r.Url.Contains("/x/g") ? FakeHttp.Status(500) : FakeHttp.Ok("{}");
        var failures = new List<string>();
        _h.Api.SendGetRequest("http://127.0.0.1:9/x/g", _ => Assert.Fail("no success"), failures.Add, retries: 3);
        // Long enough for the whole series: three pauses of at most about 2.11 seconds come to
        // less than 6.4.
        _h.Advance(10);

        var times = _h.Http.Sent.Where(s => s.Request.Url.Contains("/x/g")).Select(s => s.Time).ToList();
        Assert.Equal(4, times.Count);
        // Pairs each send time with the next, so four attempts give three gaps to check.
        foreach (var (a, b) in times.Zip(times.Skip(1)))
            Assert.InRange(b - a, 1.0, 2.0 + 0.11); // the pause, plus the answer's frame and the clock's frame
        Assert.Equal(["error: ProtocolError"], failures);
    }

    [Fact]
    public void A_retry_that_succeeds_reaches_only_the_success_callback()
    {
        var attempts = 0;
        // The counter rises only for the tested address, because other requests are answered
        // before it is reached. Attempts 1 and 2 are refused and attempt 3 succeeds.
        _h.Http.Handler = r => !r.Url.Contains("/x/g") ? FakeHttp.Ok("{}") : ++attempts < 3 ? FakeHttp.Refused : FakeHttp.Ok("third");
        var results = new List<string>();
        _h.Api.SendGetRequest("http://127.0.0.1:9/x/g", t => results.Add("ok " + t), f => results.Add(f), retries: 3);
        _h.Advance(10);
        // The two refused attempts must not reach the failure callback, which would have added to
        // the same list.
        Assert.Equal(["ok third"], results);
    }

    [Fact]
    public void A_get_with_a_delay_waits_before_sending()
    {
        _h.Advance(1);
        var start = _h.Runtime.Clock.RealTime;
        _h.Api.GetRequest("http://127.0.0.1:9/x/late", null, null, true, delay: 2);
        // At 1.5 seconds the request must still be waiting; one more second passes the 2-second
        // mark.
        _h.Advance(1.5);
        Assert.Empty(_h.Http.To("late"));
        _h.Advance(1);
        Assert.InRange(_h.Http.To("late").Count(), 1, 1);
        var waited = _h.Http.Sent.Single(s => s.Request.Url.Contains("/late")).Time - start;
        // The lower bound allows for floating-point error, the upper one for the send falling on
        // the first frame after the delay.
        Assert.True(waited >= 2.0 - 1e-6 && waited <= 2.1, $"waited {waited}");
    }
}
