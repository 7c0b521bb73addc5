using StbImageSharp;
using StbImageWriteSharp;

namespace Nimbara.Server.Photos;

/// <summary>
/// Uploaded profile pictures. Each is decoded and written again as a fresh JPEG, so nothing but pixels from the
/// upload is ever stored or served; sizes are bounded before decoding. The small picture is served as
/// "dp_&lt;id&gt;.jpg"; the original and the cropped one are kept for the operators in a folder that is not served.
/// </summary>
internal sealed class ProfilePictures(string dataFolder, int maxBytes, int maxSide)
{
    private readonly string _served = Path.Combine(dataFolder, "dp");
    private readonly string _kept = Path.Combine(dataFolder, "photos");

    public async Task StoreAsync(long playerId, IFormFile original, IFormFile cropped, IFormFile small, CancellationToken cancel)
    {
        var encoded = new List<(string File, byte[] Jpeg)>();
        foreach (var (part, file) in new[]
                 {
                     (original, Path.Combine(_kept, $"{playerId}_original.jpg")),
                     (cropped, Path.Combine(_kept, $"{playerId}_cropped.jpg")),
                     (small, Path.Combine(_served, APIData.ApiRoutes.ProfilePictureFile((int)playerId))),
                 })
        {
            encoded.Add((file, Reencode(part.Name, await ReadAsync(part, cancel).ConfigureAwait(false))));
        }

        foreach (var (path, jpeg) in encoded)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            await File.WriteAllBytesAsync(temp, jpeg, cancel).ConfigureAwait(false);
            File.Move(temp, path, overwrite: true);
        }
    }

    internal byte[] Reencode(string part, byte[] bytes)
    {
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            info = null;
        }

        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" is not a JPEG or PNG image");
        }

        if (i.Width > maxSide || i.Height > maxSide)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" is larger than {maxSide} pixels on a side");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw Api.RefusedException.BadForm($"picture \"{part}\" cannot be decoded");
        }

        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(image.Data, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, 90);
        return output.ToArray();
    }

    private async Task<byte[]> ReadAsync(IFormFile part, CancellationToken cancel)
    {
        if (part.Length <= 0 || part.Length > maxBytes)
        {
            throw Api.RefusedException.BadForm($"picture \"{part.Name}\" must be between 1 byte and {maxBytes} bytes");
        }

        using var buffer = new MemoryStream((int)part.Length);
        await part.CopyToAsync(buffer, cancel).ConfigureAwait(false);
        return buffer.ToArray();
    }
}
