using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>The shared pieces of the reward screens: a dimmed backdrop that catches taps, a card, texts, buttons, amounts.</summary>
internal static class RewardUi
{
    /// <summary>A full-screen layer that dims what is under it and catches every tap.</summary>
    public static Node Backdrop(Node parent, string name, float dim = 0.72f)
    {
        var root = parent.CreateChild(name);
        root.Stretch();
        var image = root.AddComponent<Image>();
        image.Color = new Color(0.05f, 0.04f, 0.09f, dim);
        image.RaycastTarget = true;
        return root;
    }

    public static Node Card(Node parent, RewardArt art, Vector2 size, Color? color = null)
    {
        var card = parent.CreateChild("Card");
        card.SetAnchor(new Vector2(0.5f, 0.5f));
        card.SizeDelta = size;
        StoryScreen.Frame(card, art.Story, color ?? StoryScreen.Paper).RaycastTarget = true;
        return card;
    }

    /// <summary>A text placed from the top of its parent.</summary>
    public static Text Line(Node parent, string name, string content, float size, Color color, float y, float height,
        FontStyle style = FontStyle.Normal, float width = 0)
    {
        var text = StoryScreen.Label(parent, name, content, size, color, TextAnchor.MiddleCenter, style);
        text.Node.AnchorMin = new Vector2(0, 1);
        text.Node.AnchorMax = new Vector2(1, 1);
        text.Node.Pivot = new Vector2(0.5f, 1f);
        text.Node.SizeDelta = new Vector2(width <= 0 ? -80 : width, height);
        text.Node.AnchoredPosition = new Vector2(0, -y);
        return text;
    }

    /// <summary>A button placed from the bottom of its parent at <paramref name="x"/> from the centre.</summary>
    public static Button Button(Node parent, RewardArt art, string name, string label, Color color, float y,
        float width = 520, float height = 110, float x = 0)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(width, height);
        node.AnchoredPosition = new Vector2(x, y);
        var bg = StoryScreen.Frame(node, art.Story, color);
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", label, 42, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(12, 0, 12, 0);
        return button;
    }

    public static void SetLabel(Button button, string label)
    {
        if (button.Node.Find("Label")?.GetComponent<Text>() is { } text) text.Content = label;
    }

    /// <summary>A round close cross in the top right corner of its parent.</summary>
    public static Button CloseCross(Node parent, RewardArt art, string name = "CloseButton")
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(1, 1));
        node.Pivot = new Vector2(1, 1);
        node.SizeDelta = new Vector2(96, 96);
        node.AnchoredPosition = new Vector2(-20, -20);
        var bg = node.AddComponent<Image>();
        bg.Texture = art.Story.Circle;
        bg.Color = StoryScreen.Ink;
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", "X", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }

    /// <summary>An amount with its icon (gem or key), centred at <paramref name="x"/> from the centre, <paramref name="y"/> from the top.</summary>
    public static Text Amount(Node parent, string name, ITexture? icon, Color fallback, float x, float y, out Node group)
    {
        group = parent.CreateChild(name);
        group.SetAnchor(new Vector2(0.5f, 1f));
        group.Pivot = new Vector2(0.5f, 1f);
        group.SizeDelta = new Vector2(260, 150);
        group.AnchoredPosition = new Vector2(x, -y);
        var iconNode = group.CreateChild("Icon");
        iconNode.SetAnchor(new Vector2(0, 0.5f));
        iconNode.Pivot = new Vector2(0, 0.5f);
        iconNode.SizeDelta = new Vector2(110, 110);
        var image = iconNode.AddComponent<Image>();
        image.Texture = icon;
        image.Color = icon is null ? fallback : Color.White;
        image.RaycastTarget = false;
        var text = StoryScreen.Label(group, "Amount", "", 70, StoryScreen.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        text.Node.Stretch(120, 0, 0, 0);
        text.Wrapping = false;
        return text;
    }
}
