using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The home page's small pictures, drawn in code: the story screen's rounded frame, circle and gem, and a shade that
/// darkens towards the bottom so texts stay readable over a picture. Without a picture service every one is null
/// and the page uses plain shapes.
/// </summary>
public sealed class HomeArt : IDisposable
{
    public static readonly HomeArt Plain = new(null, null, null, null, null);

    private HomeArt(ITexture? frame, ITexture? circle, ITexture? gem, ITexture? shade, ITexture? glow)
    {
        Glow = glow;
        Frame = frame;
        Circle = circle;
        Gem = gem;
        Shade = shade;
    }

    public ITexture? Frame { get; }
    public ITexture? Circle { get; }
    public ITexture? Gem { get; }
    public ITexture? Shade { get; }
    /// <summary>A soft round glow, brightest at its middle.</summary>
    public ITexture? Glow { get; }

    public void Dispose()
    {
        Frame?.Dispose();
        Circle?.Dispose();
        Gem?.Dispose();
        Shade?.Dispose();
        Glow?.Dispose();
    }

    public static HomeArt Make(IPictureService? pictures)
    {
        if (pictures is null) return Plain;
        var story = StoryArt.Make(pictures);
        try
        {
            return new HomeArt(story.Frame, story.Circle, story.Gem, pictures.CreateTexture(ShadePicture(), "home-shade"),
                pictures.CreateTexture(GlowPicture(), "home-glow"));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Debug($"Home art not made: {e.Message}");
            return new HomeArt(story.Frame, story.Circle, story.Gem, null, null);
        }
    }

    /// <summary>Clear at the top, near-black at the bottom (rows run from the top of the picture).</summary>
    private static PixelImage ShadePicture() => StoryArt.Draw(4, 128, (_, y) =>
        new Color(0.055f, 0.04f, 0.095f, Math.Clamp((y / 128f - 0.25f) / 0.75f, 0f, 1f) * 0.92f));

    private static PixelImage GlowPicture() => StoryArt.Draw(64, 64, (x, y) =>
    {
        var d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 32f;
        var a = Math.Clamp(1 - d, 0f, 1f);
        return Color.White.WithAlpha(a * a);
    });
}
