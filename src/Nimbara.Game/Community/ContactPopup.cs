/*
 * Takes one message to support and closes itself once the server accepts it. Build wires the parts
 * on an inactive node, activates it so Awake can attach the listeners, then calls Open for the
 * entry animation. Send cleans the text, locks the send button while the request is out, and on
 * failure shows an error with the text still in the box. Close plays the animation backwards and
 * destroys the node, so each form serves once.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The small form for one message to support, made by the persistent layer. What it sends keeps the letters of every
/// script, accents and emoji; only control characters and markup are dropped (see <see cref="SupportText.Clean"/>).
/// </summary>
public sealed class ContactPopup : Component, ICloseTarget
{
    public Button _closeBtn = null!, _sendBtn = null!;
    public InputField _messageInput = null!;
    public Node _popupRt = null!;
    public CanvasGroup _popupCg = null!;
#pragma warning disable IDE1006 // the game's documented member names
    public float animationSpeed = 0.3f;
#pragma warning restore IDE1006

    /// <summary>
    /// Set by the first Close and kept until the node is destroyed, so a second close cannot start
    /// the tweens again and CanClose turns false.
    /// </summary>
    private bool _closing;

    protected override void Awake()
    {
        _closeBtn.OnClick.AddListener(Close);
        _sendBtn.OnClick.AddListener(Send);
        // Puts the cleaned text back when editing ends, so the player sees what will be sent;
        // writing without notifying keeps this from raising the box's change event.
        _messageInput.OnEndEdit.AddListener(_ => _messageInput.SetTextWithoutNotify(SupportText.Clean(_messageInput.Text)));
    }

    /// <summary>The persistent layer's template: the form made under <paramref name="node"/> and opened.</summary>
    public static void Build(Node node)
    {
        var art = StoryArt.Make(node.Scene?.Runtime.Platform?.Pictures);
        // Made inactive while it is wired, so the form wakes with every part in place.
        node.SetActive(false);
        node.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var card = node.CreateChild("Content");
        card.SetSize(new Vector2(920, 760));
        StoryScreen.Frame(card, art, StoryScreen.Paper).RaycastTarget = true;
        var title = StoryScreen.Label(card, "Title", Translations.Get("Txt.Contact", "Contact"), 56, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        CommunityViews.Top(title.Node, new Vector2(700, 130), -20);
        var input = CommunityViews.TextBox(CommunityViews.Top(card.CreateChild("Input"), new Vector2(800, 320), -170), art,
            Translations.Get("ContactHint", "Type your message..."), Contact.MaxMessageChars, LineType.MultiLineSubmit);

        var popup = node.AddComponent<ContactPopup>();
        popup._popupRt = card;
        popup._popupCg = card.AddComponent<CanvasGroup>();
        popup._messageInput = input;
        popup._closeBtn = CommunityViews.Cross(card, art);
        popup._sendBtn = CommunityViews.Wide(card, art, "SendButton", Translations.Get("BtnSend", "Send"), StoryScreen.Rose, -560, 420);
        node.SetActive(true);
        popup.Open();
    }

    /// <summary>
    /// Starts from scale 0.7 and alpha 0, the same values Close ends on.
    /// </summary>
    public void Open()
    {
        _closing = false;
        _popupRt.Scale = new Vector2(0.7f, 0.7f);
        _popupCg.Alpha = 0;
        TweenScale.To(_popupRt, 1f, animationSpeed);
        TweenFade.To(_popupCg, 1, animationSpeed);
        _messageInput.Text = "";
    }

    /// <summary>
    /// Cleans again, so the result doesn't depend on the end-edit listener having run. The empty
    /// check comes after cleaning and trimming: a message of spaces alone ends with length 0 and is
    /// refused.
    /// </summary>
    public void Send()
    {
        var text = SupportText.Clean(_messageInput.Text).Trim();
        _messageInput.SetTextWithoutNotify(text);
        if (text.Length == 0)
        {
            Error(Translations.Get("TxtEmptyMessage", "Cannot send empty message!"));
            return;
        }
        if (APIManager.Instance is not { IsDestroyed: false } api) return;
        _sendBtn.Interactable = false;
        api.SendContactMessage(text, Contact.OpenStoryId(), ok =>
        {
            // The close cross still works during a request, so the reply may arrive after the form
            // has gone. If it is only fading out, the Close below returns at once through
            // _closing.
            if (IsDestroyed) return;
            _sendBtn.Interactable = true;
            if (ok) Close();
            else Error(Translations.Get("TxtSomethingWrong", "Something went wrong. Please try again later."));
        });
    }

    private static void Error(string text) => GenericPopup.Show(Translations.Get("TxtError", "Error"), text, Translations.Get("BtnOkay", "Okay"));

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        TweenFade.To(_popupCg, 0, animationSpeed);
        // The node goes when the scale tween completes; the fade has the same duration, so neither
        // is cut short. The home tab is selected at once, without waiting.
        TweenScale.To(_popupRt, 0.7f, animationSpeed).OnComplete(() => Node.Destroy());
        HomePage.Instance?.SetSelected(HomePage.SELECTED_FOOTER.HOME);
    }

    bool ICloseTarget.CanClose => !_closing;
    void ICloseTarget.Close() => Close();
}
