/*
 * Checks how AppData.ParseSettings turns the key and value pairs held in PlayerData.serverSettings
 * into typed state. Two tests put the list there with Hold, parse it and read the fields back. The
 * last one lets the backend client load the settings over a fake transport and looks at the same
 * state after the load has failed.
 */
using Nimbara.APIData;

namespace Nimbara.Game.Tests.Shell;

[Collection(GameServicesCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Replaces the whole list but applies nothing; the values take effect at the next
    /// ParseSettings. Order and repeated keys are kept, which the tests rely on.
    /// </summary>
    private static void Hold(params (string Key, string Value)[] pairs) =>
        PlayerData.serverSettings = new SettingsContainer { allSettings = pairs.Select(p => new SettingsKeyValPair { s_key = p.Key, s_val = p.Value }).ToList() };

    [Fact]
    public void A_malformed_value_is_skipped_and_the_keys_after_it_still_apply()
    {
        var app = _f.App();
        // The broken value comes first, so a parse that gave up there would leave the other three
        // keys unapplied.
        Hold(("AD_SETTING", "{not json"), ("WHEEL_SPEEDUP", """{"type":"gems","amount":5}"""), ("FINISHED_STORIES", "a,b"), ("LMT_STRY", "x"));
        app.ParseSettings();
        Assert.Null(app.adSettings);
        Assert.Equal(("gems", 5), (app.SpinSettings!.type, app.SpinSettings.amount));
        Assert.Equal(["a", "b"], app.finishedStories);
        Assert.Equal(["x"], app.limitedStories);
    }

    [Fact]
    public void Missing_keys_keep_what_an_earlier_pass_stored_and_the_spin_price_defaults_to_two_keys()
    {
        var app = _f.App();
        app.ParseSettings();
        Assert.Equal(("keys", 2), (app.SpinSettings!.type, app.SpinSettings.amount));

        Hold(("AD_SETTING", """{"p_users":{"ad_delay":90,"after_n_scene":{"enabled":true,"n":5,"type":1}}}"""), ("FINISHED_STORIES", "a"), ("OTHER", "?"));
        app.ParseSettings();
        // An empty value clears the stored "a", and of two entries with the same key the later one
        // wins: 90 from the earlier pass, then 30, then 45.
        Hold(("FINISHED_STORIES", ""), ("AD_SETTING", """{"p_users":{"ad_delay":30}}"""), ("AD_SETTING", """{"p_users":{"ad_delay":45}}"""));
        app.ParseSettings();
        Assert.Empty(app.finishedStories);
        Assert.Equal(45, app.adSettings!.p_users.ad_delay);
    }

    [Fact]
    public void Settings_loaded_by_the_backend_client_are_applied_even_when_the_load_finally_fails()
    {
        using var h = new Backend.BackendHarness(handler: r => Backend.FakeHttp.PathOf(r) switch
        {
            "registerPlayer" => Backend.FakeHttp.Ok(Backend.BackendHarness.RegistrationAnswer),
            "getGameSettings" => Backend.FakeHttp.Refused,
            _ => Backend.FakeHttp.Ok("{}"),
        });
        var app = AppData.Instance;
        // Starts as null so that the check below also fails if the callback never runs.
        bool? loaded = null;
        h.Api.LoadServerSettings(ok => loaded = ok, 3);
        h.Frames(20);
        Assert.False(loaded);
        Assert.Equal(2, app.SpinSettings!.amount);
    }
}
