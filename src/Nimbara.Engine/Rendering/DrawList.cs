using System.Numerics;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Rendering;

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2 }

/// <summary>One thing to draw, in canvas space (origin bottom-left, y up). The host maps canvas to window pixels.</summary>
public abstract record DrawCommand;

/// <summary>
/// A textured (or, with a null texture, plain-coloured) rectangle. <see cref="Center"/> and <see cref="Size"/> are in
/// canvas units; <see cref="Rotation"/> is in radians counter-clockwise about the centre. <see cref="Source"/> is a
/// pixel rectangle of the texture measured from its top-left corner (null: the whole texture).
/// </summary>
public sealed record DrawSprite(ITexture? Texture, Rect? Source, Vector2 Center, Vector2 Size, float Rotation, Color Color) : DrawCommand;

/// <summary>Border widths of a nine-slice picture, in texture pixels.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A nine-slice picture: the corners keep their size (scaled by <see cref="PixelsPerUnit"/>), the edges stretch along
/// one axis and the centre along both. Not rotated: sliced frames are panels and buttons.
/// </summary>
public sealed record DrawSlicedSprite(ITexture Texture, Rect Area, SliceBorder Border, float PixelsPerUnit, Color Color) : DrawCommand;

/// <summary>
/// A run of text on one line. <see cref="Origin"/> is the top-left corner of the run's line box in canvas space;
/// the host draws glyphs downward from it. <see cref="FontSize"/> is the line's font size in canvas units.
/// </summary>
public sealed record DrawText(string Text, Vector2 Origin, float FontSize, FontStyle Style, Color Color, float Rotation) : DrawCommand;

/// <summary>Limits what follows to a canvas rectangle (intersected with any clip already in force) until <see cref="PopClip"/>.</summary>
public sealed record PushClip(Rect Area) : DrawCommand;

public sealed record PopClip : DrawCommand
{
    public static readonly PopClip Instance = new();
}

/// <summary>The commands of one frame, in painter's order.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public void Add(DrawCommand command) => _commands.Add(command);
    public void Clear() => _commands.Clear();
}

/// <summary>What a drawable component is given: the list to add to and the opacity inherited from its groups.</summary>
public sealed class DrawContext
{
    public required DrawList List { get; init; }
    public required ITextMeasurer Measurer { get; init; }
    /// <summary>The product of the opacities of every opacity group above (and on) the node being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The node being drawn, with its rectangle and local-to-canvas transform worked out once on the way down.</summary>
    public Node? Node { get; internal set; }
    public Rect NodeRect { get; internal set; }
    public Matrix3x2 NodeWorld { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The canvas area that clipping parents leave visible; drawables may skip what falls wholly outside it.</summary>
    public Rect ClipArea { get; internal set; }

    /// <summary>The canvas bounds of a rectangle in the node's space, under the node's transform.</summary>
    public static Rect Bounds(Rect local, Matrix3x2 world)
    {
        var a = Vector2.Transform(local.Min, world); var b = Vector2.Transform(local.Max, world);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), world); var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), world);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Whether a rectangle of the node being drawn lies wholly outside the visible area.</summary>
    public bool IsClippedOut(Rect local)
    {
        var b = Bounds(local, NodeWorld);
        return b.XMax < ClipArea.XMin || b.XMin > ClipArea.XMax || b.YMax < ClipArea.YMin || b.YMin > ClipArea.YMax;
    }
}

/// <summary>A component that draws its node. The draw pass visits active nodes parent first, children in sibling order.</summary>
public interface IDrawable
{
    void Draw(DrawContext context);
}

/// <summary>A component whose node clips its children to its rectangle (scroll views, masks).</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
}
