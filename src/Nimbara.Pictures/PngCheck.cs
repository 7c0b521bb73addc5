using System.Buffers.Binary;
using System.IO.Compression;

namespace Nimbara.Pictures;

/// <summary>
/// Whether a PNG is whole and would decode, found without making its pixels: every chunk's length and checksum hold,
/// the header's format is one PNG allows, and the compressed rows inflate, through one small buffer, to exactly the
/// size the header declares, each row starting with a known filter. A download is checked this way before it is
/// kept, so checking a library of pictures leaves no decoded picture behind.
/// </summary>
internal static class PngCheck
{
    private const int SignatureLength = 8;
    private const int BufferSize = 16 * 1024;

    /// <summary>The seven passes of an interlaced picture: first column and row, then the steps between them.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static bool IsWhole(byte[] bytes, PictureHeader header, CancellationToken cancel)
    {
        // ReadHeader has checked the signature and that IHDR comes first with 13 bytes.
        var ihdr = bytes.AsSpan(16, 13);
        int depth = ihdr[8], colour = ihdr[9];
        if (ihdr[10] != 0 || ihdr[11] != 0 || ihdr[12] > 1 || Channels(colour, depth) is not { } channels)
        {
            return false;
        }

        var data = new List<(int Offset, int Length)>();
        var sawPalette = false;
        var end = false;
        var offset = SignatureLength;
        while (!end)
        {
            if (bytes.Length - offset < 12)
            {
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(offset));
            if (length > (uint)(bytes.Length - offset - 12))
            {
                return false;
            }

            var chunk = bytes.AsSpan(offset + 4, 4 + (int)length);
            if (Crc32.Of(chunk) != BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(offset + 8 + (int)length)))
            {
                return false;
            }

            var type = chunk[..4];
            if (type.SequenceEqual("IDAT"u8))
            {
                // The data must be one run of chunks: what comes after another chunk is not part of the picture.
                if (data.Count > 0 && data[^1].Offset + data[^1].Length + 12 != offset + 8)
                {
                    return false;
                }

                data.Add((offset + 8, (int)length));
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                sawPalette = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                end = true;
            }

            offset += 12 + (int)length;
        }

        if (data.Count == 0 || (colour == 3 && !sawPalette))
        {
            return false;
        }

        return RowsInflate(bytes, data, Rows(header, channels * depth, ihdr[12] == 1), cancel);
    }

    /// <summary>Samples a pixel for each colour type, when the bit depth is one PNG allows with it.</summary>
    private static int? Channels(int colour, int depth) => (colour, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => null,
    };

    /// <summary>The rows the compressed data holds, as (bytes in a row after its filter byte, number of rows).</summary>
    private static List<(long RowBytes, long Count)> Rows(PictureHeader header, int bitsPerPixel, bool interlaced)
    {
        long RowBytes(long width) => (width * bitsPerPixel + 7) / 8;
        if (!interlaced)
        {
            return [(RowBytes(header.Width), header.Height)];
        }

        var rows = new List<(long, long)>();
        foreach (var (x, y, dx, dy) in Adam7)
        {
            long width = header.Width > x ? (header.Width - x + dx - 1) / dx : 0;
            long height = header.Height > y ? (header.Height - y + dy - 1) / dy : 0;
            if (width > 0 && height > 0)
            {
                rows.Add((RowBytes(width), height));
            }
        }

        return rows;
    }

    private static bool RowsInflate(byte[] bytes, List<(int Offset, int Length)> data, List<(long RowBytes, long Count)> rows, CancellationToken cancel)
    {
        try
        {
            using var inflate = new ZLibStream(new ChunkDataStream(bytes, data), CompressionMode.Decompress);
            var buffer = new byte[BufferSize];
            var pass = 0;
            long rowsLeft = rows[0].Count, leftInRow = -1;
            int read;
            while ((read = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                for (var i = 0; i < read;)
                {
                    if (pass == rows.Count)
                    {
                        return false; // more data than the picture has rows
                    }

                    if (leftInRow < 0)
                    {
                        // A row starts with its filter: none, sub, up, average or Paeth.
                        if (buffer[i] > 4)
                        {
                            return false;
                        }

                        leftInRow = rows[pass].RowBytes;
                        i++;
                    }

                    var take = (int)Math.Min(leftInRow, read - i);
                    i += take;
                    leftInRow -= take;
                    if (leftInRow == 0)
                    {
                        leftInRow = -1;
                        if (--rowsLeft == 0 && ++pass < rows.Count)
                        {
                            rowsLeft = rows[pass].Count;
                        }
                    }
                }
            }

            return pass == rows.Count;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The data of the picture's IDAT chunks read one after another, as one stream.</summary>
    private sealed class ChunkDataStream(byte[] bytes, List<(int Offset, int Length)> chunks) : Stream
    {
        private int _chunk;
        private int _at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _at == chunks[_chunk].Length)
            {
                _chunk++;
                _at = 0;
            }

            if (_chunk == chunks.Count)
            {
                return 0;
            }

            var (start, length) = chunks[_chunk];
            var n = Math.Min(buffer.Length, length - _at);
            bytes.AsSpan(start + _at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>The checksum PNG puts after every chunk (the common CRC-32, reflected, polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        public static uint Of(ReadOnlySpan<byte> bytes)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc ^ 0xFFFFFFFFu;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
