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
        var full = new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        _batch.Draw(((MonoGameTexture)assets.Background).Texture, full, Color.White);
        foreach (var layer in assets.Layers) _batch.Draw(((MonoGameTexture)layer).Texture, full, Color.White);
        var panel = new Rectangle(vp.X + (int)(40 * box.Scale), vp.Y + vp.Height - (int)(480 * box.Scale), (int)(1000 * box.Scale), (int)(420 * box.Scale));
        _batch.Draw(((MonoGameTexture)assets.Panel).Texture, panel, Color.White * 0.92f);
        if (fonts.Font(FontStyle.Normal, 40 * box.Scale) is { } font)
        {
            _lines ??= Wrap(font, assets.Line, 920 * box.Scale);
            var y = panel.Y + 30 * box.Scale;
            foreach (var line in _lines)
            {
                font.DrawText(_batch, line, new Vector2(panel.X + 40 * box.Scale, y), Color.White);
                y += font.LineHeight;
            }
        }
        _batch.End();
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
