namespace Nimbara;

/// <summary>The text of a story panel: what it shows and how tall it wants to be at the panel's width.</summary>
public interface IPanelText
{
    string Content { get; set; }
    /// <summary>The height the text needs when wrapped to its rectangle's width (canvas units).</summary>
    float PreferredHeight { get; }
}

/// <summary>A text holder without a view, for panels built in code without a text component.</summary>
public sealed class PlainPanelText : IPanelText
{
    public string Content { get; set; } = "";
    public float PreferredHeight => 0f;
}
