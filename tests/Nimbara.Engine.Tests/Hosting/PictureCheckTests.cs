/*
 * Tests that IsPicture accepts whole PNG and JPEG data and rejects data that is cut, changed or
 * malformed. Make turns a case name into bytes, either by encoding a small image with the picture
 * service and damaging the result, or through HandMade, which writes a PNG chunk by chunk. The
 * handmade files have correct checksums, so a case such as a missing row or an unknown filter can
 * be rejected only by looking at the picture data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Xunit;

namespace Nimbara.Engine.Tests.Hosting;

/// <summary>A download is kept only when it is a whole picture; the check must agree with the decoder without decoding.</summary>
public sealed class PictureCheckTests
{
    /// <summary>
    /// Shared by all cases. The second argument runs the action it is given at once, on the calling
    /// thread.
    /// </summary>
    private static readonly ManagedPictureService Pictures = new((i, n) => new PixelTexture(i, n), a => a());

    private static PixelImage Image(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Fills the image with changing bytes: 0, 7, 14 and so on up to 245, then 1 at index 36,
        // since 252 % 251 is 1.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 % 251);
        return new PixelImage(w, h, rgba);
    }

    /// <summary>
    /// The names must match those in Make, where any other name falls through to plain text.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "png", true }, { "jpeg", true }, { "interlaced png", true }, { "grey png", true },
        { "png cut short", false }, { "png with a changed byte", false }, { "png one row short", false },
        { "png with an unknown row filter", false }, { "png without its end", false }, { "jpeg cut short", false }, { "text", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_whole_exactly_when_it_decodes_whole(string name, bool whole)
    {
        var bytes = Make(name);
        Assert.Equal(whole, Pictures.IsPicture(bytes));
        // Decoding is tried for the whole pictures only; the broken ones are judged by IsPicture
        // alone.
        if (whole) Assert.NotNull(Pictures.Decode(bytes));
    }

    private static byte[] Make(string name)
    {
        var png = Pictures.Encode(Image(37, 23), PictureFormat.Png);
        var jpeg = Pictures.Encode(Image(37, 23), PictureFormat.Jpeg);
        // An empty IEND chunk takes 12 bytes (length, type and checksum of 4 each), so cutting 12
        // removes exactly that chunk, and cutting 30 reaches into what comes before it. The
        // picture that is one row short declares 12 rows and holds 11. Filter 7 is outside the 0
        // to 4 that PNG defines.
        return name switch
        {
            "png" => png,
            "jpeg" => jpeg,
            "interlaced png" => HandMade(13, 11, interlaced: true, rows: 0),
            "grey png" => HandMade(13, 11, interlaced: false, rows: 11),
            "png cut short" => png[..^30],
            "png with a changed byte" => Changed(png, png.Length / 2),
            "png one row short" => HandMade(13, 12, interlaced: false, rows: 11),
            "png with an unknown row filter" => HandMade(13, 11, interlaced: false, rows: 11, filter: 7),
            "png without its end" => png[..^12],
            "jpeg cut short" => jpeg[..(jpeg.Length / 2)],
            _ => "not a picture at all"u8.ToArray(),
        };
    }

    private static byte[] Changed(byte[] bytes, int at)
    {
        // Works on a copy, and XOR with a value other than zero is certain to change the byte.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// An 8-bit grey PNG written by hand: <paramref name="rows"/> rows of the picture's width, each after
    /// <paramref name="filter"/>; an interlaced one holds its seven passes whole.
    /// </summary>
    private static byte[] HandMade(int width, int height, bool interlaced, int rows, byte filter = 0)
    {
        using var data = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the block has to end
        // before data.ToArray is called. leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A grey row is one filter byte followed by one byte per pixel. The rows and filter
            // arguments have no effect on an interlaced picture.
            if (interlaced) WritePasses(zlib, width, height);
            else for (var y = 0; y < rows; y++) zlib.Write([filter, .. new byte[width]]);
        }
        // Big-endian width and height, then bit depth 8. Color type, compression and filter method
        // stay 0, which means grey with the standard methods; the last byte turns interlacing on.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[12] = (byte)(interlaced ? 1 : 0);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WritePasses(Stream zlib, int width, int height)
    {
        // Each pass takes pixels from column x and row y in steps of dx and dy. The sizes are
        // rounded up: at width 13, the pass with x = 4 and dx = 8 has (13 - 4 + 7) / 8 = 2
        // columns, 4 and 12.
        foreach (var (x, y, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
        {
            var w = width > x ? (width - x + dx - 1) / dx : 0;
            var h = height > y ? (height - y + dy - 1) / dy : 0;
            // A pass without columns has no bytes at all, not even the filter bytes of its rows.
            if (w == 0) continue;
            for (var row = 0; row < h; row++) zlib.Write([0, .. Enumerable.Repeat((byte)(40 * row), w)]);
        }
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        // The checksum covers type and body together, while the length written first counts the
        // body alone.
        var typeAndBody = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        png.Write(typeAndBody);
        // CRC-32 worked out bit by bit: it starts with all bits set and is inverted before it is
        // written, as PNG requires.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeAndBody)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        png.Write(word);
    }
}
