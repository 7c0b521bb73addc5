/*
 * Covers what the client sends and holds back while it has no player id, and that a second client
 * gives way to the first. The unregistered state is made by a handler that returns null for
 * registerPlayer, which leaves that request held for the whole test. The second class uses the
 * harness's default answers instead.
 */
namespace Nimbara.Game.Tests.Backend;

/// <summary>The client before its registration has been answered: player id 0.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class UnregisteredTests : IDisposable
{
    private readonly BackendHarness _h = new(handler: r => FakeHttp.PathOf(r) == "registerPlayer" ? null : FakeHttp.Ok("{}"));

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Story_lists_carry_only_the_application_code()
    {
        _h.Api.GetLists(null, null);
        Assert.EndsWith("/getStoryLists?app=QN_V2", _h.Http.To("getStoryLists").Single().Url);
    }

    /// <summary>
    /// The two calls refuse differently: the event reports false to its caller, while the claim
    /// calls neither callback. The frames give a wrongly sent request time to be answered and show
    /// up in the list.
    /// </summary>
    [Fact]
    public void Events_and_claims_send_nothing_without_a_player_or_an_invitation_code()
    {
        var results = new List<string>();
        _h.Api.LogEvent("K", "V", ok => results.Add("event " + ok));
        PlayerData.InviteCode = "";
        _h.Api.ClaimInviteRegisterReward(ok => results.Add("claim " + ok), e => results.Add("claim " + e));
        _h.Frames(3);
        Assert.Equal(["event False"], results);
        Assert.Empty(_h.Http.To("logEvent"));
        Assert.Empty(_h.Http.To("claimInvite"));
    }

    [Fact]
    public void Requests_before_registration_name_player_zero_and_carry_no_token()
    {
        _h.Api.UpdateCharData("s1", 1, 2, 3, 4);
        var r = _h.Http.To("updateCharData").Single();
        Assert.Equal("0", BackendHarness.Field(r, "p_id"));
        // The token comes with registration, so until then the request has no header collection at
        // all.
        Assert.Null(r.Headers);
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly BackendHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_second_client_destroys_itself_and_the_first_stays_the_instance()
    {
        var second = _h.Runtime.PersistentScene.CreateRoot("APIManager2").AddComponent<APIManager>();
        // Destruction shows as soon as AddComponent returns, before any frame has run.
        Assert.True(second.IsDestroyed);
        Assert.Same(_h.Api, APIManager.Instance);
        _h.Frames(3);
        // Frames have run by now, so a registration from the second client would have been
        // recorded as well.
        Assert.Single(_h.Http.To("registerPlayer"));
    }
}
