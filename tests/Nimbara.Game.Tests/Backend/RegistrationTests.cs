/*
 * Exercises the client's registration from the request it sends to the state it leaves behind,
 * with scripted answers in place of a backend. Each test scripts the answers through Start, which
 * builds a harness whose client is not yet running, then calls StartClient and runs frames so that
 * posted answers are delivered. Assertions then read the recorded requests, the static player
 * state and the open popups. Anything the registration request should carry must be set between
 * Start and StartClient.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Backend;

/// <summary>
/// PlayerData, PlayerToken and APIManager hold static state, and xUnit does not run tests of one
/// collection in parallel, so these tests cannot overwrite each other's player.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class RegistrationTests : IDisposable
{
    /// <summary>
    /// Null until Start has run; xUnit makes a new instance of the class for each test case, so a
    /// harness is not carried over to the next one.
    /// </summary>
    private BackendHarness? _h;

    public void Dispose() => _h?.Dispose();

    /// <summary>
    /// Clears the login id after building the harness, because PlayerData is static and an id left
    /// by another test would add a field to the registration form. A test that wants an id sets it
    /// on the returned harness's player before starting the client.
    /// </summary>
    private BackendHarness Start(Func<HttpRequest, HttpResponse?> handler)
    {
        _h = new BackendHarness(handler: handler, start: false);
        PlayerData.FacebookID = "";
        return _h;
    }

    /// <summary>Starts the client and runs until its registration is handled; gives how often OnInitialize was raised.</summary>
    private static int StartCountingInitialize(BackendHarness h)
    {
        var raised = 0;
        void Count() => raised++;
        // The event is static, so the handler must be in place before the client starts and must
        // come off even when a frame throws; otherwise it would go on counting for later tests.
        APIManager.OnInitialize += Count;
        try
        {
            h.StartClient();
            // An answer is posted when the request is sent and runs on a later frame, so frames
            // are needed before the count means anything.
            h.Frames(2);
        }
        finally
        {
            APIManager.OnInitialize -= Count;
        }
        return raised;
    }

    [Fact]
    public void A_successful_registration_fills_the_player_record_and_keeps_the_token_enciphered()
    {
        var h = Start(BackendHarness.DefaultHandler);
        var raised = StartCountingInitialize(h);

        var form = h.Http.To("registerPlayer").Single();
        // The list is compared in order, so this pins the sequence of the form fields as well as
        // their names.
        Assert.Equal(["uiid", "device_name", "platform", "gems", "ver", "app"], BackendHarness.Names(form));
        Assert.Equal(("device-1", "Test Model", "Desktop", "0", "1.0"),
            (BackendHarness.Field(form, "uiid"), BackendHarness.Field(form, "device_name"), BackendHarness.Field(form, "platform"),
             BackendHarness.Field(form, "gems"), BackendHarness.Field(form, "ver")));

        Assert.Equal(1, raised);
        Assert.True(h.Api.IsReady);
        Assert.Equal(7, h.Api.PlayerID);
        Assert.Equal((20, 3, "INV7", "DE", "Ann", "hi", 2), (PlayerData.Gems, PlayerData.Keys, PlayerData.InviteCode, PlayerData.Country, PlayerData.Name, PlayerData.Bio, PlayerData.CoverPhoto));

        // The secret is stored, but never as clear text, and travels as a header to the backend's operations only.
        Assert.Equal("tok-7", PlayerToken.Current);
        // Searches the stored values of type string for the clear token, whatever key they are
        // under.
        Assert.DoesNotContain(h.Platform.Store.Values.Values, v => v is string s && s.Contains("tok-7"));
        var language = h.Http.To("updatePlayerData").Single();
        Assert.Equal([("X-Nimbara-Token", "tok-7")], language.Headers!.Select(p => (p.Key, p.Value)));
        Assert.Equal(["p_id", "d_f_0", "d_v_0", "app"], BackendHarness.Names(language));
        Assert.Equal(("7", "device_lang", "English"), (BackendHarness.Field(language, "p_id"), BackendHarness.Field(language, "d_f_0"), BackendHarness.Field(language, "d_v_0")));
        var picture = h.Http.To("dp_7.jpg").First();
        // The picture is fetched without the token header and without the application code, unlike
        // the operation above.
        Assert.Null(picture.Headers);
        Assert.DoesNotContain("app=", picture.Url);
    }

    [Theory]
    [InlineData(404, 1, false)] // a new player has no picture yet: asked once, nothing logged
    [InlineData(500, 4, true)]  // a failing site is retried and logged
    public void A_player_without_a_picture_is_not_a_failure(int status, int asked, bool logged)
    {
        // Registration has to succeed here, since the picture's name contains the player id from
        // that answer: id 7 asks for dp_7.jpg.
        var h = Start(r => FakeHttp.PathOf(r) == "registerPlayer" ? FakeHttp.Ok(BackendHarness.RegistrationAnswer)
            : FakeHttp.PathOf(r) == "dp_7.jpg" ? FakeHttp.Status(status) : FakeHttp.Ok("{}"));
        h.StartClient();
        h.Frames(10);

        // With 500 the count is the first request plus three retries, all within the ten frames
        // above; with 404 the first answer is final.
        Assert.Equal(asked, h.Http.To("dp_7.jpg").Count());
        Assert.Equal(logged, h.Api.ErrorLogs.logs.Any(l => l.url.Contains("dp_7.jpg", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_social_login_id_is_sent_only_when_set()
    {
        var h = Start(BackendHarness.DefaultHandler);
        // Set after Start, which clears it, and before StartClient, which leads to the form being
        // built.
        PlayerData.FacebookID = "fb-1";
        h.StartClient();
        // The id takes its place between gems and ver instead of being added at the end.
        Assert.Equal(["uiid", "device_name", "platform", "gems", "f_id", "ver", "app"], BackendHarness.Names(h.Http.To("registerPlayer").Single()));
    }

    /// <summary>
    /// The first answer carries a usable id but the wrong status, which shows that the id alone
    /// does not make the client ready.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"refused\",\"id\":7}")]
    [InlineData("{\"status\":\"fail\"}")]
    public void An_answer_without_success_still_raises_initialize_but_stays_not_ready(string answer)
    {
        var h = Start(r => FakeHttp.PathOf(r) == "registerPlayer" ? FakeHttp.Ok(answer) : FakeHttp.Ok("{}"));
        var raised = StartCountingInitialize(h);
        Assert.Equal(1, raised);
        Assert.False(h.Api.IsReady);
        // The follow-up update still goes out once, whereas after four failed registrations, where
        // initialize is not raised, it is not sent.
        Assert.Single(h.Http.To("updatePlayerData"));
    }

    [Theory]
    [InlineData(false)] // transport failures
    [InlineData(true)]  // answers that are not the registration record
    public void Four_failed_registrations_show_one_blocking_popup_whose_button_quits(bool garbage)
    {
        // The garbage case is a transport success with status 200 whose text cannot be read as a
        // record, so it tests that an unreadable answer uses up attempts just as a 502 does.
        var h = Start(r => FakeHttp.PathOf(r) != "registerPlayer" ? FakeHttp.Ok("{}") : garbage ? FakeHttp.Ok("<html>") : FakeHttp.Status(502));
        h.StartClient();
        h.Frames(10);

        // One first attempt and three retries; the popup appears once for the whole series, not
        // once per failure.
        Assert.Equal(4, h.Http.To("registerPlayer").Count());
        Assert.False(h.Api.IsReady);
        var popup = Assert.Single(h.OpenPopups);
        Assert.Equal(("Network Error", "Something went wrong.\nPlease try again later.", "Close"), (popup.Title, popup.Description, popup.SingleButtonText));
        Assert.True(popup.SingleButtonShown && !popup.TwoButtonsShown && popup.CloseButtonShown);
        Assert.Empty(h.Http.To("updatePlayerData")); // initialize is not raised

        popup.PressSingleButton();
        Assert.Equal(1, h.Platform.Device.QuitCount);
        Assert.Empty(h.OpenPopups);
    }

    [Fact]
    public void Returning_to_the_foreground_refreshes_the_balances()
    {
        var h = Start(r => FakeHttp.PathOf(r) switch
        {
            "registerPlayer" => FakeHttp.Ok(BackendHarness.RegistrationAnswer),
            "getData" => FakeHttp.Ok("{\"g\":55,\"k\":6}"),
            _ => FakeHttp.Ok("{}"),
        });
        h.StartClient();
        h.Frames(2);
        h.Api.OnApplicationPause(true);
        h.Frames(2);
        // Still the 20 from registration: two frames would have delivered a getData answer, so
        // going to the background does not refresh the balances. Only the return below brings in
        // 55 and 6.
        Assert.Equal(20, PlayerData.Gems);
        h.Api.OnApplicationPause(false);
        h.Frames(2);
        Assert.Equal((55, 6), (PlayerData.Gems, PlayerData.Keys));
    }
}
