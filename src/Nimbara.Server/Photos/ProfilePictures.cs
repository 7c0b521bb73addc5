using Nimbara.Pictures;
using StbImageWriteSharp;

namespace Nimbara.Server.Photos;

/// <summary>
/// Uploaded profile pictures: the one path by which pictures enter the server. Every part must be a JPEG or PNG by
/// its bytes, of bounded size and, by its header, of bounded pixels, all checked before anything is decoded. Each is
/// then decoded (a few at a time, within a time limit) and written again as a fresh JPEG, so nothing but pixels from
/// the upload is ever stored or served. The small picture is served as "dp_&lt;id&gt;.jpg"; the original and the
/// cropped one are kept for the operators in a folder that is not served.
/// </summary>
internal sealed class ProfilePictures(string dataFolder, ServerOptions options)
{
    private readonly string _served = Path.Combine(dataFolder, "dp");
    private readonly string _kept = Path.Combine(dataFolder, "photos");
    private readonly DecodeGate _gate = new(options.MaxDecodingPixels);

    public async Task StoreAsync(long playerId, IFormFile original, IFormFile cropped, IFormFile small, CancellationToken cancel)
    {
        var parts = new List<(string Name, string File, byte[] Bytes)>();
        foreach (var (part, file) in new[]
                 {
                     (original, Path.Combine(_kept, $"{playerId}_original.jpg")),
                     (cropped, Path.Combine(_kept, $"{playerId}_cropped.jpg")),
                     (small, Path.Combine(_served, APIData.ApiRoutes.ProfilePictureFile((int)playerId))),
                 })
        {
            var bytes = await ReadAsync(part, cancel).ConfigureAwait(false);
            Check(part.Name, bytes);
            parts.Add((part.Name, file, bytes));
        }

        var encoded = new List<(string File, byte[] Jpeg)>();
        foreach (var (name, file, bytes) in parts)
        {
            encoded.Add((file, await ReencodeAsync(name, bytes, cancel).ConfigureAwait(false)));
        }

        foreach (var (path, jpeg) in encoded)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            await File.WriteAllBytesAsync(temp, jpeg, cancel).ConfigureAwait(false);
            File.Move(temp, path, overwrite: true);
        }
    }

    /// <summary>The checks made on the bytes alone, before any picture of the upload is decoded.</summary>
    internal PictureHeader Check(string part, byte[] bytes)
    {
        if (PictureReader.ReadHeader(bytes) is not { } header)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" is not a JPEG or PNG image");
        }

        if (header.Width > options.MaxPhotoSide || header.Height > options.MaxPhotoSide || header.Pixels > options.MaxPicturePixels)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" is larger than {options.MaxPhotoSide} pixels on a side or {options.MaxPicturePixels} pixels");
        }

        return header;
    }

    internal async Task<byte[]> ReencodeAsync(string part, byte[] bytes, CancellationToken cancel)
    {
        var header = Check(part, bytes);
        using var turn = await _gate.EnterAsync(header.Pixels, options.DecodeWait, cancel).ConfigureAwait(false)
                         ?? throw new Api.RefusedException(StatusCodes.Status503ServiceUnavailable, "the server is busy with other pictures; try again shortly");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(options.DecodeTimeLimit);
        try
        {
            return await Task.Run(() => Reencode(part, bytes, limit.Token), limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" took too long to decode");
        }
    }

    private byte[] Reencode(string part, byte[] bytes, CancellationToken cancel)
    {
        var image = PictureReader.Decode(bytes, options.MaxPicturePixels, channels: 3, cancel)
                    ?? throw Api.RefusedException.BadForm($"picture \"{part}\" cannot be decoded");
        cancel.ThrowIfCancellationRequested();
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlue, output, 90);
        return output.ToArray();
    }

    private async Task<byte[]> ReadAsync(IFormFile part, CancellationToken cancel)
    {
        if (part.Length <= 0 || part.Length > options.MaxPhotoBytes)
        {
            throw Api.RefusedException.BadForm($"picture \"{part.Name}\" must be between 1 byte and {options.MaxPhotoBytes} bytes");
        }

        using var buffer = new MemoryStream((int)part.Length);
        await part.CopyToAsync(buffer, cancel).ConfigureAwait(false);
        return buffer.ToArray();
    }
}
