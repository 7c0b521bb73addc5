using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>One text chip (a story's category, say): as wide as its text, its height unchanged.</summary>
public sealed class StoryTag : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text tagTxt = null!;
    /// <summary>Room on each side of the text.</summary>
    public float padding = 24;
#pragma warning restore IDE1006

    public void Setup(string text)
    {
        tagTxt.RichText = false;
        tagTxt.Content = text;
        Node.SizeDelta = new Vector2(tagTxt.PreferredWidth + 2 * padding, Node.SizeDelta.Y);
    }
}
