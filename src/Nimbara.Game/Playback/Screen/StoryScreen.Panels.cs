/*
 * Builds the boxes that show a story's lines and questions, and hands them to the
 * DialoguesController, DecisionPanel and DecisionOption components that use them. BuildPanels
 * fills the controller's seven panel fields and leaves those panels hidden. Six come from
 * TextPanel; the seventh comes from DecisionPanelFrame, which takes its name plate as a callback
 * so that different screens can reuse the frame. Answer buttons are not made up front: the
 * decision panel holds a factory that calls AnswerButton on demand. Colours, Frame and Label are
 * the ones shared across StoryScreen.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The text panels and the decision panel with its answer buttons.
public static partial class StoryScreen
{
    /// <summary>
    /// Decides more than the side: with None, TextPanel also leaves characterNameTxt unset and
    /// gives the text a smaller inset.
    /// </summary>
    internal enum Plate { None, Left, Right }

    private static void BuildPanels(Node panels, DialoguesController c, StoryArt art, StoryPlayer player)
    {
        c.narratorPanel = TextPanel(panels, "NarratorPanel", art, Night, Color.White, Plate.None, FontStyle.Italic, TextAnchor.MiddleCenter);
        c.mainDialoguePanel = TextPanel(panels, "MainDialoguePanel", art, Paper, Ink, Plate.Left, FontStyle.Normal, TextAnchor.MiddleLeft);
        c.mainThoughtPanel = TextPanel(panels, "MainThoughtPanel", art, Lilac, Ink, Plate.Left, FontStyle.Italic, TextAnchor.MiddleLeft);
        // The bubbles become children of the thought panel, so they are hidden and shown together
        // with it.
        ThoughtBubbles(c.mainThoughtPanel.Node, art);
        c.secondaryDialoguePanel = TextPanel(panels, "SecondaryDialoguePanel", art, Paper, Ink, Plate.Right, FontStyle.Normal, TextAnchor.MiddleLeft);
        // With an inner colour, Gold is left only as a border. At y 700 the notice spans 700 to
        // 1000, clear of the ordinary panels, which span 150 to 450.
        c.noticeImportantPanel = TextPanel(panels, "NoticeImportantPanel", art, Gold, Ink, Plate.None, FontStyle.Bold, TextAnchor.MiddleCenter,
            inner: Paper, y: 700);
        c.noticeDisclaimerPanel = TextPanel(panels, "NoticeDisclaimerPanel", art, Rose, Color.White, Plate.None, FontStyle.Italic,
            TextAnchor.MiddleCenter, inner: Night, y: 700);
        c.decisionPanel = Decision(panels, art, player);
        // Four panels share one spot at y 150 and the two notices share another at y 700, so
        // panels left active here would lie on top of each other.
        foreach (var p in new DialoguePanel[] { c.narratorPanel, c.mainDialoguePanel, c.mainThoughtPanel, c.secondaryDialoguePanel,
                     c.noticeImportantPanel, c.noticeDisclaimerPanel, c.decisionPanel })
            p.Node.SetActive(false);
    }

    /// <summary>
    /// Anchor and pivot both sit at the bottom centre, so y is the height of the panel's lower edge
    /// above the parent's bottom. On the 1080-wide canvas the 980 width leaves 50 units on either
    /// side.
    /// </summary>
    internal static DialoguePanel TextPanel(Node parent, string name, StoryArt art, Color color, Color textColor, Plate plate,
        FontStyle style, TextAnchor alignment, Color? inner = null, float y = 150)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(980, 300);
        node.AnchoredPosition = new Vector2(0, y);
        Frame(node, art, color);
        if (inner is { } fill)
        {
            // The fill is inset by 10 units, which leaves the outer frame's colour as a border. It
            // is created before the label so that the text lies over it.
            var inside = node.CreateChild("Inner");
            inside.Stretch(10, 10, 10, 10);
            Frame(inside, art, fill);
        }
        var panel = node.AddComponent<DialoguePanel>();
        var text = Label(node, "Text", "", 44, textColor, alignment, style);
        // Half of the 84-high name plate hangs 42 units into the panel, so a panel with a plate
        // insets its text by 70 instead of 50.
        text.Node.Stretch(64, 50, 64, plate == Plate.None ? 50 : 70);
        panel.dialogueTxt = new UiPanelText(text);
        if (plate != Plate.None) panel.characterNameTxt = NamePlate(node, art, plate == Plate.Left);
        return panel;
    }

    /// <summary>
    /// The anchor is on the panel's top edge and the vertical pivot is 0.5, so the plate straddles
    /// that edge. Anchor, pivot and the 48-unit offset are mirrored together; changing only one
    /// would push the plate off its corner.
    /// </summary>
    private static UiPanelText NamePlate(Node panel, StoryArt art, bool left)
    {
        var plate = panel.CreateChild("NamePlate");
        plate.SetAnchor(new Vector2(left ? 0 : 1, 1));
        plate.Pivot = new Vector2(left ? 0 : 1, 0.5f);
        plate.SizeDelta = new Vector2(380, 84);
        plate.AnchoredPosition = new Vector2(left ? 48 : -48, 0);
        Frame(plate, art, Rose);
        var name = Label(plate, "Name", "", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.Node.Stretch(16, 0, 16, 0);
        name.Wrapping = false;
        return new UiPanelText(name);
    }

    /// <summary>Two small rising circles from the thought panel toward the character, as comics draw thoughts.</summary>
    private static void ThoughtBubbles(Node panel, StoryArt art)
    {
        // Offsets are from the panel's bottom-left corner, and negative y hangs the bubbles below
        // it. The panel stands at 150, so the lower bubble's offset of -104 still leaves it 46
        // units above the canvas bottom.
        foreach (var (x, y, size) in new[] { (170f, -46f, 62f), (120f, -104f, 38f) })
        {
            var bubble = panel.CreateChild("Bubble");
            bubble.SetAnchor(new Vector2(0, 0));
            bubble.SizeDelta = new Vector2(size, size);
            bubble.AnchoredPosition = new Vector2(x, y);
            var image = bubble.AddComponent<Image>();
            image.Texture = art.Circle;
            image.Color = Lilac;
            image.RaycastTarget = false;
        }
    }

    private static DecisionPanel Decision(Node parent, StoryArt art, StoryPlayer player)
    {
        var panel = DecisionPanelFrame(parent, "DecisionPanel", 980, -880, 44, 64, node => NamePlate(node, art, left: true), art, player);
        // Each call builds a new button under the node it is given, so the panel can have as many
        // answers as a question needs.
        panel.optionPrefab = under => AnswerButton(under, art);
        return panel;
    }

    /// <summary>
    /// A decision panel's frame, question text, name plate and answer container, hung from the top of
    /// <paramref name="parent"/>; the caller adds its answer buttons. The story screen and the phone share it.
    /// </summary>
    internal static DecisionPanel DecisionPanelFrame(Node parent, string name, float width, float top, float fontSize,
        float textInset, Func<Node, UiPanelText> namePlate, StoryArt art, StoryPlayer player)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 1f));
        node.Pivot = new Vector2(0.5f, 1f);
        // Only the width is fixed; the height starts at 0 and has to be set once the content is
        // known. With the pivot at the top, the panel then grows downwards.
        node.SizeDelta = new Vector2(width, 0);
        node.AnchoredPosition = new Vector2(0, top);
        Frame(node, art, Paper);
        var panel = node.AddComponent<DecisionPanel>();
        var question = Label(node, "Text", "", fontSize, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        question.Node.Stretch(textInset, 40, textInset, 60);
        panel.dialogueTxt = new UiPanelText(question);
        panel.characterNameTxt = namePlate(node);
        // The container is tied to the panel's bottom edge, at the panel's full width, and its top
        // hangs 30 units lower. It therefore follows that edge when the panel's height changes.
        var container = node.CreateChild("Options");
        container.AnchorMin = new Vector2(0, 0);
        container.AnchorMax = new Vector2(1, 0);
        container.Pivot = new Vector2(0.5f, 1f);
        container.SizeDelta = Vector2.Zero;
        container.AnchoredPosition = new Vector2(0, -30);
        panel.containerTr = container;
        panel.canvasRT = parent;
        panel.player = player;
        return panel;
    }

    public const string OwnedText = "Owned";

    /// <summary>The mark of something bought: a gold tag reading "Owned", at the right of its button.</summary>
    internal static Node OwnedMark(Node button, StoryArt art, float width = 170, float height = 84)
    {
        var owned = button.CreateChild("Owned");
        owned.SetAnchor(new Vector2(1, 0.5f));
        owned.Pivot = new Vector2(1, 0.5f);
        owned.SizeDelta = new Vector2(width, height);
        // At the default size this is exactly where AnswerButton puts its price tag, so showing
        // both at once would overlap them.
        owned.AnchoredPosition = new Vector2(-30, 0);
        Frame(owned, art, Gold);
        var label = Label(owned, "Label", OwnedText, 36, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.Node.Stretch(8, 0, 8, 0);
        label.Wrapping = false;
        // Returned hidden; the caller keeps the node and decides when to show it.
        owned.SetActive(false);
        return owned;
    }

    /// <summary>
    /// The button is placed at the container's top and given no offset, so several of them coincide
    /// until something spaces them out.
    /// </summary>
    internal static DecisionOption AnswerButton(Node container, StoryArt art)
    {
        var node = container.CreateChild("Option");
        node.SetAnchor(new Vector2(0.5f, 1f));
        node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(920, 160);
        var bg = Frame(node, art, Color.White);
        // Frame turns hit testing off, so it has to be turned on again here or the button would
        // get no taps.
        bg.RaycastTarget = true;
        node.AddComponent<CanvasGroup>();
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        var text = Label(node, "Text", "", 42, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The 200 on the right is the tag's 170 width plus its 30 margin, so a long answer stays
        // clear of the price or owned tag.
        text.Node.Stretch(60, 20, 200, 20);

        var price = node.CreateChild("Price");
        price.SetAnchor(new Vector2(1, 0.5f));
        price.Pivot = new Vector2(1, 0.5f);
        price.SizeDelta = new Vector2(170, 84);
        price.AnchoredPosition = new Vector2(-30, 0);
        Frame(price, art, Ink.WithAlpha(0.9f));
        var gem = price.CreateChild("Gem");
        gem.SetAnchor(new Vector2(0, 0.5f));
        gem.Pivot = new Vector2(0, 0.5f);
        gem.SizeDelta = new Vector2(60, 60);
        gem.AnchoredPosition = new Vector2(14, 0);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Texture = art.Gem;
        // White leaves the gem picture in its own colours; without a picture, the light blue tint
        // still marks the spot.
        gemImage.Color = art.Gem is null ? new Color(0.4f, 0.85f, 1f) : Color.White;
        gemImage.RaycastTarget = false;
        var cost = Label(price, "Cost", "", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // 74 is the gem's 14 offset plus its 60 width, so the number begins where the gem ends.
        cost.Node.Stretch(74, 0, 10, 0);
        cost.Wrapping = false;
        price.SetActive(false);

        var option = node.AddComponent<DecisionOption>();
        option.optionTxt = new UiPanelText(text);
        option.optionPriceTxt = new UiPanelText(cost);
        option.optionPriceNode = price;
        option.optionOwnedNode = OwnedMark(node, art);
        option.optionBgImg = bg;
        option.optionBtn = button;
        option.regularColor = Color.White;
        option.paidColor = new Color(1f, 0.92f, 0.70f);
        return option;
    }
}
