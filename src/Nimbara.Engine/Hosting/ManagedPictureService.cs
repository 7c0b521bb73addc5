using Nimbara.Engine.Platform;
using Nimbara.Pictures;
using StbImageWriteSharp;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Pictures in managed code: PNG and JPEG decoding (StbImageSharp), encoding (StbImageWriteSharp) and resizing.
/// Decoding for <see cref="DecodeToTextureAsync"/> runs on the thread pool; the upload is posted back to the frame
/// loop through <paramref name="post"/>, because textures belong to the thread that draws. A host whose upload has
/// slow CPU work (format conversion, mip levels) passes <paramref name="prepare"/>: it runs on the pool after
/// decoding and returns the quick part to run on the loop.
/// </summary>
public sealed class ManagedPictureService(
    Func<PixelImage, string, ITexture> upload, Action<Action> post, Func<PixelImage, string, Func<ITexture>>? prepare = null) : IPictureService
{
    /// <summary>Pictures larger than this many pixels are refused: no picture of the game comes near, and a damaged header can claim billions.</summary>
    public const long MaxPixels = 8192L * 8192L;

    public PixelImage? Decode(byte[] encoded) =>
        PictureReader.Decode(encoded, MaxPixels) is { } picture ? new PixelImage(picture.Width, picture.Height, picture.Pixels) : null;

    /// <summary>Checked without making the pixels (a JPEG is decoded one at a time and dropped).</summary>
    public bool IsPicture(byte[] encoded) => PictureReader.IsWhole(encoded, MaxPixels);

    public byte[] Encode(PixelImage image, PictureFormat format, int jpegQuality = 90)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        if (format == PictureFormat.Png)
            writer.WritePng(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        else
            writer.WriteJpg(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(jpegQuality, 1, 100));
        return ms.ToArray();
    }

    public PixelImage Resize(PixelImage image, int width, int height) => PixelResizer.Resize(image, width, height);

    public ITexture CreateTexture(PixelImage image, string name) => upload(image, name);

    public Func<ITexture> PrepareTexture(PixelImage image, string name) => prepare is null ? () => upload(image, name) : prepare(image, name);

    public void DecodeToTextureAsync(byte[] encoded, string name, Action<ITexture?> onDone)
    {
        Task.Run<Func<ITexture>?>(() =>
        {
            var image = Decode(encoded);
            if (image is null) return null;
            return PrepareTexture(image, name);
        }).ContinueWith(t =>
        {
            var finish = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null;
            if (t.IsFaulted) EngineLog.Error($"Preparing \"{name}\" failed: {t.Exception?.GetBaseException().Message}");
            post(() =>
            {
                if (finish is null) { EngineLog.Debug($"\"{name}\" is not a picture."); onDone(null); return; }
                ITexture? texture = null;
                try { texture = finish(); }
                catch (Exception e) { EngineLog.Error($"Uploading \"{name}\" failed: {e.Message}"); }
                onDone(texture);
            });
        }, TaskScheduler.Default);
    }
}

/// <summary>A texture that only remembers its size, for hosts that draw nothing (tests, tools).</summary>
public sealed class PixelTexture(PixelImage image, string name) : ITexture
{
    public PixelImage Image { get; } = image;
    public int Width => Image.Width;
    public int Height => Image.Height;
    public string Name { get; } = name;
    public bool IsDisposed { get; private set; }
    public void Dispose() => IsDisposed = true;
}
