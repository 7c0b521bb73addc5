using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;

namespace Nimbara;

/// <summary>
/// One picture layer of a character stage. Layers of one character are drawn in the same frame, so each picture is
/// fitted into the stage with its proportions kept and its bottom edge on the stage's bottom edge.
/// </summary>
public sealed class StageLayer : Component, IDrawable
{
    public ITexture? Texture { get; private set; }

    /// <summary>Puts a picture on the layer; the layer shows only while it has one.</summary>
    public void SetPicture(ITexture? texture)
    {
        Texture = texture;
        Node.SetActive(texture is not null);
    }

    public void Draw(DrawContext context)
    {
        if (Texture is not { IsDisposed: false } t || t.Width <= 0 || t.Height <= 0) return;
        var area = Node.WorldRect;
        var scale = MathF.Min(area.Width / t.Width, area.Height / t.Height);
        var size = new Vector2(t.Width * scale, t.Height * scale);
        var center = new Vector2(area.Center.X, area.YMin + size.Y / 2);
        context.List.Add(new DrawSprite(t, null, center, size, 0f, Color.White.WithAlpha(context.Alpha)));
    }
}
