namespace Nimbara;

/// <summary>
/// Whether downloaded bytes are a whole PNG or JPEG file: the format's signature at the start and its end marker
/// at the end. An error page or a cut-off body is caught without decoding, so nothing big is decoded only to be
/// thrown away; the picture is decoded when it is first shown.
/// </summary>
public static class PictureCheck
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] PngEnd = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    public static bool IsComplete(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= PngSignature.Length + PngEnd.Length && bytes.StartsWith(PngSignature))
            return bytes.EndsWith(PngEnd);
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            // Some encoders pad after the end marker; look for it near the end.
            var tail = bytes[Math.Max(2, bytes.Length - 64)..];
            for (var i = tail.Length - 2; i >= 0; i--)
                if (tail[i] == 0xFF && tail[i + 1] == 0xD9) return true;
        }
        return false;
    }
}
