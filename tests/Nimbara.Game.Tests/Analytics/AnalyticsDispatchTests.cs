/*
 * Runs the game's analytics over a scripted backend and a recording service, and checks which
 * channel takes which event and under what name. The constructor starts the backend client, gives
 * it frames to register, and only then starts analytics. Tests raise a bus event or log one
 * directly; the recorder has it at once, while the backend's own channel needs frames to get its
 * answer. Results are read from the recorder and from the client's EventCounts. Engine, services
 * and settings are static, so the class joins a collection whose tests run one after another.
 */
using Nimbara.APIData;
using Nimbara.Game.Tests.Backend;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Analytics;

[Collection(GameServicesCollection.Name)]
public sealed class AnalyticsDispatchTests : IDisposable
{
    private readonly RecordingAnalytics _services = new();
    private readonly BackendHarness _h;

    public AnalyticsDispatchTests()
    {
        // The recorder has to be passed in here, because the harness otherwise builds its platform
        // without it.
        _h = new BackendHarness(platform: http => new TestPlatform(http, analytics: _services));
        _h.Frames(3);
        AnalyticsSetup.Start(_h.Runtime);
        _h.Frames(3);
    }

    public void Dispose()
    {
        foreach (var root in _h.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        _h.Frames(1);
        _h.Dispose();
    }

    /// <summary>
    /// Each row holds a label, the event to raise and the names expected on FIREBASE, in sending
    /// order. The raise is a lambda so that it runs inside the test, after the constructor has
    /// built the engine. A dialogue line gives two names: story s1 with 0 and 2 makes
    /// DIALOGUE_s1_0_2, followed by DIALOG.
    /// </summary>
    public static TheoryData<string, Action, string[]> BusEvents => new()
    {
        { "stories loaded", () => GameEventsManager.Raise(GameEventsManager.OnStoriesLoaded), ["STORIES_LOADED"] },
        { "stories failed", () => GameEventsManager.Raise(GameEventsManager.OnStoriesLoadError), ["ERROR_APP_LOAD"] },
        { "story failed", () => GameEventsManager.Raise(GameEventsManager.OnStoryLoadError, "s1"), ["STORY_ERROR"] },
        { "play", () => GameEventsManager.Raise(GameEventsManager.OnPlayStory, "s1", "Tide"), ["STORY", "Play"] },
        { "home", () => GameEventsManager.Raise(GameEventsManager.OnHomePage), ["HomeScreen"] },
        { "line", () => GameEventsManager.Raise(GameEventsManager.OnDialogueDisplay, "Hi", "s1", 0, 2), ["DIALOGUE_s1_0_2", "DIALOG"] },
        { "decision", () => GameEventsManager.Raise(GameEventsManager.OnDecisionOptionSelected, "Go?", "Yes", "s1", 1, 2, 5), ["Decision_s1_1_2: Go?", "DECISION"] },
        { "look", () => GameEventsManager.Raise(GameEventsManager.OnCharacterCustomized, "s1", "skin", "hair", "dress", "hat"), ["Character"] },
        { "dressing", () => GameEventsManager.Raise(GameEventsManager.OnDressingRoomOpened, "s1"), ["DRESSING_ROOM"] },
        { "button", () => GameEventsManager.Raise(GameEventsManager.OnButtonPressed, "SETTING_CLOSE"), ["BUTTON"] },
        { "shop", () => GameEventsManager.Raise(GameEventsManager.OnShopOpened, ShopType.KEYS), ["ShopOpened"] },
        { "episode", () => GameEventsManager.Raise(GameEventsManager.OnEpisodeCompleted, "s1", 1), ["EPISODE_COMPLETE"] },
        { "story end", () => GameEventsManager.Raise(GameEventsManager.OnStoryCompleted, "s1", "Tide"), ["STORY_COMPLETED"] },
        { "scene", () => GameEventsManager.Raise(GameEventsManager.OnSceneCompleted, "s1", 1, 3), ["SCENE_COMPLETED"] },
    };

    [Theory]
    [MemberData(nameof(BusEvents))]
    public void Every_bus_event_reaches_the_channels_that_take_it(string what, Action raise, string[] expected)
    {
        // Drops whatever start-up logged, since the comparisons below cover a channel's whole list
        // in order.
        _services.Events.Clear();
        raise();
        Assert.True(expected.SequenceEqual(_services.Names("FIREBASE")), what + ": " + string.Join(" | ", _services.Names("FIREBASE")));
        // Story lines and decisions stay away from the social network and the attribution service; the engine's
        // service takes the decision key, which names no decision in capitals.
        var story = expected.Where(n => !n.StartsWith("DIALOG", StringComparison.Ordinal) && !n.StartsWith("Decision", StringComparison.Ordinal) && n != "DECISION");
        Assert.Equal(story, _services.Names("FACEBOOK"));
        Assert.Equal(story, _services.Names("APPFLYER"));
        // For the decision row this leaves "Decision_s1_1_2: Go?" alone, and for the dialogue row
        // nothing.
        Assert.Equal(expected.Where(n => n is not "DIALOG" and not "DECISION" && !n.StartsWith("DIALOGUE", StringComparison.Ordinal)), _services.Names("UNITY"));

        // Every other event is counted once as sent on each of the five channels (the backend's once it has answered).
        _h.Frames(3);
        foreach (var name in story)
        {
            // A button is sent as BUTTON but counted by its code, so SETTING_CLOSE is looked up as
            // BTN_SETTING_CLOSE.
            var c = _h.Api.EventCounts[name == "BUTTON" ? "BTN_SETTING_CLOSE" : name];
            // The last number adds up the failures of the five channels, so 0 rules out a failure
            // on each.
            Assert.Equal((1, 1, 1, 1, 1, 0), (c.fb_success, c.firebase_success, c.appflyer_success, c.unity_success, c.custom_success, c.fb_fail + c.firebase_fail + c.appflyer_fail + c.unity_fail + c.custom_fail));
        }
    }

    [Fact]
    public void Each_channel_counts_its_outcomes_and_a_button_is_counted_under_its_code()
    {
        GameEventsManager.Raise(GameEventsManager.OnButtonPressed, "SETTING_CLOSE");
        GameEventsManager.Raise(GameEventsManager.OnDialogueDisplay, "Hi", "s1", 0, 2);
        _h.Frames(3);
        var c = _h.Api.EventCounts["BTN_SETTING_CLOSE"];
        Assert.Equal((1, 1, 1, 1, 1), (c.fb_success, c.firebase_success, c.appflyer_success, c.unity_success, c.custom_success));
        // Dialogue events reach the parameter service but leave no count under either of their
        // names.
        Assert.DoesNotContain(_h.Api.EventCounts.Keys, k => k.Contains("DIALOG", StringComparison.Ordinal));
        // Nothing in this test logs the opening; its count comes from the start-up in the
        // constructor.
        Assert.Equal(1, _h.Api.EventCounts[AnalyticsManager.GameOpen].custom_success);
    }

    [Fact]
    public void The_parameter_service_refuses_long_keys_cuts_long_values_and_adds_the_session()
    {
        _services.Events.Clear();
        // 40 characters are already too many for FIREBASE: the key is missing there and counted as
        // a failure, yet UNITY still takes it.
        var key40 = new string('K', 40);
        AnalyticsManager.LogEvent(key40, "v");
        AnalyticsManager.LogEvent("LONG", new string('x', 95));
        Assert.DoesNotContain(key40, _services.Names("FIREBASE"));
        Assert.Contains(key40, _services.Names("UNITY"));
        Assert.Equal(1, _h.Api.EventCounts[key40].firebase_fail);
        var sent = _services.Events.Single(e => e.Channel == "FIREBASE" && e.Name == "LONG").Params;
        // The 95 characters are cut to the first 90 plus three dots, 93 in all.
        Assert.Equal(new string('x', 90) + "...", sent[0].Value);
        Assert.Equal(["val", "SESSION_ID", "GAME_ID", "LANGUAGE"], sent.Select(p => p.Key));
    }

    [Fact]
    public void A_press_names_what_it_hit_to_the_parameter_service_only()
    {
        // Row and Play are both stretched, so Play fills the canvas and the press at (100, 200)
        // lands on it. The logged value gives the point, then the path from the node that was hit
        // up to the canvas.
        var row = _h.Runtime.PersistentScene.CreateCanvas("Home", 5).CreateChild("Row");
        row.Stretch();
        var play = row.CreateChild("Play");
        play.Stretch();
        play.AddComponent<Nimbara.Engine.UI.Image>();
        _h.Frames(1);
        _services.Events.Clear();
        _h.Runtime.EnqueueInput(new Nimbara.Engine.Input.PointerEvent(Nimbara.Engine.Input.PointerPhase.Down, new System.Numerics.Vector2(100, 200)));
        _h.Frames(1);
        // The search goes over the events of all channels, so Single also proves that no second
        // channel got the press.
        var press = _services.Events.Single(e => e.Name == "FB_BUTTON");
        Assert.Equal(("FIREBASE", "(100.0, 200.0):Play->Row->Home->"), (press.Channel, press.Params[0].Value));
        Assert.Equal(["val", "WIDTH", "HEIGHT"], press.Params.Take(3).Select(p => p.Key));
    }

    [Fact]
    public void Every_event_also_goes_to_the_realtime_stream_when_one_is_set_and_nowhere_by_default()
    {
        const string stream = "http://127.0.0.1:9/realtime/stream";
        var site = BackendSettings.Current;
        AnalyticsManager.LogEvent("QUIET", "v");
        Assert.Equal("", site.RealtimeStream);
        Assert.DoesNotContain(_h.Http.Sent, s => s.Request.Url.Contains("realtime", StringComparison.Ordinal));

        // The settings are replaced as a whole, so the other roots are copied over to keep the
        // client on the same backend.
        BackendSettings.Current = new BackendSettings { ApiRoot = site.ApiRoot, ContentRoot = site.ContentRoot, SiteRoot = site.SiteRoot, ProbeUrls = site.ProbeUrls, RealtimeStream = stream };
        // The settings are static, so they are put back even when an assertion throws.
        try
        {
            AnalyticsManager.LogEvent("SHOP", "GEMS");
            // No frame runs before this lookup, so the form must be sent within LogEvent itself.
            // The event's key and the player's id follow the usual parameters, which is why they
            // are read from the end below.
            var form = _h.Http.Sent.Select(s => s.Request).Single(r => r.Url == stream).Form!;
            Assert.Equal(["val", "SESSION_ID", "GAME_ID", "LANGUAGE", "key", "playerId"], form.Select(p => p.Key));
            Assert.Equal(("GEMS", "SHOP", "7"), (form[0].Value, form[^2].Value, form[^1].Value));
        }
        finally { BackendSettings.Current = site; }
    }

    [Fact]
    public void The_first_opening_is_reported_to_the_attribution_service_once_per_installation()
    {
        // Both starts get the same 1.5 s of engine time, so the second has the same chance to
        // report as the first.
        _h.Runtime.Tick(1.5);
        _h.Frames(1);
        // Only the analytics node goes; the platform's key-value store lives on, as it does
        // between two starts of an installed game, and keeps the flag checked at the end.
        AnalyticsManager.Instance.Node.Destroy();
        _h.Frames(1);
        AnalyticsSetup.Start(_h.Runtime);
        _h.Runtime.Tick(1.5);
        _h.Frames(1);
        Assert.Single(_services.Names("APPFLYER"), AppsFlyerAnalyticsHandler.FirstOpenEvent);
        Assert.Equal(1, _h.Platform.Store.GetInt(AppsFlyerAnalyticsHandler.FirstOpenKey));
    }

    [Fact]
    public void An_unusable_service_counts_failures_and_the_backend_form_escapes_its_parameters()
    {
        Assert.Equal("{\"a\": \"1\",\"b\": \"2\"}", CustomAnalytics.ParamsText([new("a", "1"), new("b", "2")]));
        // Quotes, a backslash and a line break would each spoil JSON text if left unescaped, so
        // the result is parsed back and compared with the input.
        var text = CustomAnalytics.ParamsText([new("val", "She said \"no\" \\ then\nleft")]);
        Assert.Equal("She said \"no\" \\ then\nleft", System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("val").GetString());

        var handler = _h.Runtime.FindComponents<FirebaseAnalyticsHandler>().Single();
        // Turns the running handler unusable in place; an event logged after that must show up as
        // a failure count.
        handler.isReady = false;
        AnalyticsManager.LogEvent("AFTER", "v");
        Assert.Equal(1, _h.Api.EventCounts["AFTER"].firebase_fail);
    }
}
