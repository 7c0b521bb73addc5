using System.Buffers.Binary;
using StbImageSharp;

namespace Nimbara.Pictures;

/// <summary>
/// The one way pictures from outside (downloads, uploads) are read. Only JPEG and PNG are accepted, told by their
/// bytes; the size their header declares is checked against a pixel budget before anything is decoded; a JPEG whose
/// segments do not hang together is refused (the decoder can loop on such files); and decoding can be cancelled,
/// so a damaged file cannot hold a core for longer than its caller allows.
/// </summary>
public static class PictureReader
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format and size a JPEG or PNG declares; null for anything else or a header that is damaged.</summary>
    public static PictureHeader? ReadHeader(ReadOnlySpan<byte> bytes)
    {
        if (JpegStructure.IsJpeg(bytes))
        {
            return JpegStructure.TryReadFrame(bytes, out var w, out var h) ? new PictureHeader(PictureKind.Jpeg, w, h) : null;
        }

        // A PNG starts with its signature and then the IHDR chunk: 13 bytes of which the first eight are the size.
        if (bytes.Length >= 33 && bytes.StartsWith(PngSignature)
            && BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]) == 13 && bytes[12..16].SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]);
            var height = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
            return width is > 0 and <= int.MaxValue && height is > 0 and <= int.MaxValue
                ? new PictureHeader(PictureKind.Png, (int)width, (int)height)
                : null;
        }

        return null;
    }

    private static readonly Lock OneJpegAtATime = new();

    /// <summary>
    /// Whether the bytes are a whole JPEG or PNG within <paramref name="maxPixels"/>, found without keeping decoded
    /// pixels: a PNG is read through in a small buffer (see <see cref="PngCheck"/>); a JPEG is decoded, one at a time
    /// across the process, and let go at once, so checking many downloads never holds more than one picture's pixels.
    /// Throws <see cref="OperationCanceledException"/> when <paramref name="cancel"/> fires while checking.
    /// </summary>
    public static bool IsWhole(byte[] bytes, long maxPixels, CancellationToken cancel = default)
    {
        if (bytes is null || ReadHeader(bytes) is not { } header || header.Pixels > maxPixels)
        {
            return false;
        }

        if (header.Kind == PictureKind.Png)
        {
            return PngCheck.IsWhole(bytes, header, cancel);
        }

        // The decoder makes up the rest of a JPEG that was cut short, so its end marker must be there.
        if (!EndsJpeg(bytes))
        {
            return false;
        }

        lock (OneJpegAtATime)
        {
            return Decode(bytes, maxPixels, 3, cancel) is not null;
        }
    }

    /// <summary>A JPEG's end-of-image marker among its last bytes (some encoders pad after it).</summary>
    private static bool EndsJpeg(ReadOnlySpan<byte> bytes)
    {
        var tail = bytes[Math.Max(2, bytes.Length - 64)..];
        for (var i = tail.Length - 2; i >= 0; i--)
        {
            if (tail[i] == 0xFF && tail[i + 1] == 0xD9)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Decodes a JPEG or PNG into <paramref name="channels"/> bytes a pixel (3 or 4). Null when the bytes are not one,
    /// declare more than <paramref name="maxPixels"/>, or cannot be decoded. Throws
    /// <see cref="OperationCanceledException"/> when <paramref name="cancel"/> fires while decoding.
    /// </summary>
    public static DecodedPicture? Decode(byte[] bytes, long maxPixels, int channels = 4, CancellationToken cancel = default)
    {
        if (bytes is null || ReadHeader(bytes) is not { } header || header.Pixels > maxPixels)
        {
            return null;
        }

        try
        {
            using var input = new GuardedStream(bytes, cancel);
            var image = ImageResult.FromStream(input, channels == 3 ? ColorComponents.RedGreenBlue : ColorComponents.RedGreenBlueAlpha);
            // The decoder's size must be the header's: anything else means the header lied about the budget.
            return image.Width == header.Width && image.Height == header.Height
                ? new DecodedPicture(image.Width, image.Height, channels == 3 ? 3 : 4, image.Data)
                : null;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with a spread of exception types (a plain Exception among them);
            // bytes from outside must never take the caller down, so any of them means "not a picture".
            return null;
        }
    }

    /// <summary>
    /// The decoder's input. It reads a byte at a time, so every read is a chance to stop: when the caller cancels,
    /// and when a damaged file keeps the decoder reading long past its end.
    /// </summary>
    private sealed class GuardedStream(byte[] bytes, CancellationToken cancel) : MemoryStream(bytes, writable: false)
    {
        private const int ReadsPerCheck = 4096;
        private readonly long _readsPastEndAllowed = Math.Max(bytes.LongLength, 65536);
        private int _reads;
        private long _pastEnd;

        public override int ReadByte()
        {
            Check();
            var b = base.ReadByte();
            if (b < 0 && ++_pastEnd > _readsPastEndAllowed)
            {
                throw new InvalidDataException("the picture ends before its data does");
            }

            return b;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            Check();
            return base.Read(buffer, offset, count);
        }

        public override int Read(Span<byte> buffer)
        {
            Check();
            return base.Read(buffer);
        }

        private void Check()
        {
            if (++_reads % ReadsPerCheck == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }
        }
    }
}
