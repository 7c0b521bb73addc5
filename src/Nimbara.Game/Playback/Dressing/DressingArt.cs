using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The dressing room's own small pictures, drawn in code: the badge of a chosen item (a gold disc with a white
/// tick) and the padlock of a tab that is not open yet.
/// </summary>
internal static class DressingArt
{
    public const int BadgeSize = 128;
    public const int LockSize = 48;

    /// <summary>The badge; nothing without a picture service (the room then shows its text alone).</summary>
    public static ITexture? Badge(IPictureService? pictures) => Make(pictures, BadgeSize, BadgeSize, BadgePixel, "dressing-badge");

    public static ITexture? Lock(IPictureService? pictures) => Make(pictures, LockSize, LockSize, LockPixel, "dressing-lock");

    private static ITexture? Make(IPictureService? pictures, int w, int h, Func<float, float, Color> pixel, string name)
    {
        if (pictures is null) return null;
        try
        {
            return pictures.CreateTexture(StoryArt.Draw(w, h, pixel), name);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Debug($"Dressing room picture not made: {e.Message}");
            return null;
        }
    }

    private static float Coverage(float distanceInside) => Math.Clamp(distanceInside + 0.5f, 0f, 1f);

    /// <summary>Distance from a point to the segment a–b.</summary>
    private static float ToSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        var (dx, dy) = (bx - ax, by - ay);
        var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var (cx, cy) = (ax + t * dx - px, ay + t * dy - py);
        return MathF.Sqrt(cx * cx + cy * cy);
    }

    private static Color BadgePixel(float x, float y)
    {
        const float c = BadgeSize / 2f, r = c - 4;
        var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
        var disc = Coverage(r - d);
        if (disc <= 0) return Color.Clear;
        // The tick: a short stroke down to the right, then a long one up to the right (rows run from the top).
        var tick = MathF.Min(ToSegment(x, y, 36, 66, 56, 86), ToSegment(x, y, 56, 86, 94, 44));
        var white = Coverage(9 - tick);
        var gold = new Color(1f, 0.78f, 0.28f);
        var mixed = new Color(gold.R + (1 - gold.R) * white, gold.G + (1 - gold.G) * white, gold.B + (1 - gold.B) * white);
        return mixed.WithAlpha(disc);
    }

    private static Color LockPixel(float x, float y)
    {
        // A body from row 22 to 44, and a shackle (a ring's upper half) above it.
        var inside = Coverage(MathF.Min(MathF.Min(x - 10, 38 - x), MathF.Min(y - 22, 44 - y)));
        var ring = MathF.Abs(MathF.Sqrt((x - 24) * (x - 24) + (y - 22) * (y - 22)) - 10);
        var shackle = y <= 22 ? Coverage(3.5f - ring) : 0;
        return Color.White.WithAlpha(MathF.Max(inside, shackle));
    }
}
