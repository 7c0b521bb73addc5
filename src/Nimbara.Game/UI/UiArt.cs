using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>Small pictures of the shared layers, drawn in code: a soft pink petal, a golden star, the busy ring.</summary>
internal static class UiArt
{
    /// <summary>An almond-shaped petal, pale at its heart and pinker at its rim.</summary>
    public static PixelImage Petal() => Draw(48, 32, (x, y) =>
    {
        float nx = (x - 24) / 23f, ny = (y - 16) / 14f;
        var d = nx * nx + ny * ny * (1.2f - 0.5f * nx);
        if (d >= 1) return Color.Clear;
        var edge = Math.Clamp((1 - d) * 6, 0f, 1f);
        return new Color(1f, 0.78f - 0.2f * d, 0.86f - 0.1f * d, edge);
    });

    /// <summary>A star of two crossed thin diamonds with a soft glow.</summary>
    public static PixelImage Star() => Draw(32, 32, (x, y) =>
    {
        float dx = MathF.Abs(x - 16) / 16f, dy = MathF.Abs(y - 16) / 16f;
        var cross = MathF.Max(1 - (dx + dy * 5), 1 - (dy + dx * 5));
        var glow = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy) * 2.2f) * 0.6f;
        var a = Math.Clamp(MathF.Max(cross * 2, glow), 0f, 1f);
        return new Color(1f, 0.92f, 0.6f, a);
    });

    /// <summary>Three quarters of a ring, brightening towards its head: turned, it reads as "busy".</summary>
    public static PixelImage Ring() => Draw(96, 96, (x, y) =>
    {
        float dx = x - 48, dy = y - 48;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        var band = Math.Clamp(5.5f - MathF.Abs(d - 38), 0f, 1f);
        var turn = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1) % 1f;
        return turn > 0.75f ? Color.Clear : Color.White.WithAlpha(band * (0.25f + turn));
    });

    private static PixelImage Draw(int w, int h, Func<float, float, Color> pixel) => StoryArt.Draw(w, h, pixel);
}
