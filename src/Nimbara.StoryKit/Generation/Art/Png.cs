using SkiaSharp;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>Renders a picture at full ("_mid") size and half ("_low") size and encodes both as PNG.</summary>
public static class Png
{
    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap Scale(SKBitmap source, int width, int height)
    {
        var target = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        source.ScalePixels(target, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return target;
    }

    /// <summary>Both quality versions of a picture drawn in a canvas of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (byte[] Mid, byte[] Low, SKBitmap Thumb) Both(int width, int height, Action<SKCanvas> draw, int thumbHeight)
    {
        using var full = Render(width, height, draw);
        using var half = Scale(full, width / 2, height / 2);
        var thumb = Scale(full, Math.Max(1, width * thumbHeight / height), thumbHeight);
        return (Encode(full), Encode(half), thumb);
    }
}
