using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>One chat bubble: as wide as its text needs up to the row's width, and as tall as its lines.</summary>
public sealed class ContactMsg : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text smsTxt = null!;
    public Node mainRt = null!;
    public Node containerRT = null!;
    public float paddingTopBottom = 60;
    public float txtPadding = 50;
#pragma warning restore IDE1006

    /// <summary>The text shown, as the player reads it.</summary>
    public string Shown => smsTxt.Content;

    /// <summary>Sets the text (escaped emoji made readable, markup shown as typed) and sizes the bubble to it.</summary>
    public void SetText(string txt, Action? OnDone)
    {
        smsTxt.RichText = false;
        smsTxt.Content = SupportText.ToUTF32FromPair(txt ?? "");
        var rowWidth = mainRt.SizeDelta.X;
        var width = Math.Min(smsTxt.PreferredWidth + 2 * txtPadding, rowWidth);
        containerRT.SizeDelta = containerRT.SizeDelta with { X = width };
        var lines = smsTxt.LayoutFor(width - 2 * txtPadding).Height;
        mainRt.SizeDelta = mainRt.SizeDelta with { Y = lines + 2 * paddingTopBottom };
        OnDone?.Invoke();
    }
}
