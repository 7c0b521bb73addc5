/*
 * Sends hostile and damaged pictures to the server and checks that it answers in time with an
 * expected status. Most tests start a server, register a player and upload three pictures, while
 * the last calls PictureReader directly. The pictures come from ContentFixture for small PNGs,
 * PngBomb for huge ones, and the two JPEG helpers below. OtherFormats feeds both the upload theory
 * and the reader test, so its order matters.
 */
using System.Net;
using System.Text;
using Nimbara.APIData;
using Nimbara.Pictures;
using Nimbara.Server.Tests.Support;
using StbImageWriteSharp;

namespace Nimbara.Server.Tests;

/// <summary>
/// Every picture entering the server takes one bounded path: JPEG or PNG by its bytes, its declared size within a
/// budget before any decoding, decoding with a time limit and a few at a time; damaged pictures are a 400, never a
/// hang or a 500.
/// </summary>
public sealed class UploadSafetyTests
{
    /// <summary>
    /// The first five rows are other formats, and the reader test takes exactly those, so a new
    /// format belongs among them and changes that count. The later rows start as JPEG or PNG but
    /// are too large or cut short. The PNG row keeps 33 bytes: 8 of signature, then a header chunk
    /// of 4 for length, 4 for type, 13 of body and 4 of checksum.
    /// </summary>
    public static TheoryData<string, byte[]> OtherFormats() => new()
    {
        { "GIF", Convert.FromHexString("47494638396101000100800000FFFFFF00000021F90401000000002C00000000010001000002024401003B") },
        { "BMP", Convert.FromHexString("424D3A000000000000003600000028000000010000000100000001001800000000000400000000000000000000000000000000000000FF000000") },
        { "TGA", Convert.FromHexString("000002000000000000000000010001001800FF0000") },
        { "PSD", Encoding.ASCII.GetBytes("8BPS\0\u0001\0\0\0\0\0\0\0\u0003\0\0\0\u0001\0\0\0\u0001\0\u0008\0\u0003") },
        { "HDR", Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 1 +X 1\n\u0080\u0080\u0080\u0081") },
        { "a JPEG declaring 60000 x 60000", DeclaringJpeg(60000, 60000) },
        { "a PNG declaring 30000 x 30000", PngBomb.Make(30000, 30000)[..33] },
        { "a JPEG cut to 311 bytes", Jpeg(64, 64)[..311] },
    };

    [Theory, MemberData(nameof(OtherFormats))]
    public async Task Only_real_jpeg_and_png_within_the_budget_are_accepted(string what, byte[] bytes)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        var png = ContentFixture.Png(8, 8);
        // The other two pictures are valid, so the refusal must come from the first one, and the
        // message has to name its field, oimg.
        var (status, body) = await PlayerExtrasTests.Upload(server, p, bytes, png, png);
        Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {status} {body}");
        Assert.Contains("oimg", TestServer.Read<StatusAnswer>(body).message);
        // A refused upload must leave no profile picture behind.
        Assert.False(File.Exists(Path.Combine(server.DataFolder, "dp", ApiRoutes.ProfilePictureFile(p.id))));
    }

    [Fact]
    public async Task Damaged_jpegs_and_pngs_are_refused_or_stored_but_never_hang_or_fail_the_server()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        // The fixed seed repeats the same damage on each run, so a failure reported as a mutation
        // number can be reproduced.
        var random = new Random(14);
        foreach (var original in new[] { Jpeg(48, 40), ContentFixture.Png(48, 40) })
        {
            for (var i = 0; i < 40; i++)
            {
                var damaged = (byte[])original.Clone();
                // Changes one to six bytes: i = 0 changes one, i = 5 changes six and i = 6 is back
                // to one. A position may be drawn twice.
                for (var n = 0; n < 1 + i % 6; n++)
                {
                    // Starts at index 2, so a JPEG keeps its two-byte start marker and still
                    // reaches the JPEG path. A PNG signature is 8 bytes long and can be hit.
                    damaged[random.Next(2, damaged.Length)] = (byte)random.Next(256);
                }

                // Every fifth picture (i = 4, 9 and so on up to 39) is also cut, to at least 8
                // bytes and always shorter than before.
                if (i % 5 == 4)
                {
                    damaged = damaged[..random.Next(8, damaged.Length)];
                }

                // The time limit turns a hang into a TimeoutException, so the test fails instead
                // of stalling the run.
                var (status, body) = await PlayerExtrasTests.Upload(server, p, damaged, damaged, damaged).WaitAsync(TimeSpan.FromSeconds(30));
                Assert.True(status is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"mutation {i}: {status} {body}");
            }
        }
    }

    [Fact]
    public async Task A_decode_past_its_time_limit_is_cut_and_refused()
    {
        // One millisecond is far too little for the 4096 x 4096 picture below, which has
        // 16,777,216 pixels to unpack.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.DecodeTimeLimit = TimeSpan.FromMilliseconds(1));
        var p = await server.RegisterAsync();
        var bomb = PngBomb.Make(4096, 4096);
        var (status, body) = await PlayerExtrasTests.Upload(server, p, bomb, bomb, bomb);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The text tells this refusal from the other reasons for a 400, such as a picture over the
        // size budget.
        Assert.Contains("too long", body);
    }

    [Fact]
    public async Task Picture_bombs_sent_together_decode_one_at_a_time_and_the_rest_are_told_to_retry()
    {
        // The short wait makes uploads that cannot get a decoding turn give up while a bomb is
        // still being decoded.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.DecodeWait = TimeSpan.FromMilliseconds(50));
        var players = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.RegisterAsync()));
        var bomb = PngBomb.Make(4096, 4096);
        var small = ContentFixture.Png(8, 8);
        var answers = await Task.WhenAll(players.Select(async p =>
        {
            // The request is built by hand because the test needs the Retry-After header, which
            // TestServer.SendAsync does not return.
            var form = new MultipartFormDataContent { { new StringContent(p.id.ToString()), "pid" } };
            foreach (var (name, bytes) in new[] { ("oimg", bomb), ("cimg", small), ("simg", small) })
            {
                // The names end in .jpg although the bytes are PNG, so an accepted upload also
                // shows that the name does not decide the format.
                form.Add(new ByteArrayContent(bytes), name, name + ".jpg");
            }

            using var request = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + "update-photo") { Content = form };
            request.Headers.Add(ApiRoutes.TokenHeader, p.token);
            using var response = await server.Http.SendAsync(request);
            return (response.StatusCode, response.Headers.RetryAfter);
        }));

        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, a.StatusCode.ToString()));
        // At least one of each answer is required, not an exact number, because how many uploads
        // get a turn depends on the speed of the machine.
        Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.OK);
        Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.ServiceUnavailable);
        Assert.All(answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable), a => Assert.NotNull(a.RetryAfter));
    }

    [Fact]
    public void The_reader_tells_formats_by_their_bytes_and_reads_sizes_from_headers_alone()
    {
        Assert.Equal(new PictureHeader(PictureKind.Jpeg, 64, 48), PictureReader.ReadHeader(Jpeg(64, 48)));
        // The 33 bytes end with the header chunk, so the size must be found without any pixel
        // data.
        Assert.Equal(new PictureHeader(PictureKind.Png, 30000, 20000), PictureReader.ReadHeader(PngBomb.Make(30000, 20000)[..33]));
        // The limit is inclusive: 300 x 200 is 60,000 pixels, refused at 59,999 here and decoded
        // at 60,000 on the next line.
        Assert.Null(PictureReader.Decode(PngBomb.Make(300, 200), maxPixels: 300 * 200 - 1));
        // A null result becomes (0, 0), so a refused decode fails the comparison instead of
        // throwing.
        Assert.Equal((300, 200), PictureReader.Decode(PngBomb.Make(300, 200), maxPixels: 300 * 200) is { } d ? (d.Width, d.Height) : default);
        foreach (var (_, other) in OtherFormats().Select(r => ((string)r[0], (byte[])r[1])).Take(5))
        {
            Assert.Null(PictureReader.ReadHeader(other));
        }
    }

    private static byte[] Jpeg(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        // Noise compresses badly, which keeps the 64 x 64 picture longer than the 311 bytes that
        // one row cuts it to. The fixed seed gives the same file each time.
        new Random(3).NextBytes(pixels);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlue, output, 80);
        return output.ToArray();
    }

    /// <summary>The start of a JPEG whose frame header declares the given size, up to its first scan.</summary>
    private static byte[] DeclaringJpeg(int width, int height) =>
    [
        0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
        0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x00, 0xFF, 0xD9,
    ];
}
