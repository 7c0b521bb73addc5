/*
 * Resize turns the bytes into floats with colour multiplied by alpha, runs Pass over the rows and
 * then over the columns of that result, and divides the alpha out again before rounding to bytes.
 * Colour stays on a 0 to 255 scale throughout while alpha runs from 0 to 1. No state is kept
 * between calls.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Resizes RGBA pictures with a separable tent filter whose width follows the scale, so shrinking averages every
/// source pixel (no aliasing) and growing interpolates smoothly. Colours are weighted by alpha while filtering, so
/// transparent pixels do not bleed dark fringes into the edges of a cut-out.
/// </summary>
public static class PixelResizer
{
    public static PixelImage Resize(PixelImage image, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // An unchanged size skips the filter but still copies the pixels, so the result never
        // shares its array with the input.
        if (width == image.Width && height == image.Height) return image with { Rgba = image.Rgba.ToArray() };

        // Premultiplied floats, so both passes filter alpha-weighted colour.
        var src = new float[image.Width * image.Height * 4];
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            var a = image.Rgba[i * 4 + 3] / 255f;
            src[i * 4] = image.Rgba[i * 4] * a;
            src[i * 4 + 1] = image.Rgba[i * 4 + 1] * a;
            src[i * 4 + 2] = image.Rgba[i * 4 + 2] * a;
            src[i * 4 + 3] = a;
        }
        var horizontal = Pass(src, image.Width, image.Height, width, horizontalPass: true);
        // The rows already have the new width here, so this pass takes width, not image.Width, as
        // its row length.
        var both = Pass(horizontal, width, image.Height, height, horizontalPass: false);

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var a = both[i * 4 + 3];
            rgba[i * 4 + 3] = ToByte(a * 255f);
            // Colour stays 0 where alpha is practically nothing, which avoids dividing by zero.
            // Elsewhere the division restores full colour: opaque red averaged equally with a
            // clear pixel gives 127.5 / 0.5 = 255.
            if (a <= 1e-6f) continue;
            rgba[i * 4] = ToByte(both[i * 4] / a);
            rgba[i * 4 + 1] = ToByte(both[i * 4 + 1] / a);
            rgba[i * 4 + 2] = ToByte(both[i * 4 + 2] / a);
        }
        return new PixelImage(width, height, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Filters along one axis: from <paramref name="w"/>×<paramref name="h"/> to the new length on that axis.</summary>
    private static float[] Pass(float[] src, int w, int h, int newLength, bool horizontalPass)
    {
        var oldLength = horizontalPass ? w : h;
        var outW = horizontalPass ? newLength : w;
        var outH = horizontalPass ? h : newLength;
        var dst = new float[outW * outH * 4];
        var scale = (float)oldLength / newLength;
        var support = MathF.Max(1f, scale);
        var others = horizontalPass ? h : w;
        // The window from floor(center - support) to ceil(center + support) holds fewer than 2 *
        // support + 3 samples, so one buffer fits every output position.
        var weightBuffer = new float[(int)MathF.Ceiling(support) * 2 + 3];
        for (var o = 0; o < newLength; o++)
        {
            // Pixel centres sit at half steps. Shrinking 4 to 2 gives scale 2, so output 0 has
            // center 0.5 and sources 0 to 3 weigh 0.75, 0.75, 0.25 and 0.
            var center = (o + 0.5f) * scale - 0.5f;
            var first = Math.Max(0, (int)MathF.Floor(center - support));
            var last = Math.Min(oldLength - 1, (int)MathF.Ceiling(center + support));
            var weights = weightBuffer.AsSpan(0, last - first + 1);
            weights.Clear();
            var total = 0f;
            for (var s = first; s <= last; s++)
            {
                var wgt = MathF.Max(0f, 1f - MathF.Abs(s - center) / support);
                weights[s - first] = wgt;
                total += wgt;
            }
            if (total <= 0) { weights[Math.Clamp((int)MathF.Round(center), first, last) - first] = 1; total = 1; }
            for (var k = 0; k < others; k++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = first; s <= last; s++)
                {
                    var wgt = weights[s - first];
                    if (wgt == 0) continue;
                    var si = (horizontalPass ? k * w + s : s * w + k) * 4;
                    r += src[si] * wgt; g += src[si + 1] * wgt; b += src[si + 2] * wgt; a += src[si + 3] * wgt;
                }
                var di = (horizontalPass ? k * outW + o : o * outW + k) * 4;
                // Dividing by the total keeps brightness even at the borders, where the window is
                // cut short and the weights differ.
                dst[di] = r / total; dst[di + 1] = g / total; dst[di + 2] = b / total; dst[di + 3] = a / total;
            }
        }
        return dst;
    }
}
