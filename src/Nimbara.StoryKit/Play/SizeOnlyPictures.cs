using System.Buffers.Binary;
using Nimbara.Engine.Platform;

namespace Nimbara.StoryKit.Play;

/// <summary>
/// Pictures for a run nobody looks at: a PNG is read only as far as its size, so a whole story plays in seconds.
/// The story player still asks for every picture it would show.
/// </summary>
public sealed class SizeOnlyPictures : IPictureService
{
    public int Requested { get; private set; }

    public PixelImage? Decode(byte[] encoded)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (encoded.Length >= 24 && encoded.AsSpan(0, 8).SequenceEqual(png))
            return new PixelImage(BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(20)), []);
        return encoded.Length > 0 ? new PixelImage(1, 1, []) : null;
    }

    public byte[] Encode(PixelImage image, PictureFormat format, int jpegQuality = 90) => [];
    public PixelImage Resize(PixelImage image, int width, int height) => image with { Width = width, Height = height };

    public ITexture CreateTexture(PixelImage image, string name)
    {
        Requested++;
        return new SizedTexture(image.Width, image.Height, name);
    }

    public void DecodeToTextureAsync(byte[] encoded, string name, Action<ITexture?> onDone) =>
        onDone(Decode(encoded) is { } image ? CreateTexture(image, name) : null);

    private sealed class SizedTexture(int width, int height, string name) : ITexture
    {
        public int Width => width;
        public int Height => height;
        public string Name => name;
        public bool IsDisposed { get; private set; }
        public void Dispose() => IsDisposed = true;
    }
}
