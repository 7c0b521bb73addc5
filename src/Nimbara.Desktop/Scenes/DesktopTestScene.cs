using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara.Desktop.Scenes;

/// <summary>
/// The window's own test card: flat colour swatches in known places (the window tests read their pixels), a soft
/// alpha disc, a nine-slice frame, a rotated square, clipped content, bold, italic and wrapped text, a button
/// that opens a panel (Escape closes it), and a swatch that counts continue keys by its colour.
/// </summary>
public static class DesktopTestScene
{
    public const string Name = "desktop-test";

    public static readonly Color Backdrop = new(0.10f, 0.14f, 0.30f);
    public static readonly Color PanelColor = new(0.80f, 0.20f, 0.60f);

    public static void Build(Scene scene, IPictureService pictures)
    {
        var root = scene.CreateRoot("TestCard");
        root.Stretch();
        Add<Image>(root, "Backdrop", n => n.Stretch()).Color = Backdrop;

        // Known swatches: 200 × 200 red at the top-left corner and green at the bottom-right, 40 units in.
        Place(Add<Image>(root, "RedSwatch", _ => { }), new(0, 1), new(40, -40), new(200, 200)).Color = new Color(1, 0, 0);
        Place(Add<Image>(root, "GreenSwatch", _ => { }), new(1, 0), new(-40, 40), new(200, 200)).Color = new Color(0, 1, 0);

        var disc = Add<Image>(root, "AlphaDisc", _ => { });
        disc.Texture = pictures.CreateTexture(ProceduralPictures.DiscPicture(256, (1f, 0.85f, 0.2f)), "disc");
        Place(disc, new(0.5f, 1), new(0, -40), new(256, 256));

        var title = Add<Text>(root, "Title", _ => { });
        Place(title, new(0.5f, 1), new(0, -330), new(1000, 130));
        title.Content = "Nimbara";
        title.FontSize = 110;
        title.Style = FontStyle.Bold;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;

        var body = Add<Text>(root, "Body", _ => { });
        Place(body, new(0.5f, 1), new(0, -560), new(960, 300));
        body.Content = "A story told line by line. <i>Italic words</i>, <b>bold words</b> and <color=#ffd040>coloured words</color> wrap to the width of their box.";
        body.RichText = true;
        body.Wrapping = true;
        body.FontSize = 44;
        body.Color = new Color(0.92f, 0.94f, 1f);

        var rotated = Add<Image>(root, "Rotated", _ => { });
        Place(rotated, new(0, 0.5f), new(120, -420), new(150, 150)).Color = new Color(1, 0.9f, 0);
        rotated.Node.Rotation = 30;

        // A picture whose only opaque part is its top-left quarter (so it is uploaded trimmed), turned a quarter turn
        // counter-clockwise: the quarter must land at the bottom-left of its box.
        var quarter = Add<Image>(root, "TrimmedTurned", _ => { });
        quarter.Texture = pictures.CreateTexture(ProceduralPictures.Paint(64, 64, (x, y) => x < 32 && y < 32 ? ((byte)255, (byte)128, (byte)0, (byte)255) : default), "quarter");
        Place(quarter, new(0, 0), new(160, 220), new(200, 200));
        quarter.Node.Pivot = new(0.5f, 0.5f); // turn about its centre: the box stays at x 60–260, y 120–320
        quarter.Node.Rotation = 90;

        // A 300 × 200 window onto a 600 × 600 cyan square: only the window's part may show.
        var mask = Add<RectMask>(root, "Clip", _ => { });
        mask.Node.SetAnchor(new(1, 0.5f)); mask.Node.Pivot = new(1, 0.5f); mask.Node.AnchoredPosition = new(-60, -200); mask.Node.SizeDelta = new(300, 200);
        Add<Image>(mask.Node, "ClipContent", n => n.SizeDelta = new(600, 600)).Color = new Color(0, 0.9f, 0.9f);

        var frame = pictures.CreateTexture(ProceduralPictures.Frame(64, 16), "frame");
        var button = Add<Image>(root, "OpenButton", _ => { });
        Place(button, new(0.5f, 0), new(0, 700), new(500, 140));
        button.Texture = frame;
        button.Border = new SliceBorder(16, 16, 16, 16);
        button.PixelsPerUnit = 0.5f;
        var label = Add<Text>(button.Node, "Label", n => n.Stretch());
        label.Content = "Open panel";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;

        var panel = Add<Image>(root, "Panel", _ => { });
        Place(panel, new(0.5f, 0), new(0, 880), new(800, 240)).Color = PanelColor;
        var panelText = Add<Text>(panel.Node, "PanelText", n => n.Stretch());
        panelText.Content = "Panel open";
        panelText.FontSize = 56;
        panelText.Alignment = TextAnchor.MiddleCenter;
        panelText.Color = Color.White;
        panel.Node.SetActive(false);

        button.Node.AddComponent<Button>().OnClick.AddListener(() => panel.Node.SetActive(!panel.Node.ActiveSelf));

        // Keyboard shortcuts: a continue key turns this swatch white (as "next line" would), a second one blue;
        // Escape closes the panel.
        var keys = Place(Add<Image>(root, "KeySwatch", _ => { }), new(1, 1), new(-40, -40), new(200, 200));
        keys.Color = new Color(0.3f, 0.3f, 0.3f);
        keys.Node.AddComponent<ContinueSwatch>();
        panel.Node.AddComponent<ClosablePanel>();
    }

    private sealed class ContinueSwatch : Component, IContinueTarget
    {
        private int _count;
        public bool CanContinue => true;
        public void Continue() => GetComponent<Image>()!.Color = ++_count == 1 ? Color.White : new Color(0, 0, 1);
    }

    private sealed class ClosablePanel : Component, ICloseTarget
    {
        public bool CanClose => true;
        public void Close() => Node.SetActive(false);
    }

    private static T Add<T>(Node parent, string name, Action<Node> shape) where T : Component, new()
    {
        var node = new Node(name);
        parent.AddChild(node);
        shape(node);
        return node.AddComponent<T>();
    }

    /// <summary>Anchors a node at a point of its parent with the pivot on the same point, then moves and sizes it.</summary>
    private static T Place<T>(T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        c.Node.SetAnchor(anchor);
        c.Node.Pivot = anchor;
        c.Node.AnchoredPosition = position;
        c.Node.SizeDelta = size;
        return c;
    }
}
