namespace Nimbara.Pictures;

public enum PictureKind
{
    Jpeg,
    Png,
}

/// <summary>What a picture's header says it is, read without decoding anything.</summary>
public readonly record struct PictureHeader(PictureKind Kind, int Width, int Height)
{
    public long Pixels => (long)Width * Height;
}

/// <summary>Decoded pixels, <see cref="Channels"/> bytes a pixel, rows top to bottom.</summary>
public sealed record DecodedPicture(int Width, int Height, int Channels, byte[] Pixels);
