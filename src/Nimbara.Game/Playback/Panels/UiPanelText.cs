using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>A panel text shown by a text component.</summary>
public sealed class UiPanelText(Text text) : IPanelText
{
    public Text Component { get; } = text;

    public string Content
    {
        get => Component.Content;
        set => Component.Content = value;
    }

    public float PreferredHeight => Component.PreferredHeight;
}
