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

    /// <summary>Draw calls in the last frame (one per batch flush), for the benchmark.</summary>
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

    private Texture2D TextureOf(Nimbara.Engine.Platform.ITexture? t) => t is MonoGameTexture { IsDisposed: false } m ? m.Texture : _white;

    private void Sprite(DrawSprite s, Letterbox box)
    {
        if (s.Color.A <= 0 || s.Size.X == 0 || s.Size.Y == 0) return;
        if (s.Texture is { IsDisposed: true }) return;
        var texture = TextureOf(s.Texture);
        var source = s.Texture is null || s.Source is not { } r
            ? new XnaRectangle(0, 0, texture.Width, texture.Height)
            : new XnaRectangle((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));
        var center = box.CanvasToWindow(s.Center);
        // Negative sizes (a node scaled by -1) flip the picture rather than turning it inside out.
        var effects = SpriteEffects.None;
        if (s.Size.X < 0) effects |= SpriteEffects.FlipHorizontally;
        if (s.Size.Y < 0) effects |= SpriteEffects.FlipVertically;
        var scale = new Vector2(MathF.Abs(s.Size.X) * box.Scale / source.Width, MathF.Abs(s.Size.Y) * box.Scale / source.Height);
        // Canvas rotation is counter-clockwise with y up; on the y-down window that is a negative angle.
        _batch.Draw(texture, new Vector2(center.X, center.Y), source, Premultiplied(s.Color), -s.Rotation,
            new Vector2(source.Width / 2f, source.Height / 2f), scale, effects, 0f);
    }

    private void Sliced(DrawSlicedSprite s, Letterbox box)
    {
        if (s.Color.A <= 0 || s.Texture.IsDisposed) return;
        var texture = TextureOf(s.Texture);
        var color = Premultiplied(s.Color);
        foreach (var patch in NineSlice.Patches(texture.Width, texture.Height, s.Area, s.Border, s.PixelsPerUnit))
        {
            var dest = ToWindow(patch.Destination, box);
            var src = patch.Source;
            _batch.Draw(texture, dest, new XnaRectangle((int)src.X, (int)src.Y, (int)src.Width, (int)src.Height), color);
        }
    }

    /// <summary>A canvas rectangle as window pixels, edges rounded so neighbouring patches meet without gaps.</summary>
    private static XnaRectangle ToWindow(EngineRect r, Letterbox box)
    {
        var tl = box.CanvasToWindow(new System.Numerics.Vector2(r.XMin, r.YMax));
        var brc = box.CanvasToWindow(new System.Numerics.Vector2(r.XMax, r.YMin));
        int x0 = (int)MathF.Round(tl.X), y0 = (int)MathF.Round(tl.Y), x1 = (int)MathF.Round(brc.X), y1 = (int)MathF.Round(brc.Y);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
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
