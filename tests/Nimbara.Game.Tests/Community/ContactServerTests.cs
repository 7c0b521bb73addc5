/*
 * Follows support messages from the game's home page to the server's store and back.
 * StartupHarness holds the server, the game and their data folder for one test; InitializeAsync
 * starts the server and DisposeAsync takes it all down. Each test goes through ToHome first,
 * because the conversation and the single-message form are opened from a running home page. Where
 * a test sends something, ServerMessages reads back what the server stored, so the check covers
 * the stored text and not only what the screen shows.
 */
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.Community;

/// <summary>The support conversation of the game's own home page against the real server and its operator command.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ContactServerTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// The first start ends in the default story and only the second reaches the home page, so the
    /// story scene has to be awaited in between.
    /// </summary>
    private void ToHome()
    {
        _h.StartGame();
        _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the default story");
        _h.StartGame();
        _h.RunUntil(() => HomePage.Instance is { IsSetUp: true }, "the home page set up");
        _h.Host.RunFrames(2);
    }

    private Contact OpenConversation()
    {
        Assert.True(_h.Host.Tap("Footer/Contact"));
        _h.RunUntil(() => Contact.Instance is { IsOpen: true }, "the conversation");
        return Contact.Instance!;
    }

    /// <summary>
    /// GetMyMessages answers through callbacks, so the game is run until one arrives; the error
    /// callback fails the test with the error's own text.
    /// </summary>
    private PlayerMessages ServerMessages()
    {
        PlayerMessages? answer = null;
        APIManager.Instance!.GetMyMessages(m => answer = m, e => Assert.Fail(e));
        _h.RunUntil(() => answer is not null, "the stored messages");
        return answer!;
    }

    [Fact]
    public async Task A_message_in_any_script_is_sent_as_written_and_the_operators_reply_appears_in_the_conversation()
    {
        ToHome();
        var contact = OpenConversation();
        Assert.True(contact.bodyLabelGo.ActiveSelf);
        Assert.Equal(Contact.FooterWithoutMessages, contact.footerRt.SizeDelta.Y);

        // Only spaces: refused on the device, nothing sent.
        contact.inputTxt.Text = "   ";
        Assert.True(_h.Host.Tap("ContactScreen/Content/Footer/SendButton"));
        Assert.Contains(_h.OpenPopups, p => p.Description == "Cannot Send Empty\nMessage!");
        Assert.Equal(0, _h.Http.Count("/contact"));
        // Escape dismisses the refusal popup, and half a second passes before the same button is
        // tapped again.
        _h.Host.Key(Engine.Input.Key.Escape);
        _h.Host.Advance(0.5);

        // Mixes Cyrillic, accented Latin, markup and an emoji. The conversation must keep the
        // tags, unlike the single-message form, which strips them.
        const string mine = "Здравствуйте! Où est mon café ? <b>merci</b> 😀";
        contact.inputTxt.Text = mine;
        Assert.True(_h.Host.Tap("ContactScreen/Content/Footer/SendButton"));
        _h.RunUntil(() => contact.Bubbles.Any(), "the sent message's bubble");
        Assert.Equal(mine, contact.Bubbles.Single().Shown);
        Assert.Equal("", contact.inputTxt.Text);
        // The first bubble removes the placeholder label and switches the footer to its other
        // height.
        Assert.False(contact.bodyLabelGo.ActiveSelf);
        Assert.Equal(Contact.FooterWithMessages, contact.footerRt.SizeDelta.Y);
        Assert.Equal([(mine, true)], ServerMessages().messages.Select(m => (m.msg, m.myMsg)));

        // The operator answers with an emoji written as two escaped halves, text glued after it.
        var id = APIManager.Instance!.PlayerID.ToString(CultureInfo.InvariantCulture);
        // The operator command runs inside the test process on the server's own data folder, and 0
        // is its success code. It joins the two text arguments with a space, and the verbatim
        // string passes the backslashes through, so the expected reply is "Спасибо, fixed😀ok".
        Assert.Equal(0, await Nimbara.Server.Program.Main(["--content", StartupHarness.LibraryFolder, "--data", Path.Combine(_h.Folder, "data"),
            "reply", id, "Спасибо,", @"fixed\ud83d\ude00ok"]));
        // The reply was stored from outside the game, so the conversation is closed and opened
        // again before two bubbles are awaited.
        _h.Host.Key(Engine.Input.Key.Escape);
        Assert.False(contact.IsOpen);
        contact = OpenConversation();
        _h.RunUntil(() => contact.Bubbles.Count() == 2, "the conversation with the reply");
        Assert.Equal([(mine, "MyMessage"), ("Спасибо, fixed😀ok", "SupportMessage")], contact.Bubbles.Select(b => (b.Shown, b.Node.Name)));
    }

    [Fact]
    public void The_single_message_form_sends_russian_and_french_as_written_and_refuses_what_is_left_empty()
    {
        ToHome();
        PersistentCanvas.Instance.ShowContactPopup();
        var form = PersistentCanvas.Instance.Node.Children.Single(c => c.Name == "ContactPopup").GetComponent<ContactPopup>()!;
        _h.Host.Advance(0.4);

        // The input is not empty as typed; nothing is left only once the tags, the control
        // character and the spaces are discounted.
        form._messageInput.Text = "<b></b>\u0007  ";
        form.Send();
        Assert.Contains(_h.OpenPopups, p => p.Description == "Cannot send empty message!");
        _h.Host.Key(Engine.Input.Key.Escape);
        _h.Host.Advance(0.4);

        form._messageInput.Text = "Где мой ключ? Où est ma clé ? <i>merci</i>";
        form.Send();
        // The form destroys itself after sending, so its end is the signal that the server can be
        // asked.
        _h.RunUntil(() => form.IsDestroyed, "the form closing once sent");
        Assert.Equal(["Где мой ключ? Où est ma clé ? merci"], ServerMessages().messages.Select(m => m.msg));
    }

    [Fact]
    public void A_long_conversation_is_capped_in_height_and_opens_at_its_newest_message()
    {
        ToHome();
        // The thirty messages are handed straight to the screen, without the server; even numbers
        // are the player's own, odd ones support's.
        var messages = new PlayerMessages { messages = [.. Enumerable.Range(0, 30).Select(i => new Message { msg = $"message {i}", myMsg = i % 2 == 0 })] };
        Contact.Show(messages);
        _h.Host.RunFrames(2);
        var contact = Contact.Instance!;
        Assert.Equal(Contact.MaxContentHeight, contact.popupContentRt.SizeDelta.Y);
        // Position 0 is the bottom end of the scroll. The rectangle check confirms it
        // independently, with one unit of tolerance at either edge.
        Assert.Equal(0f, contact.msgsScrollrect.VerticalNormalizedPosition, 3);
        var view = contact.msgsScrollrect.Node.Rect;
        var last = contact.Bubbles.Last().Node.Rect;
        Assert.True(last.Y >= view.Y - 1 && last.Y + last.Height <= view.Y + view.Height + 1, $"the newest message {last} is in view {view}");
    }
}
