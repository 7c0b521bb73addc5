/*
 * Builds the introduction's whole node tree in code and stores its parts in the screen's internal
 * fields, which the showing logic of the class then fills, fades and switches on. Build is the
 * entry point: it adds the screen component first, because the helpers bind its press handlers to
 * buttons or write straight into its fields. Pages, narration, question and next button sit under
 * one content node, while the disclaimer and the reward popup are its siblings on the canvas.
 * Content and both popups start inactive, so nothing shows until the screen's Show runs.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

// The introduction's nodes: picture layers, the narration and question panels, the next button with its idle hand,
// the disclaimer and the reward popup, in the story screen's look.
public sealed partial class OnBoardingScreen
{
    /// <summary>Above the loading screen, below the message popup.</summary>
    public const int LayerSortOrder = 500;

    /// <summary>
    /// The palette is read from the story screen on each use and not copied, so a colour changed
    /// there carries over to nodes built here afterwards.
    /// </summary>
    private static Color Rose => StoryScreen.Rose;
    private static Color Paper => StoryScreen.Paper;
    private static Color Ink => StoryScreen.Ink;

    /// <summary>Makes the introduction on its own layer of the scene, hidden until it is shown.</summary>
    public static OnBoardingScreen Build(Scene scene)
    {
        // The scene's own platform is asked first. GameServices.Services throws when the host has
        // not set it, hence the IsReady check; with neither source, Make receives null.
        var art = StoryArt.Make(scene.Runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null));
        var canvas = scene.CreateCanvas("OnBoarding", LayerSortOrder);
        var screen = canvas.AddComponent<OnBoardingScreen>();

        var content = canvas.CreateChild("Content");
        content.Stretch();
        // Show sets this group's alpha to 0 and StartPages fades it to 1, which brings in all the
        // children together. The disclaimer is shown while the alpha is still 0, so it has to stay
        // outside this node.
        screen.content = content.AddComponent<CanvasGroup>();
        content.AddComponent<Image>().Color = HomeScreen.Backdrop;

        // StartPages scales this node slowly up and down, moving both layers as one, and FitCover
        // reads its size as the area to cover. ChangeBackground moves a layer to last sibling;
        // inside this parent that reorders only the pictures and cannot lift one over the panels.
        var bg = content.CreateChild("Background");
        bg.Stretch();
        screen.bgImg = bg;
        // Two layers make a cross-fade possible: ChangeBackground fades out the current index and
        // fades in (index + 1) % 2. Show starts at index 0, so the first picture lands in Layer1,
        // the second in Layer0, and so on.
        var layers = new Image[2];
        var fades = new CanvasGroup[2];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = bg.CreateChild("Layer" + i);
            layer.Stretch();
            fades[i] = layer.AddComponent<CanvasGroup>();
            // Both layers start transparent, so the backdrop colour shows until a first picture
            // has been had.
            fades[i].Alpha = 0;
            layers[i] = layer.AddComponent<Image>();
            layers[i].RaycastTarget = false;
        }
        screen.bgLayers = layers;
        screen.bgFades = fades;

        var label = content.CreateChild("DecisionLabel");
        label.SetAnchor(new Vector2(0.5f, 1));
        label.Pivot = new Vector2(0.5f, 1);
        label.SizeDelta = new Vector2(620, 110);
        label.AnchoredPosition = new Vector2(0, -160);
        StoryScreen.Frame(label, art, Rose);
        StoryScreen.Label(label, "Text", "Choose your first story", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        // It is not switched off here: content hides it for now, and Show turns it off before the
        // first page. CategoryQuestion turns it on with the options.
        screen.decisionLabel = label;

        screen.narration = Narration(content, art);
        screen.categoryPanel = Question(content, art);
        BuildNextButton(screen, content, art);
        screen.disclaimerPanel = Disclaimer(canvas, art);
        BuildReward(screen, canvas, art);

        // Show activates content as a whole, so these two must be inactive in their own right or
        // they would appear along with it.
        screen.narration.Node.SetActive(false);
        screen.categoryPanel.Node.SetActive(false);
        content.SetActive(false);
        return screen;
    }

    /// <summary>A rounded frame that takes taps, for a button.</summary>
    internal static Image ButtonFrame(Node node, StoryArt art, Color color)
    {
        var frame = StoryScreen.Frame(node, art, color);
        frame.RaycastTarget = true;
        return frame;
    }

    /// <summary>The story screen's narration panel, with a name plate for the narrator's "...".</summary>
    private static DialoguePanel Narration(Node parent, StoryArt art) =>
        StoryScreen.TextPanel(parent, "NarrationPanel", art, StoryScreen.Night, Color.White, StoryScreen.Plate.Left, FontStyle.Italic,
            TextAnchor.MiddleCenter, y: 330);

    /// <summary>
    /// The pivot is the bottom edge and the anchor the centre, so the panel fills the 240 units
    /// above the middle of the screen and leaves the lower half to the options.
    /// </summary>
    private static OBDecisionPanel Question(Node parent, StoryArt art)
    {
        var node = parent.CreateChild("CategoryPanel");
        node.SetAnchor(new Vector2(0.5f, 0.5f));
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(940, 240);
        StoryScreen.Frame(node, art, Paper);
        var panel = node.AddComponent<OBDecisionPanel>();
        var question = StoryScreen.Label(node, "Text", "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        question.Wrapping = true;
        question.Node.Stretch(56, 40, 56, 40);
        panel.dialogueTxt = new UiPanelText(question);
        var options = node.CreateChild("Options");
        options.AnchorMin = new Vector2(0, 0);
        // Anchored along the panel's bottom edge with no size of its own, the container is as wide
        // as the panel (940) and has zero height. Its top pivot at -40 starts the options 40 units
        // below the panel.
        options.AnchorMax = new Vector2(1, 0);
        options.Pivot = new Vector2(0.5f, 1f);
        options.SizeDelta = Vector2.Zero;
        options.AnchoredPosition = new Vector2(0, -40);
        panel.container = options;
        // The template is a function, not a node to clone: each call builds a fresh option under
        // the node it is given, with the art captured here.
        panel.optionTemplate = under => Option(under, art);
        return panel;
    }

    private static OBDecisionOption Option(Node container, StoryArt art)
    {
        var node = container.CreateChild("Option");
        node.SetAnchor(new Vector2(0.5f, 1f));
        // The height comes from the panel's constant, so a change there also resizes the options.
        // The label stays empty here.
        node.SizeDelta = new Vector2(760, OBDecisionPanel.OptionHeight);
        var bg = ButtonFrame(node, art, Rose);
        var option = node.AddComponent<OBDecisionOption>();
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(option.Press);
        option.label = StoryScreen.Label(node, "Label", "", 46, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        option.label.Node.Stretch();
        return option;
    }

    private static void BuildNextButton(OnBoardingScreen screen, Node parent, StoryArt art)
    {
        var node = parent.CreateChild("NextButton");
        node.SetAnchor(new Vector2(1, 0));
        node.Pivot = new Vector2(1, 0);
        node.SizeDelta = new Vector2(300, 120);
        // With anchor and pivot both at the bottom right corner, the button ends 50 units from the
        // right edge and starts 160 above the bottom.
        node.AnchoredPosition = new Vector2(-50, 160);
        var bg = ButtonFrame(node, art, Rose);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(screen.OnNextPressed);
        StoryScreen.Label(node, "Label", "Next  ›", 48, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        screen.nextBtn = button;

        // The idle hint: a soft ring that sits on the button after a while without a touch.
        var hand = node.CreateChild("HandIndicator");
        hand.SizeDelta = new Vector2(140, 140);
        hand.AnchoredPosition = new Vector2(70, -20);
        var ring = hand.AddComponent<Image>();
        ring.Texture = art.Circle;
        ring.Color = StoryScreen.Gold.WithAlpha(0.8f);
        // The ring lies over the button, so it must let taps through to it.
        ring.RaycastTarget = false;
        // Update shows the ring once more than IdleHintSeconds (10) pass without a pointer press
        // while the button is active, and hides it on the next press.
        hand.SetActive(false);
        screen.hand = hand;
    }

    private static OBDisclaimer Disclaimer(Node canvas, StoryArt art)
    {
        var node = canvas.CreateChild("Disclaimer");
        node.SizeDelta = new Vector2(900, 520);
        StoryScreen.Frame(node, art, Paper);
        var d = node.AddComponent<OBDisclaimer>();
        d.fade = node.AddComponent<CanvasGroup>();
        var title = StoryScreen.Label(node, "Title", "Before you start", 54, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.Node.SetAnchor(new Vector2(0.5f, 1));
        title.Node.Pivot = new Vector2(0.5f, 1);
        title.Node.SizeDelta = new Vector2(800, 100);
        title.Node.AnchoredPosition = new Vector2(0, -30);
        d.text = StoryScreen.Label(node, "Text", "", 42, Ink, TextAnchor.MiddleCenter);
        d.text.Wrapping = true;
        // The insets keep the text clear of its neighbours: the title reaches 30 + 100 = 130 down
        // from the top and the button 40 + 120 = 160 up from the bottom. Of the 520 units, 520 -
        // 170 - 130 = 220 remain for the text.
        d.text.Node.Stretch(60, 170, 60, 130);
        var accept = node.CreateChild("AcceptButton");
        accept.SetAnchor(new Vector2(0.5f, 0));
        accept.Pivot = new Vector2(0.5f, 0);
        accept.SizeDelta = new Vector2(440, 120);
        accept.AnchoredPosition = new Vector2(0, 40);
        var bg = accept.AddComponent<Image>();
        bg.Color = Rose;
        accept.AddComponent<Button>().OnClick.AddListener(d.Accept);
        StoryScreen.Label(accept, "Label", "I understand", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        node.SetActive(false);
        return d;
    }

    private static void BuildReward(OnBoardingScreen screen, Node canvas, StoryArt art)
    {
        var popup = canvas.CreateChild("RewardPopup");
        popup.Stretch();
        popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        // The box is separate from the dimmed popup node because ShowReward and OnCollectPressed
        // scale only the box, from 0.3 to 1 and later to 0, while the dimming keeps covering the
        // screen.
        var box = popup.CreateChild("Content");
        box.SizeDelta = new Vector2(860, 820);
        StoryScreen.Frame(box, art, Paper);
        // Title and text stay empty here; ShowReward writes them each time, depending on whether
        // the gift is still owed.
        screen.rewardTitle = StoryScreen.Label(box, "Title", "", 60, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        screen.rewardTitle.Node.SizeDelta = new Vector2(760, 110);
        screen.rewardTitle.Node.AnchoredPosition = new Vector2(0, 300);
        var gem = box.CreateChild("Gem");
        gem.SizeDelta = new Vector2(220, 220);
        gem.AnchoredPosition = new Vector2(0, 110);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Texture = art.Gem;
        // White leaves the gem picture in its own colours; without a picture the image is a plain
        // rose shape.
        gemImage.Color = art.Gem is null ? Rose : Color.White;
        screen.rewardText = StoryScreen.Label(box, "Text", "", 44, Ink, TextAnchor.MiddleCenter);
        screen.rewardText.Wrapping = true;
        screen.rewardText.Node.SizeDelta = new Vector2(740, 170);
        screen.rewardText.Node.AnchoredPosition = new Vector2(0, -110);
        var collect = box.CreateChild("CollectButton");
        collect.SizeDelta = new Vector2(440, 130);
        collect.AnchoredPosition = new Vector2(0, -290);
        var bg = ButtonFrame(collect, art, Rose);
        screen.collectBtn = collect.AddComponent<Button>();
        screen.collectBtn.TargetGraphic = bg;
        screen.collectBtn.OnClick.AddListener(screen.OnCollectPressed);
        screen.collectLabel = StoryScreen.Label(collect, "Label", "Collect", 48, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        screen.collectLabel.Node.Stretch();
        screen.rewardContent = box;
        popup.SetActive(false);
        screen.rewardPopup = popup;
    }
}
