using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>The pieces the dressing room and the look picker are laid out with.</summary>
internal static class DressingParts
{
    public static Node Place(Node node, Vector2 anchor, Vector2 size, Vector2 position)
    {
        node.SetAnchor(anchor);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
        return node;
    }

    /// <summary>A coloured button with a centred bold label.</summary>
    public static Button MakeButton(Node parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var node = Place(parent.CreateChild(name), anchor, size, position);
        node.AddComponent<Image>().Color = color;
        StoryScreen.Label(node, "Label", label, 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
