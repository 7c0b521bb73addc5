/*
 * Creates the message view's nodes and fills the fields of PhoneSMSManager, which runs the
 * conversation afterwards. Build makes the fixed parts once; bubbles come later, through the two
 * factories it stores, each adding a row that SMSText then sizes. Row heights drive the column's
 * height, from which PhoneSMSManager works out how far to scroll.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>Builds the phone's message view: the sender's header, the clipped column of bubbles and its decision panel.</summary>
public static class PhoneThread
{
    public const float HeaderHeight = 170f;
    public const float FooterHeight = 150f;

    public static PhoneSMSManager Build(Node glass, StoryPlayer player, StoryArt art)
    {
        var view = glass.CreateChild("MessageView");
        view.Stretch();
        StoryScreen.Frame(view, art, PhoneScreen.ThreadPaper);
        var sms = view.AddComponent<PhoneSMSManager>();
        sms.panelRT = view;
        sms.panelCG = view.AddComponent<CanvasGroup>();

        var header = view.CreateChild("SenderHeader");
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        StoryScreen.Frame(header, art, StoryScreen.Rose);
        var portrait = PhoneScreen.Portrait(header, "SenderPortrait", art, 120);
        portrait.SetAnchor(new Vector2(0f, 0.5f));
        portrait.Pivot = new Vector2(0f, 0.5f);
        portrait.AnchoredPosition = new Vector2(36, 0);
        (sms.senderBodyImg, sms.senderFaceImg, sms.senderDressImg, sms.senderHairImg) = PhoneScreen.Layers(portrait);
        sms.senderNameTxt = StoryScreen.Label(header, "SenderName", "", 46, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        sms.senderNameTxt.Node.Stretch(190, 0, 30, 0);
        sms.senderNameTxt.Wrapping = false;

        var body = view.CreateChild("ThreadBody");
        // Leaves 1668 - 150 - 170 = 1348 for the thread, with the footer free for the "next"
        // button. ScrollToNewest keeps another 150 clear, so a column 1500 high moves up by 1500 -
        // 1198 = 302.
        body.Stretch(0, FooterHeight, 0, HeaderHeight);
        body.AddComponent<RectMask>();
        sms.panelBodyRT = body;

        var column = body.CreateChild("Bubbles");
        column.AnchorMin = new Vector2(0, 1);
        column.AnchorMax = new Vector2(1, 1);
        // Hanging from its top edge, the column grows downwards, and a positive Y moves it up.
        // ScrollToNewest depends on both.
        column.Pivot = new Vector2(0.5f, 1f);
        column.SizeDelta = Vector2.Zero;
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        // Lets the group take row heights from each LayoutElement, which SMSText updates once the
        // text is measured.
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.Spacing = 18;
        group.Padding = new RectOffset(30, 30, 30, 30);
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        sms.smsContainerRT = column;
        sms.mySMS = under => Bubble(under, art, mine: true);
        sms.otherSMS = under => Bubble(under, art, mine: false);

        (sms.smsDecisionPanel, sms.smsDecisionPhoto) = PhoneScreen.DecisionPanelOn(view, "SmsDecisionPanel", -HeaderHeight - 230, player, art);
        view.SetActive(false);
        return sms;
    }

    /// <summary>A bubble row: sent bubbles stand on the right in rose, received ones on the left in white.</summary>
    private static SMSText Bubble(Node column, StoryArt art, bool mine)
    {
        var row = column.CreateChild(mine ? "MySMS" : "OtherSMS");
        var rowLayout = row.AddComponent<LayoutElement>();
        // Only a starting height; SMSText replaces it with the text's height plus padding.
        rowLayout.PreferredHeight = 120;

        var bubble = row.CreateChild("Bubble");
        var side = mine ? 1f : 0f;
        bubble.AnchorMin = new Vector2(side, 0);
        bubble.AnchorMax = new Vector2(side, 1);
        // Pivoting on the outer edge keeps the bubble against its side when SMSText narrows it to
        // fit the text.
        bubble.Pivot = new Vector2(side, 0.5f);
        bubble.SizeDelta = new Vector2(column.Size.X, 0);
        StoryScreen.Frame(bubble, art, mine ? StoryScreen.Rose : Color.White);

        var sms = row.AddComponent<SMSText>();
        sms.mainRt = row;
        sms.rowLayout = rowLayout;
        sms.containerRT = bubble;
        sms.containerCG = bubble.AddComponent<CanvasGroup>();
        sms.smsTxt = StoryScreen.Label(bubble, "Text", "", 40, mine ? Color.White : StoryScreen.Ink, TextAnchor.MiddleLeft);
        // Uses the same paddings SMSText adds back when sizing: text 500 wide gives a bubble of
        // 500 + 2 × 70 = 640.
        sms.smsTxt.Node.Stretch(sms.txtPadding, sms.paddingTopBottom, sms.txtPadding, sms.paddingTopBottom);
        return sms;
    }
}
