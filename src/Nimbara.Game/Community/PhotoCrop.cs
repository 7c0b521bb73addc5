using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>The square cut from a chosen photo, and the size a photo is kept at.</summary>
public static class PhotoCrop
{
    /// <summary>The longest side a chosen photo keeps: enough for the profile and its upload, small to send.</summary>
    public const int MaxSide = 2048;

    /// <summary>
    /// The square from the picture's centre, as wide as its shorter side, whatever its shape: a landscape picture
    /// loses its left and right edges, a portrait one its top and bottom.
    /// </summary>
    public static PixelImage CentreSquare(PixelImage picture)
    {
        var side = Math.Min(picture.Width, picture.Height);
        if (side <= 0) return new PixelImage(0, 0, []);
        var left = (picture.Width - side) / 2;
        var top = (picture.Height - side) / 2;
        var square = new byte[side * side * 4];
        for (var row = 0; row < side; row++)
            Array.Copy(picture.Rgba, ((top + row) * picture.Width + left) * 4, square, row * side * 4, side * 4);
        return new PixelImage(side, side, square);
    }

    /// <summary>The picture with its longest side at most <see cref="MaxSide"/>, its proportions kept.</summary>
    public static PixelImage ScaleDown(PixelImage picture, IPictureService pictures)
    {
        var longest = Math.Max(picture.Width, picture.Height);
        if (longest <= MaxSide) return picture;
        var scale = (double)MaxSide / longest;
        return pictures.Resize(picture, Math.Max(1, (int)Math.Round(picture.Width * scale)), Math.Max(1, (int)Math.Round(picture.Height * scale)));
    }
}
