using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The home page's small pictures, drawn in code: the story screen's rounded frame, circle and gem, a shade that
/// darkens towards the bottom so texts stay readable over a picture, and a soft glow. Without a picture service every
/// one is null and the page uses plain shapes.
/// </summary>
public sealed class HomeArt : IDisposable
{
    public static readonly HomeArt Plain = new(StoryArt.Make(null), null, null);

    private HomeArt(StoryArt story, ITexture? shade, ITexture? glow)
    {
        Story = story;
        Shade = shade;
        Glow = glow;
    }

    /// <summary>The story screen's pictures, so frames look alike on both screens.</summary>
    public StoryArt Story { get; }
    public ITexture? Frame => Story.Frame;
    public ITexture? Circle => Story.Circle;
    public ITexture? Gem => Story.Gem;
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
        var story = StoryArt.Make(pictures);
        if (pictures is null) return new HomeArt(story, null, null);
        try
        {
            return new HomeArt(story, pictures.CreateTexture(ShadePicture(), "home-shade"), pictures.CreateTexture(GlowPicture(), "home-glow"));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Debug($"Home art not made: {e.Message}");
            return new HomeArt(story, null, null);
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
