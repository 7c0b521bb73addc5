using System.Numerics;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

/// <summary>How an image shows only part of itself (progress bars, timers).</summary>
public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// A picture (or, without a texture, a plain colour) filling the node's rectangle. With <see cref="PreserveAspect"/> the
/// picture keeps its proportions and is centred; with a <see cref="Border"/> it is drawn nine-sliced (frames, buttons).
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    private ITexture? _texture;

    public ITexture? Texture
    {
        get => _texture;
        set { if (_texture == value) return; _texture = value; Runtime?.MarkLayoutDirty(); }
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in texture pixels; zero draws the picture stretched.</summary>
    public SliceBorder Border { get; set; }

    /// <summary>Texture pixels per canvas unit for the slice corners.</summary>
    public float PixelsPerUnit { get; set { field = value; LayoutSystem.MarkDirty(this); } } = 1f;

    public FillMethod FillMethod { get; set; }
    /// <summary>The share shown, 0..1, from the left (or bottom) edge; from the right (or top) with <see cref="FillFromEnd"/>.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool FillFromEnd { get; set; }

    /// <summary>Sizes the node to its picture's own size (in canvas units at <see cref="PixelsPerUnit"/>), anchors kept.</summary>
    public void SetNativeSize()
    {
        if (_texture is not { Width: > 0, Height: > 0 } t) return;
        Node.SetSize(new System.Numerics.Vector2(t.Width / PixelsPerUnit, t.Height / PixelsPerUnit));
    }

    /// <summary>The rectangle drawn, in the node's local space (narrower than the node's when the aspect is kept).</summary>
    public Rect DrawnRect => Drawn(Node.Rect);

    private Rect Drawn(Rect nodeRect) => Cut(Fit(nodeRect), FillAmountClamped);

    private float FillAmountClamped => FillMethod == FillMethod.None ? 1f : Math.Clamp(FillAmount, 0f, 1f);

    /// <summary>The part of a rectangle the fill shows.</summary>
    private Rect Cut(Rect r, float amount)
    {
        if (FillMethod == FillMethod.None) return r;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * amount;
            return new Rect(FillFromEnd ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        var h = r.Height * amount;
        return new Rect(r.X, FillFromEnd ? r.YMax - h : r.Y, r.Width, h);
    }

    private Rect Fit(Rect r)
    {
        if (!PreserveAspect || _texture is not { Width: > 0, Height: > 0 } t || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = (float)t.Width / t.Height;
        var w = r.Width; var h = w / aspect;
        if (h > r.Height) { h = r.Height; w = h * aspect; }
        return new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
    }

    public override void Draw(DrawContext context)
    {
        if (_texture is { IsDisposed: true }) return;
        var color = DrawColor(context);
        if (color.A <= 0) return;
        var amount = FillAmountClamped;
        if (amount <= 0) return;
        var drawn = Drawn(RectOf(context));
        // Rows of a long list scrolled out of their viewport cost nothing to draw.
        if (context.IsClippedOut(drawn)) return;
        if (_texture is { } tex && !Border.IsZero && !PreserveAspect)
        {
            // A sliced frame that fills keeps its corners: the frame itself gets shorter.
            var (center, size, _) = Place(context, drawn);
            context.List.Add(new DrawSlicedSprite(tex, new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), Border, PixelsPerUnit, color));
            return;
        }
        var (c, s, rot) = Place(context, drawn);
        Rect? source = null;
        if (_texture is { } t && amount < 1)
        {
            // Texture rows count from the top, so "from the bottom" is the lower part of the picture.
            var full = new Rect(0, 0, t.Width, t.Height);
            source = FillMethod == FillMethod.Horizontal
                ? new Rect(FillFromEnd ? t.Width * (1 - amount) : 0, 0, t.Width * amount, t.Height)
                : new Rect(0, FillFromEnd ? 0 : t.Height * (1 - amount), t.Width, t.Height * amount);
            if (source == full) source = null;
        }
        context.List.Add(new DrawSprite(_texture, source, c, s, rot, color));
    }

    float ILayoutSource.Preferred(int axis) => _texture is null ? 0 : axis == 0 ? _texture.Width / PixelsPerUnit : _texture.Height / PixelsPerUnit;
    float ILayoutSource.Min(int axis) => 0;
    float ILayoutSource.Flexible(int axis) => -1;
    int ILayoutSource.LayoutPriority => 0;
}

/// <summary>A texture drawn with a chosen part of it (<see cref="UvRect"/>, 0..1 with the origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    public ITexture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void Draw(DrawContext context)
    {
        if (Texture is { IsDisposed: true }) return;
        var color = DrawColor(context);
        if (color.A <= 0) return;
        Rect? source = null;
        if (Texture is { } t && UvRect != new Rect(0, 0, 1, 1))
            source = new Rect(UvRect.X * t.Width, (1 - UvRect.YMax) * t.Height, UvRect.Width * t.Width, UvRect.Height * t.Height);
        var local = RectOf(context);
        if (context.IsClippedOut(local)) return;
        var (c, s, rot) = Place(context, local);
        context.List.Add(new DrawSprite(Texture, source, c, s, rot, color));
    }
}
