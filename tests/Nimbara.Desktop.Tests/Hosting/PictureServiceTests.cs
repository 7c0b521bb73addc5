/*
 * Checks picture encoding, decoding and resizing in ManagedPictureService, then feeds damaged
 * files to the picture and sound decoders. The first class gives the service a FrameLoop as its
 * way to post work, so textures decoded in the background arrive only when a test pumps the loop.
 * The second runs posted work at once and calls the synchronous Decode. Its Damaged helper makes
 * the broken inputs and also serves the WAV test in SilentAudioServiceTests. The rule throughout
 * is that bad input gives null, not an exception.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Pictures;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Hosting;

public sealed class PictureServiceTests
{
    private readonly FrameLoop _loop = new();
    private readonly ManagedPictureService _pictures;

    public PictureServiceTests() => _pictures = new ManagedPictureService((img, name) => new PixelTexture(img, name), _loop.Post);

    /// <summary>4×2: opaque red, green, blue, white on top; half-transparent grey and fully transparent below.</summary>
    private static PixelImage Sample() => new(4, 2,
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255,
        128, 128, 128, 128, 10, 20, 30, 0, 10, 20, 30, 0, 0, 0, 0, 0,
    ]);

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_alpha()
    {
        var image = Sample();
        var decoded = _pictures.Decode(_pictures.Encode(image, PictureFormat.Png));
        Assert.NotNull(decoded);
        Assert.Equal((4, 2), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public void Jpeg_round_trip_keeps_colours_close()
    {
        // One flat colour, because JPEG is lossy and sharp edges would push pixels beyond the
        // tolerance of 6 used below.
        var flat = new PixelImage(16, 16, Enumerable.Range(0, 256).SelectMany(_ => new byte[] { 200, 100, 50, 255 }).ToArray());
        var bytes = _pictures.Encode(flat, PictureFormat.Jpeg, 95);
        // FF D8 is the marker that opens a JPEG file.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var decoded = _pictures.Decode(bytes)!;
        Assert.All(Enumerable.Range(0, 256 * 4), i => Assert.InRange(decoded.Rgba[i], flat.Rgba[i] - 6, flat.Rgba[i] + 6));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })] // a PNG signature and nothing after
    public void Bytes_that_are_not_a_picture_decode_to_null(byte[] bytes) => Assert.Null(_pictures.Decode(bytes));

    [Fact]
    public void Shrinking_averages_and_does_not_darken_cut_out_edges()
    {
        // Left half opaque orange, right half transparent black: the edge pixel must stay orange, only fainter.
        var rgba = new byte[8 * 8 * 4];
        // Four bytes a pixel in row order; alpha is the fourth, so the untouched right half stays
        // 0, 0, 0, 0.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 4; x++) { var i = (y * 8 + x) * 4; rgba[i] = 255; rgba[i + 1] = 128; rgba[i + 3] = 255; }
        var small = _pictures.Resize(new PixelImage(8, 8, rgba), 3, 3);

        Assert.Equal((3, 3), (small.Width, small.Height));
        // Each target column spans 8 / 3, about 2.67, source columns. The middle one covers 2.67
        // to 5.33, half of it orange and half clear, so alpha lands near 128. Red must still be
        // 255: a plain average with the transparent black would halve it, so colours have to be
        // weighted by alpha.
        var edge = small.Rgba.AsSpan(1 * 4, 4).ToArray(); // top row, middle column
        Assert.InRange(edge[3], 60, 200);
        Assert.Equal(255, edge[0]);
        Assert.InRange(edge[1], 126, 130);
        Assert.Equal(255, small.Rgba[3]); // left column fully opaque
        Assert.Equal(0, small.Rgba[2 * 4 + 3]); // right column fully clear
    }

    [Fact]
    public void Decoding_to_a_texture_finishes_on_the_frame_loop()
    {
        var png = _pictures.Encode(Sample(), PictureFormat.Png);
        var results = new List<ITexture?>();
        _pictures.DecodeToTextureAsync(png, "good", results.Add);
        _pictures.DecodeToTextureAsync([9, 9, 9], "bad", results.Add);

        // Gives the background decoding time to finish, so that an empty list shows the results
        // are waiting in the queue and are not merely late.
        Thread.Sleep(200);
        Assert.Empty(results); // nothing is delivered until the loop runs the posted work
        // The bad bytes must call back as well, with null; otherwise the count would stay at 1 and
        // the wait would time out.
        Assert.True(_loop.RunUntil(() => results.Count == 2));

        var texture = Assert.Single(results, t => t is not null)!;
        Assert.Equal(("good", 4, 2), (texture.Name, texture.Width, texture.Height));
    }
}

public sealed class DamagedInputTests
{
    /// <summary>Copies of <paramref name="good"/> with bytes changed, cut short or both, from a fixed seed.</summary>
    internal static IEnumerable<byte[]> Damaged(byte[] good, int count, int seed)
    {
        // The same seed gives the same damaged copies on each run, so a failure can be repeated.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var copy = good.ToArray();
            var changes = random.Next(1, 12);
            // Changes 1 to 11 bytes, as the upper bound of Next is exclusive. About one copy in
            // three is then also cut, to a length from 1 to one byte short of the whole.
            for (var c = 0; c < changes; c++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
            yield return random.Next(3) == 0 ? copy[..random.Next(1, copy.Length)] : copy;
        }
    }

    [Theory]
    [InlineData(PictureFormat.Png)]
    [InlineData(PictureFormat.Jpeg)]
    public void Damaged_pictures_decode_to_a_picture_or_to_null_and_never_throw(PictureFormat format)
    {
        var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
        var image = new PixelImage(24, 16, Enumerable.Range(0, 24 * 16 * 4).Select(i => (byte)(i * 7)).ToArray());
        foreach (var bytes in Damaged(pictures.Encode(image, format), 500, seed: (int)format + 1))
        {
            var decoded = pictures.Decode(bytes);
            // Damage may still leave a readable picture; its buffer must then match its stated
            // size at four bytes a pixel.
            if (decoded is not null) Assert.Equal(decoded.Width * decoded.Height * 4, decoded.Rgba.Length);
        }
    }

    [Fact]
    public void A_jpeg_segment_running_past_the_end_is_refused_rather_than_decoded()
    {
        // Such a file sends the decoder round a loop it never leaves.
        var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
        var jpeg = pictures.Encode(new PixelImage(8, 8, new byte[8 * 8 * 4]), PictureFormat.Jpeg);
        Assert.True(JpegStructure.IsPlausible(jpeg));
        // Bytes 0 and 1 are the start marker, 2 and 3 the first segment's marker, and 4 and 5 its
        // big-endian length. A high byte of 0xDB claims at least 56,064 bytes, which an 8 by 8
        // picture does not have.
        jpeg[4] = 0xDB; // the first segment's length, far beyond the file
        Assert.False(JpegStructure.IsPlausible(jpeg));
        Assert.Null(pictures.Decode(jpeg));
    }

    [Fact]
    public void A_picture_claiming_a_giant_size_is_refused()
    {
        var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
        var png = pictures.Encode(new PixelImage(4, 4, new byte[64]), PictureFormat.Png);
        // The width starts at 16, after the 8-byte signature, the 4-byte chunk length and the
        // 4-byte "IHDR".
        png[16] = 0x7F; // IHDR width's top byte: about two billion pixels wide
        Assert.Null(pictures.Decode(png));
    }

    [Fact]
    public void Damaged_mpeg_sounds_decode_to_pcm_or_to_null_and_never_throw()
    {
        var mp3 = Nimbara.StoryKit.Generation.Audio.LayerOneEncoder.Encode(Audio.AudioDecoderTests.Sine(0.1f, 440, 32000));
        foreach (var bytes in Damaged(mp3, 300, seed: 7))
        {
            var pcm = Nimbara.Desktop.Audio.AudioDecoder.Decode(bytes);
            // A sample takes two bytes per channel, so any remainder would mean a frame cut in the
            // middle.
            if (pcm is not null) Assert.Equal(0, pcm.Pcm.Length % (2 * pcm.Channels));
        }
    }
}
