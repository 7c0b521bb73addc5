using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nimbara.Engine.Rendering;
using EngineColor = Nimbara.Engine.Color;
using EngineRect = Nimbara.Engine.Rect;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// Draws one frame's <see cref="DrawList"/> with a sprite batch: sprites with tint, rotation and scale, nine-slice
/// frames, text through FontStashSharp, and clip rectangles as scissor rectangles (the batch is flushed at each
/// change of clip). Everything is clipped to the letterboxed canvas so nothing spills onto the bars.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontLibrary _fonts;
    private readonly Texture2D _white;
    private readonly Stack<XnaRectangle> _clips = new();

    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>Sprite-batch passes in the last frame (one, plus two for each clip), for the benchmark.</summary>
    public int LastBatches { get; private set; }

    public void Render(DrawList list, Letterbox box)
    {
        var vp = box.Viewport;
        _clips.Clear();
        _clips.Push(new XnaRectangle(vp.X, vp.Y, vp.Width, vp.Height));
        LastBatches = 0;
        Begin();
        foreach (var command in list.Commands)
        {
            switch (command)
            {
                case DrawSprite s: Sprite(s, box); break;
                case DrawSlicedSprite s: Sliced(s, box); break;
                case DrawText t: Text(t, box); break;
                case PushClip c:
                    var (x, y, w, h) = box.CanvasRectToWindow(c.Area);
                    SetClip(XnaRectangle.Intersect(_clips.Peek(), new XnaRectangle(x, y, w, h)), push: true);
                    break;
                case PopClip:
                    if (_clips.Count > 1) { _clips.Pop(); SetClip(_clips.Peek(), push: false); }
                    break;
            }
        }
        _batch.End();
    }

    private void Begin()
    {
        _device.ScissorRectangle = _clips.Peek();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        LastBatches++;
    }

    private void SetClip(XnaRectangle clip, bool push)
    {
        _batch.End();
        if (push) _clips.Push(clip);
        Begin();
    }

    /// <summary>The engine's straight-alpha colour as the premultiplied colour the blend state expects.</summary>
    internal static Microsoft.Xna.Framework.Color Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private void Sprite(DrawSprite s, Letterbox box)
    {
        if (s.Color.A <= 0 || s.Size.X == 0 || s.Size.Y == 0) return;
        if (s.Texture is { IsDisposed: true }) return;
        var picture = s.Texture as MonoGameTexture;
        var source = picture is not null && s.Source is { } r ? r : new EngineRect(0, 0, picture?.Width ?? 1, picture?.Height ?? 1);
        var center = box.CanvasToWindow(s.Center);
        // Canvas rotation is counter-clockwise with y up; on the y-down window that is a negative angle.
        DrawPart(picture, source, new Vector2(center.X, center.Y), new Vector2(s.Size.X, s.Size.Y) * box.Scale, -s.Rotation, Premultiplied(s.Color));
    }

    private void Sliced(DrawSlicedSprite s, Letterbox box)
    {
        if (s.Color.A <= 0 || s.Texture.IsDisposed || s.Texture is not MonoGameTexture picture) return;
        var color = Premultiplied(s.Color);
        foreach (var patch in NineSlice.Patches(picture.Width, picture.Height, s.Area, s.Border, s.PixelsPerUnit))
        {
            var d = patch.Destination;
            var c = box.CanvasToWindow(d.Center);
            DrawPart(picture, patch.Source, new Vector2(c.X, c.Y), new Vector2(d.Width, d.Height) * box.Scale, 0f, color);
        }
    }

    /// <summary>
    /// Draws the part <paramref name="source"/> (full-picture pixels from the top-left) of a picture (null: plain
    /// colour) into a window quad given by its centre, signed size (negative flips) and clockwise angle. Only the
    /// texels the texture really holds are drawn: a trimmed picture draws a smaller quad in the same place.
    /// </summary>
    private void DrawPart(MonoGameTexture? picture, EngineRect source, Vector2 center, Vector2 size, float angle, Microsoft.Xna.Framework.Color color)
    {
        if (source.Width <= 0 || source.Height <= 0) return;
        var content = picture?.Content ?? new XnaRectangle(0, 0, 1, 1);
        var part = source.Intersect(new EngineRect(content.X, content.Y, content.Width, content.Height));
        if (part.Width <= 0 || part.Height <= 0) return;

        // The part's place within the quad, as fractions of the source, then as an offset from the quad's centre.
        var u0 = (part.XMin - source.XMin) / source.Width; var u1 = (part.XMax - source.XMin) / source.Width;
        var v0 = (part.YMin - source.YMin) / source.Height; var v1 = (part.YMax - source.YMin) / source.Height;
        var offset = new Vector2(((u0 + u1) / 2 - 0.5f) * size.X, ((v0 + v1) / 2 - 0.5f) * size.Y);
        if (angle != 0)
        {
            var (sin, cos) = MathF.SinCos(angle);
            offset = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        }
        var effects = SpriteEffects.None;
        if (size.X < 0) effects |= SpriteEffects.FlipHorizontally;
        if (size.Y < 0) effects |= SpriteEffects.FlipVertically;
        var src = new XnaRectangle((int)MathF.Round(part.X) - content.X, (int)MathF.Round(part.Y) - content.Y,
            Math.Max(1, (int)MathF.Round(part.Width)), Math.Max(1, (int)MathF.Round(part.Height)));
        var scale = new Vector2(MathF.Abs(size.X) * (u1 - u0) / src.Width, MathF.Abs(size.Y) * (v1 - v0) / src.Height);
        _batch.Draw(picture?.Texture ?? _white, center + offset, src, color, angle, new Vector2(src.Width / 2f, src.Height / 2f), scale, effects, 0f);
    }

    private void Text(DrawText t, Letterbox box)
    {
        if (t.Color.A <= 0 || t.Text.Length == 0) return;
        var font = _fonts.Font(t.Style, t.FontSize * box.Scale);
        if (font is null) return;
        var origin = box.CanvasToWindow(t.Origin);
        var position = new Vector2(origin.X, origin.Y);
        // Unrotated text lands on whole pixels so glyphs stay sharp.
        if (t.Rotation == 0) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        font.DrawText(_batch, t.Text, position, Premultiplied(t.Color), -t.Rotation);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
    }
}
