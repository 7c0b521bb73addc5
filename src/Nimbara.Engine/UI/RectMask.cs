using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

/// <summary>Clips the node's children to its rectangle, for drawing and for pointer hits (scroll viewports, cards).</summary>
public sealed class RectMask : Component, IClipper
{
    public bool ClipsChildren => true;
}
