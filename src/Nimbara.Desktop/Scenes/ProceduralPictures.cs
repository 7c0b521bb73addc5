using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Scenes;

/// <summary>
/// Pictures drawn in code for the window's own scenes (the test card and the benchmark's story scene), so they need
/// no files. Shapes have one-pixel soft edges, as cut-out artwork does.
/// </summary>
public static class ProceduralPictures
{
    /// <summary>
    /// A picture of a size whose pixels come from <paramref name="shade"/> (x, y from top-left) → RGBA. Rows are
    /// painted on half the cores, leaving the rest to the frame loop while pictures load in the background.
    /// </summary>
    public static PixelImage Paint(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> shade)
    {
        var rgba = new byte[width * height * 4];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, height, options, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = shade(x, y);
                var i = (y * width + x) * 4;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
            }
        });
        return new PixelImage(width, height, rgba);
    }

    /// <summary>Coverage of a disc at a pixel: 1 inside, 0 outside, a ramp <paramref name="soft"/> pixels wide at the rim.</summary>
    public static float Disc(float x, float y, float cx, float cy, float radius, float soft = 1f) =>
        Math.Clamp((radius - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy))) / soft + 0.5f, 0f, 1f);

    /// <summary>Coverage of an axis-aligned ellipse, with the same soft rim.</summary>
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry));
        return Math.Clamp((1 - d) * MathF.Min(rx, ry) + 0.5f, 0f, 1f);
    }

    public static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A disc on transparency whose rim fades over four pixels.</summary>
    public static PixelImage DiscPicture(int size, (float R, float G, float B) color) =>
        Paint(size, size, (x, y) => (B(color.R), B(color.G), B(color.B), B(Disc(x + 0.5f, y + 0.5f, size / 2f, size / 2f, size / 2f - 4, soft: 4f))));

    /// <summary>A frame for nine-slicing: a light rim <paramref name="border"/> pixels wide with rounded corners around a darker middle.</summary>
    public static PixelImage Frame(int size, int border) =>
        Paint(size, size, (x, y) =>
        {
            var edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            // Round the outer corners so a stretched frame shows whether the corners kept their shape.
            float cover = 1f;
            var cx = x < border ? border : x >= size - border ? size - border : x;
            var cy = y < border ? border : y >= size - border ? size - border : y;
            if ((x < border || x >= size - border) && (y < border || y >= size - border))
                cover = Disc(x + 0.5f, y + 0.5f, cx, cy, border);
            return edge < border / 2 ? ((byte)240, (byte)240, (byte)255, B(cover)) : ((byte)60, (byte)40, (byte)110, B(cover));
        });

    /// <summary>A full-screen scene background: sky gradient over a ground band.</summary>
    public static PixelImage Background(int width, int height) =>
        Paint(width, height, (x, y) =>
        {
            var t = (float)y / height;
            if (t > 0.72f) return (B(0.25f + 0.1f * MathF.Sin(x * 0.02f)), B(0.45f), B(0.2f), 255);
            return (B(0.35f + 0.4f * t), B(0.55f + 0.3f * t), B(0.95f - 0.2f * t), 255);
        });

    /// <summary>
    /// One layer of a standing character, full canvas size and mostly transparent: 0 body, 1 dress, 2 hair, 3 face,
    /// 4 accessory. <paramref name="centerX"/> places the figure.
    /// </summary>
    public static PixelImage CharacterLayer(int width, int height, int layer, float centerX, (float R, float G, float B) tint) =>
        Paint(width, height, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f, cx = centerX * width, s = width / 1080f;
            var cover = layer switch
            {
                0 => MathF.Max(Ellipse(px, py, cx, 620 * s, 120 * s, 150 * s), Ellipse(px, py, cx, 1250 * s, 190 * s, 520 * s)),
                1 => Ellipse(px, py, cx, 1350 * s, 240 * s, 420 * s),
                2 => MathF.Max(Ellipse(px, py, cx, 540 * s, 150 * s, 110 * s), Ellipse(px, py, cx - 110 * s, 720 * s, 60 * s, 200 * s)),
                3 => MathF.Max(Disc(px, py, cx - 45 * s, 630 * s, 14 * s), Disc(px, py, cx + 45 * s, 630 * s, 14 * s)),
                _ => Ellipse(px, py, cx + 120 * s, 480 * s, 60 * s, 35 * s),
            };
            return (B(tint.R), B(tint.G), B(tint.B), B(cover));
        });
}
