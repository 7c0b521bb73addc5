namespace Nimbara.Engine.Platform;

/// <summary>A picture uploaded for drawing. The host owns the pixels; the game holds the handle.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
    string Name { get; }
    bool IsDisposed { get; }
}

/// <summary>Decoded pixels in RGBA order, straight alpha, top row first.</summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba);

public enum PictureFormat { Png, Jpeg }

/// <summary>
/// Picture decoding, encoding and resizing, and the upload of pixels as textures.
/// Decoding may run on any thread; <see cref="CreateTexture"/> runs on the frame loop.
/// </summary>
public interface IPictureService
{
    /// <summary>Decodes PNG or JPEG bytes; null when the bytes are not a picture.</summary>
    PixelImage? Decode(byte[] encoded);
    /// <summary>Whether the bytes are a whole PNG or JPEG that would decode; a service may check without decoding.</summary>
    bool IsPicture(byte[] encoded) => Decode(encoded) is not null;
    byte[] Encode(PixelImage image, PictureFormat format, int jpegQuality = 90);
    PixelImage Resize(PixelImage image, int width, int height);
    ITexture CreateTexture(PixelImage image, string name);
    /// <summary>
    /// The slow part of making a texture (format work), which may run on any thread; the step it returns makes the
    /// texture and must run on the frame loop.
    /// </summary>
    Func<ITexture> PrepareTexture(PixelImage image, string name) => () => CreateTexture(image, name);
    /// <summary>Decodes off the frame loop and uploads on it; the completion gets null when the bytes are not a picture.</summary>
    void DecodeToTextureAsync(byte[] encoded, string name, Action<ITexture?> onDone);
}
