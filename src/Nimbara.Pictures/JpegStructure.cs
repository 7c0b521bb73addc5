namespace Nimbara.Pictures;

/// <summary>
/// A quick look at a JPEG's segments before it is decoded. The decoder can loop for ever on some damaged files (a
/// segment whose length runs past the end of the file is one), and pictures come from the network, so a file whose
/// segments up to the scan do not hang together is refused instead of decoded.
/// </summary>
public static class JpegStructure
{
    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8;

    /// <summary>
    /// True when, from the start-of-image marker to the first scan, every segment fits inside the file and a frame
    /// header with a size and one to four components comes before the scan.
    /// </summary>
    public static bool IsPlausible(ReadOnlySpan<byte> b) => TryReadFrame(b, out _, out _);

    /// <summary>As <see cref="IsPlausible"/>, and gives the size the frame header declares.</summary>
    public static bool TryReadFrame(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || !IsJpeg(b)) return false;
        var i = 2;
        var sawFrame = false;
        while (i < b.Length)
        {
            if (b[i] != 0xFF) return false;
            while (i < b.Length && b[i] == 0xFF) i++; // fill bytes may pad a marker
            if (i >= b.Length) return false;
            var marker = b[i++];
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue; // markers without a length
            if (marker is 0x00 or 0xD8 or 0xD9) return false;               // stuffing, a second start, or the end before any scan
            if (i + 2 > b.Length) return false;
            var length = (b[i] << 8) | b[i + 1];
            if (length < 2 || i + length > b.Length) return false;
            if (IsFrameHeader(marker))
            {
                if (length < 8) return false;
                height = (b[i + 3] << 8) | b[i + 4];
                width = (b[i + 5] << 8) | b[i + 6];
                var components = b[i + 7];
                if (height == 0 || width == 0 || components is < 1 or > 4 || length != 8 + 3 * components) return false;
                sawFrame = true;
            }
            if (marker == 0xDA) return sawFrame;
            i += length;
        }
        return false;
    }

    // Start-of-frame markers: C0–CF except C4 (Huffman tables), C8 (reserved) and CC (arithmetic conditioning).
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
