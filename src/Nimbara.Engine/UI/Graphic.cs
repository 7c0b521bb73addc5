using System.Numerics;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

/// <summary>
/// A component that draws something in its node's rectangle and, when <see cref="RaycastTarget"/> is set, catches
/// pointer hits there. Controls tint their target graphic through <see cref="StateTint"/> (pressed, disabled).
/// </summary>
public abstract class Graphic : Component, IDrawable
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether pointer hits inside the rectangle stop here (and reach the controls on this node and above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by the control that uses this graphic (pressed or disabled state).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with: own colour, control tint, and the opacity of the groups above.</summary>
    protected Color DrawColor(DrawContext ctx)
    {
        var c = _color * StateTint;
        return c with { A = c.A * ctx.Alpha };
    }

    public abstract void Draw(DrawContext context);

    protected internal override void OnEnable() => Runtime?.MarkLayoutDirty();
    protected internal override void OnDisable() => Runtime?.MarkLayoutDirty();

    /// <summary>The node's local-to-canvas transform: the draw pass's, or worked out when drawn from elsewhere.</summary>
    protected Matrix3x2 WorldOf(DrawContext ctx) => ctx.Node == Node ? ctx.NodeWorld : Node.WorldMatrix;

    /// <summary>The node's rectangle: the draw pass's, or worked out when drawn from elsewhere.</summary>
    protected Rect RectOf(DrawContext ctx) => ctx.Node == Node ? ctx.NodeRect : Node.Rect;

    /// <summary>Where a local rectangle lands on the canvas: its centre, its scaled size and the rotation in radians.</summary>
    protected (Vector2 Center, Vector2 Size, float Rotation) Place(DrawContext ctx, Rect local)
    {
        var m = WorldOf(ctx);
        var center = Vector2.Transform(local.Center, m);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        return (center, new Vector2(local.Width * sx, local.Height * sy), MathF.Atan2(m.M12, m.M11));
    }
}
