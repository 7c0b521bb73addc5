/*
 * Checks what CloudMessagingController does with push tokens and push messages, using a fake push
 * service and a fake backend. The constructor leaves the registration request unanswered, so each
 * test chooses with ReleaseHeld when the player becomes registered. FakePush raises the platform's
 * events on demand, and the recorded requests and the open conversation show the effect.
 */
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Backend;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Notifications;

[Collection(GameServicesCollection.Name)]
public sealed class PushTokenTests : IDisposable
{
    private readonly FakePush _push = new();
    private readonly BackendHarness _h;

    public PushTokenTests()
    {
        // Registration is held until the test answers it.
        _h = new BackendHarness(handler: r => FakeHttp.PathOf(r) switch
        {
            "registerPlayer" => null,
            "get-my-messages" => FakeHttp.Ok("""{"messages":[{"msg":"Hi","read":true,"myMsg":true},{"msg":"We fixed it.","read":false,"myMsg":false}]}"""),
            _ => FakeHttp.Ok("{}"),
        }, platform: http => new TestPlatform(http, push: _push));
        // AppData is brought up before the controller, and two frames let the controller start and
        // enable token registration.
        _ = AppData.Instance;
        _h.Runtime.PersistentScene.CreateRoot(nameof(CloudMessagingController)).AddComponent<CloudMessagingController>();
        _h.Frames(2);
    }

    public void Dispose()
    {
        // The objects are destroyed and given one frame to go while the harness still stands; the
        // list is copied because destroying roots changes it.
        foreach (var root in _h.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        _h.Frames(1);
        _h.Dispose();
    }

    /// <summary>
    /// Other player data goes through the same request, so only forms that name the token field
    /// count; the token itself is the value under d_v_0.
    /// </summary>
    private List<string> SentTokens() => _h.Http.To("updatePlayerData")
        .Where(r => r.Form!.Any(p => p.Value == CloudMessagingController.TokenField))
        .Select(r => r.Form!.Single(p => p.Key == "d_v_0").Value).ToList();

    [Fact]
    public void A_token_that_comes_before_registration_waits_for_it_and_only_the_latest_is_sent()
    {
        Assert.True(_push.Enabled);
        _push.Token("first");
        _h.Runtime.Tick(1.5);
        _push.Token("second");
        _h.Runtime.Tick(1.5);
        Assert.Empty(SentTokens());

        _h.Http.ReleaseHeld(_ => FakeHttp.Ok(BackendHarness.RegistrationAnswer));
        _h.Frames(1);
        // A full second is ticked after the registration answer before the token is expected;
        // "first" was replaced while waiting and is not sent.
        _h.Runtime.Tick(1.0);
        _h.Frames(1);
        Assert.Equal(["second"], SentTokens());

        _push.Token("third"); // a token that changes during the run goes again
        _h.Frames(2);
        Assert.Equal(["second", "third"], SentTokens());
    }

    [Theory]
    [InlineData("support", true)]
    [InlineData("news", false)]
    public void Only_a_support_message_opens_supports_unread_answers(string type, bool opens)
    {
        _h.Http.ReleaseHeld(_ => FakeHttp.Ok(BackendHarness.RegistrationAnswer));
        _h.Frames(2);
        // Both cases carry the same title and text, so only the "type" entry can decide.
        _push.Message(new PushMessage("Support", "answered", "", "", "", new Dictionary<string, string> { ["type"] = type }));
        _h.Frames(3);
        // A missing or closed conversation counts as no answers. The stored "Hi" is the player's
        // own message and is left out by its node name.
        var answers = Contact.Instance is { IsOpen: true } c ? c.Bubbles.Where(b => b.Node.Name == "SupportMessage").Select(b => b.Shown).ToList() : [];
        Assert.Equal(opens ? ["We fixed it."] : [], answers);
        // Showing the unread answer also reports it as read, exactly once.
        Assert.Equal(opens ? 1 : 0, _h.Http.To("read-messages").Count());
    }

    private sealed class FakePush : IPushService
    {
        public bool Enabled { get; private set; }
        public event Action<string>? TokenReceived;
        public event Action<PushMessage>? MessageReceived;
        public void EnableTokenRegistration() => Enabled = true;
        public void Token(string token) => TokenReceived?.Invoke(token);
        public void Message(PushMessage message) => MessageReceived?.Invoke(message);
    }
}
