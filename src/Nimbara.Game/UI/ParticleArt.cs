using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>The particle pictures, drawn in code: a soft pink petal and a four-pointed golden star.</summary>
internal static class ParticleArt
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

    private static PixelImage Draw(int w, int h, Func<float, float, Color> pixel) => StoryArt.Draw(w, h, pixel);
}
