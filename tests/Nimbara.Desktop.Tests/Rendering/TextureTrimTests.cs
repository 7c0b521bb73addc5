/*
 * Checks how pixels are readied for a texture: finding the part that is not clear, cropping to it,
 * building ever smaller mip levels and multiplying colour by alpha. The tests call the static
 * steps on small in-memory pictures and compare the results with exact numbers.
 */
using Nimbara.Desktop.Rendering;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Rendering;

public sealed class TextureTrimTests
{
    /// <summary>
    /// Starts from an all-zero, fully clear picture and sets only red and alpha of the listed
    /// pixels, four bytes each, row by row: (10, 20) in a 100-wide picture starts at byte 8040.
    /// </summary>
    private static PixelImage WithOpaque(int w, int h, params (int X, int Y, byte A)[] pixels)
    {
        var rgba = new byte[w * h * 4];
        foreach (var (x, y, a) in pixels) { rgba[(y * w + x) * 4] = 200; rgba[(y * w + x) * 4 + 3] = a; }
        return new PixelImage(w, h, rgba);
    }

    [Fact]
    public void Bounds_hold_every_pixel_that_is_not_fully_clear()
    {
        // Alpha 1 still counts. Columns 10 to 60 and rows 20 to 70, both ends included, give 51 by
        // 51.
        var image = WithOpaque(100, 80, (10, 20, 255), (60, 25, 1), (30, 70, 128));
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(10, 20, 51, 51), MonoGameTexture.OpaqueBounds(image));
        Assert.Equal(Microsoft.Xna.Framework.Rectangle.Empty, MonoGameTexture.OpaqueBounds(WithOpaque(8, 8)));
    }

    [Fact]
    public void Trimmed_pictures_keep_their_full_size_and_mips_go_down_to_one_pixel()
    {
        var prepared = MonoGameTexture.Prepare(WithOpaque(64, 32, (3, 4, 255), (12, 9, 255)), "layer");
        Assert.Equal((64, 32), (prepared.Width, prepared.Height));
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(3, 4, 10, 6), prepared.Content);
        // Each side halves, rounding down but not below 1: 10×6, 5×3, 2×1, 1×1.
        Assert.Equal([10 * 6 * 4, 5 * 3 * 4, 2 * 1 * 4, 1 * 1 * 4], prepared.Levels.Select(l => l.Length));

        var opaque = new PixelImage(4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, 0, 4, 4), MonoGameTexture.Prepare(opaque, "bg").Content);
        Assert.Empty(MonoGameTexture.Prepare(WithOpaque(4, 4), "clear").Levels);
    }

    [Fact]
    public void Premultiplying_scales_colour_by_alpha()
    {
        // 200 × 128 / 255 is about 100.4, stored as 100; alpha itself stays as it was.
        var o = MonoGameTexture.Premultiply([200, 100, 50, 128, 10, 20, 30, 255, 99, 99, 99, 0], 3, 1);
        Assert.Equal([100, 50, 25, 128, 10, 20, 30, 255, 0, 0, 0, 0], o);
    }
}
