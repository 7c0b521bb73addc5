using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The story screen's own small pictures, drawn in code so the screen needs no art files: a rounded frame for
/// panels and buttons (drawn nine-sliced), a soft circle, and the gem icon of the prices.
/// </summary>
public sealed class StoryArt
{
    public const int FrameSize = 96;
    public const int FrameRadius = 36;

    private StoryArt(ITexture? frame, ITexture? circle, ITexture? gem)
    {
        Frame = frame;
        Circle = circle;
        Gem = gem;
    }

    public ITexture? Frame { get; }
    public ITexture? Circle { get; }
    public ITexture? Gem { get; }

    /// <summary>Draws the pictures with the platform's picture service; without one the screen uses plain shapes.</summary>
    public static StoryArt Make(IPictureService? pictures)
    {
        if (pictures is null) return new StoryArt(null, null, null);
        try
        {
            return new StoryArt(
                pictures.CreateTexture(Draw(FrameSize, FrameSize, RoundedRect), "story-frame"),
                pictures.CreateTexture(Draw(64, 64, (x, y) => Disc(x, y, 32, 32, 30)), "story-circle"),
                pictures.CreateTexture(Draw(64, 64, GemPixel), "story-gem"));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Debug($"Story art not made: {e.Message}");
            return new StoryArt(null, null, null);
        }
    }

    internal static PixelImage Draw(int w, int h, Func<float, float, Color> pixel)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var c = pixel(x + 0.5f, y + 0.5f);
            var i = (y * w + x) * 4;
            rgba[i] = (byte)(c.R * 255); rgba[i + 1] = (byte)(c.G * 255); rgba[i + 2] = (byte)(c.B * 255); rgba[i + 3] = (byte)(c.A * 255);
        }
        return new PixelImage(w, h, rgba);
    }

    /// <summary>White inside a rounded square, with a one-pixel soft edge.</summary>
    private static Color RoundedRect(float x, float y)
    {
        const float r = FrameRadius, s = FrameSize;
        var dx = MathF.Max(MathF.Max(r - x, x - (s - r)), 0);
        var dy = MathF.Max(MathF.Max(r - y, y - (s - r)), 0);
        var d = MathF.Sqrt(dx * dx + dy * dy);
        return Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f));
    }

    private static Color Disc(float x, float y, float cx, float cy, float r)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f));
    }

    /// <summary>A cut gem seen from the front: a crown of light facets over a darker pointed pavilion.</summary>
    private static Color GemPixel(float x, float y)
    {
        // Image rows run from the top: the crown is rows 14..26, the pavilion 26..56.
        const float left = 6, right = 58, top = 14, girdle = 26, tip = 56, mid = 32;
        if (y < top || y > tip) return Color.Clear;
        float half;
        if (y <= girdle) half = (right - left) / 2 - (girdle - y) * 0.9f;
        else half = (right - left) / 2 * (tip - y) / (tip - girdle);
        var dist = MathF.Abs(x - mid);
        if (dist > half) return Color.Clear;
        var edge = Math.Clamp(half - dist + 0.5f, 0f, 1f);
        Color c;
        if (y <= girdle) c = ((int)((x - left) / 13f) % 2 == 0) ? new Color(0.62f, 0.95f, 1f) : new Color(0.38f, 0.84f, 0.98f);
        else c = x < mid ? new Color(0.16f, 0.62f, 0.93f) : new Color(0.10f, 0.48f, 0.85f);
        return c.WithAlpha(edge);
    }
}
