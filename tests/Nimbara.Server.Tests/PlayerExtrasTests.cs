/*
 * Exercises two extras of a player's account over HTTP: the profile picture and the rewards for
 * invited friends. The picture test follows one address from not found, through a good upload, to
 * refused uploads that must leave the picture as it was. The invitation test advances a friend's
 * progress and a manual clock step by step, because the answer to each claim depends on what the
 * friend has done by then. Upload builds the multipart form that the picture test sends.
 */
using System.Net;
using System.Net.Http.Headers;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Profile pictures and invitation rewards.</summary>
public sealed class PlayerExtrasTests
{
    [Fact]
    public async Task An_uploaded_picture_is_reencoded_and_served_as_the_players_dp_while_garbage_is_refused()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.MaxFormBytes = 8 * 1024);
        var p = await server.RegisterAsync();
        var address = $"FileUpload/dp/{ApiRoutes.ProfilePictureFile(p.id)}";
        // Not found before the upload, so whatever this address serves later must come from it.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(address)).Status);

        var png = ContentFixture.Png(40, 30);
        Assert.Equal(HttpStatusCode.OK, (await Upload(server, p, png, png, png)).Status);
        var jpeg = await server.Http.GetByteArrayAsync(address);
        // FF D8 are the first two bytes of a JPEG. The upload was a PNG, so they show that the
        // picture was encoded again and not just copied.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var decoded = StbImageSharp.ImageResult.FromMemory(jpeg);
        Assert.Equal((40, 30), (decoded.Width, decoded.Height));
        // The uncropped original is kept for the operators, not published.
        Assert.True(File.Exists(Path.Combine(server.DataFolder, "photos", $"{p.id}_original.jpg")));
        // The dp folder must hold this one file, so neither the original nor a leftover of the
        // upload may lie beside it.
        Assert.Equal(["dp_" + p.id + ".jpg"], Directory.GetFiles(Path.Combine(server.DataFolder, "dp")).Select(Path.GetFileName));

        // Only the third part is bad, and the answer has to name its field, simg.
        var script = "<script>alert(1)</script>"u8.ToArray();
        var (status, body) = await Upload(server, p, png, png, script);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("simg", body);
        // The served bytes are still those of the first upload: a refused one replaces nothing.
        Assert.Equal(jpeg, await server.Http.GetByteArrayAsync(address));

        // One picture is a pixel too wide and two are cut short. A PNG's signature and size chunk
        // take 33 bytes, so the cut at 40 still has a readable size but no complete pixel data.
        foreach (var bad in new[] { ContentFixture.Png(server.Options.MaxPhotoSide + 1, 1), png[..40], png[..(png.Length / 2)] })
        {
            (status, body) = await Upload(server, p, png, png, bad);
            Assert.True(status == HttpStatusCode.BadRequest, $"{bad.Length} bytes: {status} {body}");
        }

        // A camera-sized upload is above the limit of ordinary forms but within the picture limit.
        var photo = ContentFixture.Png(700, 700);
        // Guards the case itself: if the generated picture fitted the 8 KB form limit, the upload
        // below would prove nothing.
        Assert.True(photo.Length > server.Options.MaxFormBytes);
        Assert.Equal(HttpStatusCode.OK, (await Upload(server, p, photo, photo, png)).Status);
    }

    [Fact]
    public async Task An_invitation_claim_pays_once_per_qualifying_friend_and_refuses_when_none_qualifies()
    {
        // The clock is handed over at server start and moved by hand later, so logins on three
        // different days need no waiting.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.Clock = clock);
        var host = await server.RegisterAsync("host");
        var friend = await server.RegisterAsync("friend");
        async Task<HttpStatusCode> Claim(string claim) => (await server.PostAsync("claimInvite", host.token, ("invite_code", host.code), (claim, "1"))).Status;

        // No player has named the host's code yet, so there is nobody to be paid for.
        Assert.Equal(HttpStatusCode.Conflict, await Claim("reg"));
        // The friend is tied to the host by storing the host's code in the friend's own invited_by
        // field.
        await server.PostAsync("updatePlayerData", friend.token, ("p_id", friend.id.ToString()), ("d_f_0", "invited_by"), ("d_v_0", host.code));
        // Registering is not enough: throw-away registrations would farm the reward. A friend pays once read a chapter.
        Assert.Equal(HttpStatusCode.Conflict, await Claim("reg"));
        Assert.Equal(HttpStatusCode.Conflict, await Claim("regchapter"));
        Assert.Equal(HttpStatusCode.Conflict, await Claim("login_3"));

        // This one progress report makes the friend count for both reg and regchapter; login_3
        // still waits for more days.
        await server.PostAsync("updateProgress", friend.token, ("p_id", friend.id.ToString()), ("story_id", "s1"), ("story_name", "S"), ("episode", "1"), ("episode_name", "E"), ("scene", "0"), ("scene_name", "S"), ("dialogue", "0"));
        Assert.Equal(HttpStatusCode.OK, await Claim("reg"));
        // The only friend has been paid for under reg, so a second claim finds none left.
        Assert.Equal(HttpStatusCode.Conflict, await Claim("reg"));
        Assert.Equal(HttpStatusCode.OK, await Claim("regchapter"));
        Assert.Equal(HttpStatusCode.Conflict, await Claim("login_3"));
        // Each pass moves to the next day and signs the friend in again. With the day of
        // registration that makes three login days: 1 + 2 = 3.
        for (var day = 1; day <= 2; day++)
        {
            clock.Now = clock.Now.AddDays(1);
            await server.RegisterAsync("friend");
        }

        Assert.Equal(HttpStatusCode.OK, await Claim("login_3"));
        var o = server.Options;
        // The total holds each of the three rewards once, so the refused claims must have added
        // nothing.
        await LedgerTests.AssertBalancesEqualLedger(server, host.id, o.StartingGems + o.InviteRegisterReward + o.InviteChapterReward + o.InviteLogin3Reward, o.StartingKeys);

        // A claim needs exactly one claim field, and the code owner's token.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PostAsync("claimInvite", host.token, ("invite_code", host.code))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("claimInvite", friend.token, ("invite_code", host.code), ("reg", "1"))).Status);
    }

    internal static Task<(HttpStatusCode Status, string Body)> Upload(TestServer server, AppInit p, byte[] original, byte[] cropped, byte[] small)
    {
        var form = new MultipartFormDataContent { { new StringContent(p.id.ToString()), "pid" } };
        foreach (var (name, file, bytes) in new[] { ("oimg", "original.jpg", original), ("cimg", "cropped.jpg", cropped), ("simg", "dp.jpg", small) })
        {
            var part = new ByteArrayContent(bytes);
            // The parts carry this type whatever their bytes are, PNG or script, so it tells the
            // server nothing about the real content.
            part.Headers.ContentType = new MediaTypeHeaderValue("image/jpg");
            form.Add(part, name, file);
        }

        return server.SendAsync(new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + "update-photo") { Content = form }, p.token);
    }
}
