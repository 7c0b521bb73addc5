/*
 * Creates the phone's node tree in code and stores the nodes, images and panels that change during
 * play in the fields of PhoneLayout. Build works from the outside in: background, body, glass,
 * then the call view, the message view from PhoneThread and the "next" button that both views
 * share. PhoneLayout.SetUp comes last because it reads fields filled before it. PhoneThread calls
 * back into Portrait, Layers and DecisionPanelOn, so a change to those alters both views.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// Builds the phone of the story screen: a dimmed background, the phone body with the call view (rings, caller
/// portrait, name, speech and decision panels), the message view and the phone's "next" button. Layout is for the
/// 1080 × 1920 portrait canvas.
/// </summary>
public static class PhoneScreen
{
    public static readonly Color Shell = new(0.11f, 0.10f, 0.15f);
    public static readonly Color Glass = new(0.20f, 0.16f, 0.30f);
    public static readonly Color ThreadPaper = new(0.96f, 0.94f, 0.98f);

    /// <summary>
    /// Returns a phone that is wired but hidden, since SetUp ends by putting it away. The player's
    /// parentCanvasRt must already be set: its height is the distance the phone slides.
    /// </summary>
    public static PhoneLayout Build(Node parent, StoryPlayer player, DialoguesController? storyPanels, StoryArt art)
    {
        var root = parent.CreateChild("Phone");
        root.Stretch();
        var phone = root.AddComponent<PhoneLayout>();
        phone.canvasRT = player.parentCanvasRt;
        phone.player = player;
        phone.storyPanels = storyPanels;

        var bg = root.CreateChild("PhoneBackground");
        bg.Stretch();
        var dim = bg.AddComponent<Image>();
        // The 0.6 is the final darkness; PhoneLayout fades the CanvasGroup on this node between 0
        // and 1 and leaves this colour alone.
        dim.Color = new Color(0, 0, 0, 0.6f);
        dim.RaycastTarget = false;
        phone.bgCG = bg.AddComponent<CanvasGroup>();

        var body = root.CreateChild("PhoneBody");
        body.SetAnchor(new Vector2(0.5f, 0.5f));
        body.SizeDelta = new Vector2(900, 1720);
        // SetUp remembers this as the resting position, so it has to be set before that call. On a
        // canvas 1920 high the hidden position is then 30 - 1920 = -1890.
        body.AnchoredPosition = new Vector2(0, 30);
        StoryScreen.Frame(body, art, Shell);
        var glass = body.CreateChild("Glass");
        // An inset of 26 on each side leaves 848 × 1668 inside the 900 × 1720 body, which is the
        // room the fixed widths of 800 and 760 below have to fit.
        glass.Stretch(26, 26, 26, 26);
        StoryScreen.Frame(glass, art, Glass);
        phone.phoneRT = body;

        BuildCallView(glass, phone, player, art);
        phone.smsManager = PhoneThread.Build(glass, player, art);

        var next = glass.CreateChild("PhoneNext");
        next.SetAnchor(new Vector2(0.5f, 0f));
        next.Pivot = new Vector2(0.5f, 0f);
        next.SizeDelta = new Vector2(260, 96);
        next.AnchoredPosition = new Vector2(0, 24);
        var nextBg = StoryScreen.Frame(next, art, StoryScreen.Rose);
        // Taps need a raycast target; the decorative images here turn theirs off so that they
        // don't catch presses.
        nextBg.RaycastTarget = true;
        // SetUp looks for a StoryTapArea first, because its PressFrame lets a press begun before
        // the player's ReadyFrame be ignored. A plain Button would move on without that check.
        next.AddComponent<StoryTapArea>().TargetGraphic = nextBg;
        StoryScreen.Label(next, "Label", "Next", 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        phone.moveNextBtn = next;

        // Reads the canvas, the body's position, the call panels, the "next" button and the
        // player, so it must stay after all of the assignments above.
        phone.SetUp();
        return phone;
    }

    private static void BuildCallView(Node glass, PhoneLayout phone, StoryPlayer player, StoryArt art)
    {
        var call = glass.CreateChild("CallView");
        call.Stretch();
        phone.callContainerRT = call;

        // The rings share the portrait's centre and start at its size, 300, so they seem to grow
        // out from behind it. They are created before the portrait because later siblings are
        // drawn on top; PhoneLayout staggers their delays.
        var rings = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            var ring = call.CreateChild("Ring" + (i + 1));
            ring.SetAnchor(new Vector2(0.5f, 1f));
            ring.AnchoredPosition = new Vector2(0, -420);
            ring.SizeDelta = new Vector2(PhoneLayout.RingStart);
            var image = ring.AddComponent<Image>();
            image.Texture = art.Circle;
            image.Color = Color.White.WithAlpha(0.14f);
            image.RaycastTarget = false;
            rings[i] = ring;
        }
        (phone.circle1Rt, phone.circle2Rt, phone.circle3Rt) = (rings[0], rings[1], rings[2]);

        var portrait = Portrait(call, "CallerPortrait", art, 300);
        portrait.SetAnchor(new Vector2(0.5f, 1f));
        portrait.AnchoredPosition = new Vector2(0, -420);
        (phone.callerBodyImg, phone.callerFaceImg, phone.callerDressImg, phone.callerHairImg) = Layers(portrait);

        phone.callerName = StoryScreen.Label(call, "CallerName", "", 52, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var name = phone.callerName.Node;
        name.SetAnchor(new Vector2(0.5f, 1f));
        name.SizeDelta = new Vector2(760, 80);
        name.AnchoredPosition = new Vector2(0, -680);
        phone.callerName.Wrapping = false;
        var status = StoryScreen.Label(call, "CallStatus", "on call", 34, StoryScreen.Lilac, TextAnchor.MiddleCenter, FontStyle.Italic);
        status.Node.SetAnchor(new Vector2(0.5f, 1f));
        status.Node.SizeDelta = new Vector2(760, 50);
        status.Node.AnchoredPosition = new Vector2(0, -740);

        (phone.callDialogue, phone.callPhoto) = SpeechPanel(call, art);
        (phone.callDecisionPanel, phone.callDecisionPhoto) = DecisionPanelOn(call, "CallDecisionPanel", -900, player, art);
    }

    /// <summary>A round frame clipping four stacked picture layers (body, face, outfit, hair) to the upper body.</summary>
    internal static Node Portrait(Node parent, string name, StoryArt art, float size)
    {
        var frame = parent.CreateChild(name);
        frame.SizeDelta = new Vector2(size);
        var back = frame.AddComponent<Image>();
        back.Texture = art.Circle;
        back.Color = StoryScreen.Lilac;
        back.RaycastTarget = false;
        frame.AddComponent<RectMask>();
        var layers = frame.CreateChild("Layers");
        layers.SetAnchor(new Vector2(0.5f, 1f));
        layers.Pivot = new Vector2(0.5f, 1f);
        // The layers are taller than the frame, so only their upper part shows. At size 300 they
        // are 660 high and start 36 above the frame, which leaves the stretch from 36 to 336
        // visible and clips the rest.
        layers.SizeDelta = new Vector2(size, size * 2.2f);
        layers.AnchoredPosition = new Vector2(0, size * 0.12f);
        // Stacked as on the stage: the face over the outfit, whose picture may carry the neck and shoulders.
        foreach (var layer in new[] { "Body", "Dress", "Face", "Hair" })
        {
            // Layers finds these nodes by name, so the strings here and there must match.
            var n = layers.CreateChild(layer);
            n.Stretch();
            var image = n.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            n.SetActive(false);
        }
        return frame;
    }

    /// <summary>The body, face, outfit and hair layers of a portrait, by name.</summary>
    internal static (Image Body, Image Face, Image Dress, Image Hair) Layers(Node portrait)
    {
        var layers = portrait.Find("Layers")!;
        // A missing layer throws here while the phone is being built. The result is ordered body,
        // face, outfit, hair, unlike the texture parameters of Setup and SetCaller; as the four
        // share one type, a swapped pair would still compile.
        Image Of(string name) => layers.Find(name)!.GetComponent<Image>()!;
        return (Of("Body"), Of("Face"), Of("Dress"), Of("Hair"));
    }

    /// <summary>A portrait standing on the top-left corner of a panel, above its text.</summary>
    private static PhonePhoto CornerPhoto(Node panel, string name, StoryArt art, float size)
    {
        var portrait = Portrait(panel, name, art, size);
        portrait.SetAnchor(new Vector2(0f, 1f));
        // With its lower-left corner as pivot, the portrait stands on the panel's top edge and
        // dips 20 into it: at size 150, 130 rise above the panel.
        portrait.Pivot = new Vector2(0f, 0f);
        portrait.AnchoredPosition = new Vector2(30, -20);
        return Photo(portrait);
    }

    /// <summary>
    /// Expects a node made by Portrait, since it relies on the layer names created there.
    /// </summary>
    internal static PhonePhoto Photo(Node portrait)
    {
        var photo = portrait.AddComponent<PhonePhoto>();
        (photo.bodyImg, photo.faceImg, photo.dressImg, photo.hairImg) = Layers(portrait);
        return photo;
    }

    private static (DialoguePanel, PhonePhoto) SpeechPanel(Node call, StoryArt art)
    {
        var node = call.CreateChild("CallDialogue");
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(800, 280);
        // The "next" button reaches 24 + 96 = 120 above the glass's bottom edge, so starting at
        // 170 leaves a gap of 50.
        node.AnchoredPosition = new Vector2(0, 170);
        StoryScreen.Frame(node, art, StoryScreen.Paper);
        var panel = node.AddComponent<DialoguePanel>();
        var text = StoryScreen.Label(node, "Text", "", 42, StoryScreen.Ink, TextAnchor.MiddleLeft);
        // The top inset of 64 keeps the text clear of the name plate, which hangs 40 into the
        // panel, and of the portrait's 20.
        text.Node.Stretch(56, 44, 56, 64);
        panel.dialogueTxt = new UiPanelText(text);
        panel.characterNameTxt = NamePlate(node, art);
        node.SetActive(false);
        return (panel, CornerPhoto(node, "CallPhoto", art, 150));
    }

    private static UiPanelText NamePlate(Node panel, StoryArt art)
    {
        var plate = panel.CreateChild("NamePlate");
        plate.SetAnchor(new Vector2(1, 1));
        // Centred vertically on the panel's top edge, the 80-high plate lies half above it and
        // half inside. On an 800-wide panel it spans 400 to 760 from the left, clear of the corner
        // portrait.
        plate.Pivot = new Vector2(1, 0.5f);
        plate.SizeDelta = new Vector2(360, 80);
        plate.AnchoredPosition = new Vector2(-40, 0);
        StoryScreen.Frame(plate, art, StoryScreen.Rose);
        var name = StoryScreen.Label(plate, "Name", "", 38, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.Node.Stretch(14, 0, 14, 0);
        name.Wrapping = false;
        return new UiPanelText(name);
    }

    /// <summary>A decision panel hanging from <paramref name="top"/> below the top of its parent, with the asker's portrait.</summary>
    internal static (DecisionPanel, PhonePhoto) DecisionPanelOn(Node parent, string name, float top, StoryPlayer player, StoryArt art)
    {
        // The top offset is negative: -900 in a call, below the caller's name and status, and -400
        // in a thread, below the header. The portrait rises 110 above that line, so the offset has
        // to leave room for it.
        var panel = StoryScreen.DecisionPanelFrame(parent, name, 800, top, 42, 56, plateOn => NamePlate(plateOn, art), art, player);
        var node = panel.Node;
        // A factory, not a finished node: each call makes a new answer button under the node it is
        // given.
        panel.optionPrefab = under =>
        {
            var option = StoryScreen.AnswerButton(under, art);
            option.Node.SizeDelta = new Vector2(760, 160);
            return option;
        };
        // Stays off until ShowDecision, in PhoneLayout or PhoneSMSManager, activates the node just
        // before asking.
        node.SetActive(false);
        return (panel, CornerPhoto(node, "DecisionPhoto", art, 130));
    }
}
