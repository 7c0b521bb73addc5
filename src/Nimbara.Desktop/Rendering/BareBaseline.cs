using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nimbara.Desktop.Scenes;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// The benchmark's yardstick: the story scene's pictures and line drawn in one plain sprite-batch pass, with no
/// scene graph, draw list or clipping, so the engine's cost can be read as a ratio to it.
/// </summary>
public sealed class BareBaseline(GraphicsDevice device, FontLibrary fonts, BenchStoryScene.Assets assets) : IDisposable
{
    private readonly SpriteBatch _batch = new(device);
    private List<string>? _lines;

    public void Draw(Letterbox box)
    {
        var vp = box.Viewport;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (!assets.Ready) { _batch.End(); return; }
        FullScreen(assets.Background!, vp, box.Scale);
        foreach (var layer in assets.Layers) FullScreen(layer!, vp, box.Scale);
        var panel = new Rectangle(vp.X + (int)(40 * box.Scale), vp.Y + vp.Height - (int)(480 * box.Scale), (int)(1000 * box.Scale), (int)(420 * box.Scale));
        _batch.Draw(((MonoGameTexture)assets.Panel!).Texture, panel, Color.White * 0.92f);
        if (fonts.Font(FontStyle.Normal, 40 * box.Scale) is { } font)
        {
            _lines ??= Wrap(font, BenchStoryScene.Line, 920 * box.Scale);
            var y = panel.Y + 30 * box.Scale;
            foreach (var line in _lines)
            {
                font.DrawText(_batch, line, new Vector2(panel.X + 40 * box.Scale, y), Color.White);
                y += font.LineHeight;
            }
        }
        _batch.End();
    }

    /// <summary>A full-screen picture: its texture's pixels where they sit in the picture, scaled to the viewport.</summary>
    private void FullScreen(Nimbara.Engine.Platform.ITexture picture, (int X, int Y, int Width, int Height) vp, float scale)
    {
        var t = (MonoGameTexture)picture;
        var c = t.Content;
        _batch.Draw(t.Texture, new Rectangle(vp.X + (int)(c.X * scale), vp.Y + (int)(c.Y * scale), (int)(c.Width * scale), (int)(c.Height * scale)), Color.White);
    }

    private static List<string> Wrap(FontStashSharp.SpriteFontBase font, string text, float width)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && font.MeasureString(candidate).X > width) { lines.Add(current); current = word; }
            else current = candidate;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    public void Dispose() => _batch.Dispose();
}
