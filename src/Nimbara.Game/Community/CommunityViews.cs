using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>The parts the community screens share: placing, the close cross, wide buttons, writing boxes, story rows.</summary>
internal static class CommunityViews
{
    private static readonly Color Hint = new(0.6f, 0.58f, 0.66f);

    /// <summary>Places a node at the top centre of its parent, <paramref name="y"/> down from the top edge.</summary>
    public static Node Top(Node node, Vector2 size, float y)
    {
        node.SetAnchor(new Vector2(0.5f, 1));
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = size;
        node.AnchoredPosition = new Vector2(0, y);
        return node;
    }

    /// <summary>The round close cross in a card's top right corner.</summary>
    public static Button Cross(Node card, StoryArt art)
    {
        var close = card.CreateChild("CloseButton");
        close.SetAnchor(Vector2.One);
        close.Pivot = Vector2.One;
        close.SizeDelta = new Vector2(96, 96);
        close.AnchoredPosition = new Vector2(-30, -30);
        var bg = close.AddComponent<Image>();
        bg.Texture = art.Circle;
        bg.Color = StoryScreen.Ink;
        var button = close.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(close, "Glyph", "×", 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 6, 0, 0);
        return button;
    }

    /// <summary>A rounded button with a caption, at the top centre.</summary>
    public static Button Wide(Node card, StoryArt art, string name, string caption, Color color, float y, float width)
    {
        var node = Top(card.CreateChild(name), new Vector2(width, 100), y);
        var bg = StoryScreen.Frame(node, art, color);
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", caption, 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }

    /// <summary>Makes <paramref name="field"/> (already placed) a white writing box that shows what is typed as typed.</summary>
    public static InputField TextBox(Node field, StoryArt art, string hint, int limit, LineType lines, float textSize = 40)
    {
        StoryScreen.Frame(field, art, Color.White).RaycastTarget = true;
        var anchor = lines == LineType.SingleLine ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft;
        var typed = StoryScreen.Label(field, "Text", "", textSize, StoryScreen.Ink, anchor);
        typed.RichText = false;
        typed.Node.Stretch(26, 16, 26, 16);
        var placeholder = StoryScreen.Label(field, "Placeholder", hint, textSize, Hint, anchor);
        placeholder.RichText = false;
        placeholder.Node.Stretch(26, 16, 26, 16);
        var input = field.AddComponent<InputField>();
        input.TextComponent = typed;
        input.Placeholder = placeholder.Node;
        input.CharacterLimit = limit;
        input.LineType = lines;
        return input;
    }

    /// <summary>
    /// A row of home story icons that scrolls sideways, filling <paramref name="parent"/> below its 80-high title; the
    /// icons' container, and the template that makes one icon in it.
    /// </summary>
    public static (Node Icons, Func<Node, string, StoryIcon> Icon) StoryRow(Node parent, HomeArt art)
    {
        var row = parent.CreateChild("Row");
        row.Stretch(0, 0, 0, 100);
        row.AddComponent<Image>().Color = Color.Clear;
        row.AddComponent<RectMask>();
        var scroll = row.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var icons = row.CreateChild("Icons");
        icons.AnchorMin = Vector2.Zero;
        icons.AnchorMax = new Vector2(0, 1);
        icons.Pivot = new Vector2(0, 0.5f);
        icons.SizeDelta = Vector2.Zero;
        scroll.Content = icons;
        return (icons, (container, id) =>
        {
            var icon = HomeScreen.BuildIcon(container, art, "Story_" + id);
            icon.Node.SetAnchor(new Vector2(0, 1));
            icon.Node.Pivot = new Vector2(0, 1);
            return icon;
        });
    }
}
