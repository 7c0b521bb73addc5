/*
 * Builds the support conversation as a tree of nodes and hands the parts to the Contact component,
 * which fills, sizes and sends from them. Show takes the live instance or, through Get, has Build
 * make one on the persistent layer, then passes the messages to ShowPopup. Build keeps the root
 * inactive while it sets the fields, because Awake hooks its listeners to the buttons and the
 * writing box. Several sizes are only starting values: SetLayout and LayOutContent reset the
 * footer, card and message view, and ContactMsg.SetText sizes the bubbles.
 */
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the conversation: a card over a dimmed screen with a title and a close cross, the bubble column that
// scrolls, the note shown before the first message, and the footer with the writing box and the send button.
public sealed partial class Contact
{
    public const string NodeName = "ContactScreen";
    /// <summary>
    /// Shared by the title box, the border, the note's offset and LayOutContent, which starts the
    /// message view this far down; one change moves them together.
    /// </summary>
    public const float HeaderHeight = 170;
    /// <summary>
    /// RowWidth is also the widest a bubble can get, since ContactMsg.SetText caps the bubble at
    /// its row's width.
    /// </summary>
    private const float CardWidth = 1000, RowWidth = 900;
    private static readonly Color Answer = new(0.93f, 0.91f, 0.97f);

    /// <summary>The screen on the persistent layer, made the first time it is asked for.</summary>
    public static Contact Get() => Instance ?? Build(PersistentCanvas.Instance.Node);

    /// <summary>Shows the conversation with these messages (made on first use).</summary>
    public static void Show(PlayerMessages messages) => Get().ShowPopup(messages);

    public static Contact Build(Node layer)
    {
        var art = StoryArt.Make(layer.Scene?.Runtime.Platform?.Pictures);
        var root = layer.CreateChild(NodeName);
        root.Stretch();
        root.SetActive(false);
        var dim = root.CreateChild("Dim");
        dim.Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var card = root.CreateChild("Content");
        card.SetSize(new Vector2(CardWidth, MinContentHeight));
        StoryScreen.Frame(card, art, StoryScreen.Paper).RaycastTarget = true;

        var title = StoryScreen.Label(card, "Title", Translations.Get("Txt.Support", "Support"), 60, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Top(title.Node, new Vector2(700, HeaderHeight), Vector2.Zero);
        var closeButton = CommunityViews.Cross(card, art);

        var border = card.CreateChild("Border");
        border.AnchorMin = new Vector2(0, 1);
        border.AnchorMax = new Vector2(1, 1);
        border.SizeDelta = new Vector2(-80, 3);
        border.AnchoredPosition = new Vector2(0, -HeaderHeight);
        border.AddComponent<Image>().Color = StoryScreen.Lilac;

        // No size is set here: LayOutContent stretches this view between the header and the footer
        // each time the layout changes.
        var view = card.CreateChild("Messages");
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // Holds bubble rows and nothing else: Clean destroys every child and Refresh stacks every
        // child, which is why the note below hangs from the card instead.
        var column = view.CreateChild("Column");
        column.AnchorMin = new Vector2(0, 1);
        column.AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge, the column grows downward when Refresh sets its height,
        // and rows placed at negative Y keep their places.
        column.Pivot = new Vector2(0.5f, 1);
        column.SizeDelta = Vector2.Zero;
        scroll.Content = column;

        var note = StoryScreen.Label(card, "EmptyNote", Translations.Get("ContactEmpty",
            "Write to us about anything: a story, a purchase, an idea. Our team answers here."), 40, StoryScreen.Ink, TextAnchor.MiddleCenter);
        note.RichText = false;
        Top(note.Node, new Vector2(820, 260), new Vector2(0, -HeaderHeight - 20));

        var footer = card.CreateChild("Footer");
        footer.AnchorMin = Vector2.Zero;
        footer.AnchorMax = new Vector2(1, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SizeDelta = new Vector2(0, FooterWithoutMessages);
        var field = footer.CreateChild("Input");
        field.AnchorMin = Vector2.Zero;
        field.AnchorMax = Vector2.One;
        // The 170 at the bottom clears the send button, which ends at 40 + 110 = 150. The box is
        // left 400 - 210 = 190 tall with messages and 550 - 210 = 340 without.
        field.Stretch(50, 170, 50, 40);
        var input = CommunityViews.TextBox(field, art, Translations.Get("ContactHint", "Type your message..."), MaxMessageChars, LineType.MultiLineSubmit);

        var send = footer.CreateChild("SendButton");
        send.SetAnchor(new Vector2(0.5f, 0));
        send.Pivot = new Vector2(0.5f, 0);
        send.SizeDelta = new Vector2(420, 110);
        send.AnchoredPosition = new Vector2(0, 40);
        var sendBg = StoryScreen.Frame(send, art, StoryScreen.Rose);
        sendBg.RaycastTarget = true;
        var sendButton = send.AddComponent<Button>();
        sendButton.TargetGraphic = sendBg;
        StoryScreen.Label(send, "Label", Translations.Get("BtnSend", "Send"), 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();

        var contact = root.AddComponent<Contact>();
        contact.popupContainer = root;
        contact.popupContentRt = card;
        contact.msgsScrollrect = scroll;
        contact.messagesContainerRt = column;
        contact.bodyLabelGo = note.Node;
        contact.bodyBorderGo = border;
        contact.footerRt = footer;
        contact.closeBtn = closeButton;
        contact.sendBtn = sendButton;
        contact.inputTxt = input;
        contact.myMsgPrefab = row => Bubble(row, art, mine: true);
        contact.otherMsgPrefab = row => Bubble(row, art, mine: false);
        // Set here as well as in Awake, which waits for the root to become active; until then a
        // second Get would otherwise build another screen.
        _instance = contact;
        return contact;
    }

    /// <summary>The longest message the server takes.</summary>
    public const int MaxMessageChars = 4000;

    /// <summary>
    /// Makes one row with its bubble and an empty text. AddBubble calls SetText straight after,
    /// which replaces the row height of 160 and the bubble's full width.
    /// </summary>
    private static ContactMsg Bubble(Node column, StoryArt art, bool mine)
    {
        var row = column.CreateChild(mine ? "MyMessage" : "SupportMessage");
        row.SetAnchor(new Vector2(0.5f, 1));
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(RowWidth, 160);
        // Anchor and pivot share this side, so a narrower bubble stays against its edge: at 400
        // wide in a 900 row, the player's covers 500 to 900 and support's 0 to 400.
        var side = mine ? 1f : 0f;
        var bubble = row.CreateChild("Bubble");
        bubble.AnchorMin = new Vector2(side, 0);
        bubble.AnchorMax = new Vector2(side, 1);
        bubble.Pivot = new Vector2(side, 0.5f);
        bubble.SizeDelta = new Vector2(RowWidth, 0);
        StoryScreen.Frame(bubble, art, mine ? StoryScreen.Rose : Answer);
        var text = StoryScreen.Label(bubble, "Text", "", 40, mine ? Color.White : StoryScreen.Ink, TextAnchor.MiddleLeft);
        var msg = row.AddComponent<ContactMsg>();
        msg.smsTxt = text;
        msg.mainRt = row;
        msg.containerRT = bubble;
        // These insets must be the same paddings SetText measures with. A text 300 wide gets a
        // bubble of 400, and one of 1200 is capped at 900 and wraps within 800.
        text.Node.Stretch(msg.txtPadding, msg.paddingTopBottom, msg.txtPadding, msg.paddingTopBottom);
        return msg;
    }

    private static Node Top(Node node, Vector2 size, Vector2 position)
    {
        node.SetAnchor(new Vector2(0.5f, 1));
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }
}
