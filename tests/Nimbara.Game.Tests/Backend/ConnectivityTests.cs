/*
 * Exercises the client's periodic health probe and the popup that reports a lost connection. The
 * constructor starts a BackendHarness on a fake backend and runs a few frames, so the first probe
 * has already succeeded when a test begins. Tests then flip _online, move the harness's time
 * forward and read the outcome from Api, the sent requests and the open popups.
 */
namespace Nimbara.Game.Tests.Backend;

[Collection(GameServicesCollection.Name)]
public sealed class ConnectivityTests : IDisposable
{
    /// <summary>
    /// Read by the handler on each health request, so a change takes effect at the next probe.
    /// </summary>
    private bool _online = true;
    private readonly BackendHarness _h;

    public ConnectivityTests()
    {
        _h = new BackendHarness(handler: r => FakeHttp.PathOf(r) switch
        {
            "health" => _online ? FakeHttp.Ok("ok") : FakeHttp.Refused,
            "registerPlayer" => FakeHttp.Ok(BackendHarness.RegistrationAnswer),
            _ => FakeHttp.Ok("{}"),
        });
        _h.Frames(5);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_checker_probes_the_health_address_every_ten_seconds_without_app()
    {
        Assert.True(_h.Api.HasConnectivity);
        // Probes fall at 0, 10 and 20 seconds, so 25 seconds see three of them.
        _h.Advance(25);
        var probes = _h.Http.Sent.Where(s => FakeHttp.PathOf(s.Request) == "health").ToList();
        Assert.Equal(3, probes.Count);
        Assert.All(probes, p => Assert.Equal("http://127.0.0.1:9/health", p.Request.Url));
        Assert.All(probes, p => Assert.Null(p.Request.Headers));
    }

    [Fact]
    public void Five_failed_probes_show_one_popup_and_the_next_success_closes_it()
    {
        // The first probe (at start) succeeded; the next four, ten seconds apart, fail.
        _online = false;
        _h.Advance(41);
        Assert.False(_h.Api.HasConnectivity);
        Assert.Equal(4, _h.Api.ProbeFailures);
        Assert.Empty(_h.OpenPopups);

        _h.Advance(10);
        var popup = Assert.Single(_h.OpenPopups);
        Assert.Equal(("Network Error", "Something went wrong.\nPlease try again later.", "Close"), (popup.Title, popup.Description, popup.SingleButtonText));
        var report = Assert.Single(_h.Http.To("logEvent"));
        Assert.Equal(("CONNECT_ERROR", "No connectivity found"), (BackendHarness.Field(report, "a_key"), BackendHarness.Field(report, "a_val")));

        // The probes at 60, 70 and 80 seconds fail too, which brings the failures to eight, yet
        // neither a second popup nor a second report may follow.
        _h.Advance(30);
        Assert.Single(_h.OpenPopups);
        Assert.Single(_h.Http.To("logEvent"));

        _online = true;
        _h.Advance(10);
        Assert.Empty(_h.OpenPopups);
        Assert.True(_h.Api.HasConnectivity);
        Assert.Equal(0, _h.Api.ProbeFailures);
        // Every failed probe is in the error log.
        Assert.Equal(8, _h.Api.ErrorLogs.logs.Count(l => l.url.EndsWith("/health", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, 0)]   // the network is there: closing the box only closes it
    [InlineData(false, 1)]  // no network at all: closing quits
    public void Closing_the_connectivity_popup_quits_only_without_network(bool reachable, int quits)
    {
        _online = false;
        // Five probes fail, at 10 to 50 seconds, which is what opens the popup.
        _h.Advance(51);
        var popup = Assert.Single(_h.OpenPopups);
        _h.Http.IsNetworkReachable = reachable;
        popup.PressCloseButton();
        Assert.Equal(quits, _h.Platform.Device.QuitCount);
        Assert.Empty(_h.OpenPopups);
    }

    [Fact]
    public void Restarting_the_checker_leaves_one_running()
    {
        _h.Api.StartPing();
        _h.Api.StartPing();
        // Counted after both restarts: the next 10.5 seconds hold one tick per running checker, so
        // a leftover checker would raise the difference above one.
        var before = _h.Http.To("health").Count();
        _h.Advance(10.5);
        Assert.Equal(1, _h.Http.To("health").Count() - before);
    }
}
