using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;

namespace Nimbara;

/// <summary>
/// The story screen's full-screen background: the scene's picture sized to cover the canvas with its proportions
/// kept (the fitter), centred, and able to pan across its extra width at a scene's start.
/// </summary>
public sealed class SceneBackground : Component, IDrawable
{
    private ITexture? _texture;

    public ITexture? Texture
    {
        get => _texture;
        set { _texture = value; if (FitterEnabled) Fit(); }
    }

    /// <summary>Whether the picture is resized to cover the canvas; off while it slides.</summary>
    public bool FitterEnabled { get; set; } = true;

    /// <summary>How far the picture can move either side of the centre without showing its edge.</summary>
    public float SlideTravel
    {
        get
        {
            var parentWidth = Node.Parent?.Size.X ?? Runtime?.CanvasSize.X ?? 1080f;
            return MathF.Max(0f, (Node.Size.X - parentWidth) / 2f);
        }
    }

    /// <summary>Where a scene change leaves the picture before it fades in: at the start of the slide.</summary>
    public void PlaceAtSlideStart() => Node.AnchoredPosition = new Vector2(SlideTravel, 0);

    public void Fit()
    {
        var parent = Node.Parent?.Size ?? Runtime?.CanvasSize ?? new Vector2(1080, 1920);
        Node.SetAnchor(new Vector2(0.5f, 0.5f));
        Node.Pivot = new Vector2(0.5f, 0.5f);
        if (_texture is not { Width: > 0, Height: > 0 } t) { Node.SizeDelta = parent; return; }
        var scale = MathF.Max(parent.X / t.Width, parent.Y / t.Height);
        Node.SizeDelta = new Vector2(t.Width * scale, t.Height * scale);
    }

    protected override void Awake() => Fit();

    public void Draw(DrawContext context)
    {
        if (_texture is not { IsDisposed: false } t) return;
        var r = Node.WorldRect;
        context.List.Add(new DrawSprite(t, null, r.Center, r.Size, 0f, Color.White.WithAlpha(context.Alpha)));
    }
}
