/*
 * Requests static files from a running server and checks both what is served and what is withheld.
 * Allowed addresses must answer with the right type and an ETag that revalidates. Addresses that
 * climb out of the folders, name hidden entries or pass through links to either must get a 4xx
 * answer without any of the planted text. Those go through RawGetAsync, since an HTTP client would
 * tidy the path first, while Put plants the hidden files.
 */
using System.Net;
using System.Net.Http.Headers;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Content, site and profile-picture addresses serve their folders, with validators, and nothing outside them.</summary>
public sealed class StaticContentTests
{
    /// <summary>
    /// %3E is an encoded "&gt;", so some rows ask for a story under a "Live&gt;" prefix. The app
    /// query must not change which file is found.
    /// </summary>
    [Theory]
    [InlineData("FileUpload/uploads/s1/Story.txt", "text/plain")]
    [InlineData("FileUpload/uploads/s1/ep1/Data.txt?app=QN_V2", "text/plain")]
    [InlineData("FileUpload/uploads/Live%3Es1/ep1/Data.txt", "text/plain")]
    [InlineData("FileUpload/uploads/Live%3Es2/Story.txt", "text/plain")]
    [InlineData("FileUpload/uploads/s1/bg_low.png", "image/png")]
    [InlineData("FileUpload/uploads/s1/theme.mp3", "audio/mpeg")]
    [InlineData("FileUpload/uploads/locale.json?app=QN_V2", "application/json")]
    [InlineData("version.json?app=QN_V2", "application/json")]
    [InlineData("OnBoard/live/obv3.json", "application/json")]
    public async Task Content_is_served_with_its_type_and_validators_and_revalidates_to_304(string address, string type)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        using var response = await server.Http.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
        var etag = response.Headers.ETag!;
        Assert.NotNull(response.Content.Headers.LastModified);

        // Only the ETag is sent back, without a date, so the 304 has to come from matching the
        // tag.
        using var again = new HttpRequestMessage(HttpMethod.Get, address);
        again.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(etag.Tag));
        using var revalidated = await server.Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
    }

    /// <summary>
    /// %2e is a dot, %2f a slash and %5c a backslash. The rows try climbing paths, absolute paths,
    /// links and names that start with a dot, in plain and encoded form, and several again behind
    /// the "Live&gt;" prefix.
    /// </summary>
    [Theory]
    [InlineData("FileUpload/uploads/../../data/nimbara.db")]
    [InlineData("FileUpload/uploads/..%2f..%2fdata%2fnimbara.db")]
    [InlineData("FileUpload/uploads/%2e%2e/%2e%2e/data/nimbara.db")]
    [InlineData("FileUpload/uploads/..%5c..%5cdata%5cnimbara.db")]
    [InlineData("FileUpload/uploads/%2fetc%2fpasswd")]
    [InlineData("FileUpload/uploads//etc/passwd")]
    [InlineData("FileUpload/uploads/.secret")]
    [InlineData("FileUpload/uploads/outside/file.txt")]
    [InlineData("FileUpload/uploads/outside-file.txt")]
    [InlineData("FileUpload/uploads/Live%3E/../../data/nimbara.db")]
    [InlineData("FileUpload/uploads/Live%3E..%2f..%2fdata%2fnimbara.db")]
    [InlineData("FileUpload/uploads/Live%3Es1/Story.txt")]
    [InlineData("FileUpload/dp/../nimbara.db")]
    [InlineData("../data/nimbara.db")]
    [InlineData("api/getGameSettings.json")]
    [InlineData("FileUpload/uploads/.git/config")]
    [InlineData("FileUpload/uploads/%2egit/config")]
    [InlineData("FileUpload/uploads/%2Egit%2Fconfig")]
    [InlineData("FileUpload/uploads/Live%3E.git/config")]
    [InlineData("FileUpload/uploads/Live>.git/config")]
    [InlineData("FileUpload/uploads/s1/.drafts/notes.txt")]
    [InlineData("FileUpload/uploads/Live%3Es1/.drafts/notes.txt")]
    [InlineData("FileUpload/uploads/s1/%2edrafts/notes.txt")]
    [InlineData("FileUpload/uploads/published/config")]
    [InlineData("FileUpload/uploads/drafts-link.txt")]
    [InlineData(".well-known/secret.txt")]
    [InlineData("%2ewell-known/secret.txt")]
    [InlineData("OnBoard/.cache/obv3.json")]
    public async Task Nothing_outside_the_served_folders_is_ever_served(string address)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // This folder lies beside the content folder and holds a real file, so a refusal through
        // the links below is not just a dangling link.
        var outside = Path.Combine(server.Folder, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "file.txt"), "secret");
        // Links inside the content folder that point out of it.
        Directory.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "outside"), outside);
        File.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "outside-file.txt"), Path.Combine(outside, "file.txt"));
        // Hidden folders and files at any depth, and links inside the folder that lead into them.
        Put(server.ContentFolder, "uploads/.git/config", "secret");
        Put(server.ContentFolder, "uploads/s1/.drafts/notes.txt", "secret");
        Put(server.ContentFolder, "site/.well-known/secret.txt", "secret");
        Put(server.ContentFolder, "site/OnBoard/.cache/obv3.json", "secret");
        // Neither link has a dot at the start of its own name, only in its target. A check of the
        // requested name alone would let both through.
        Directory.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "published"), Path.Combine(server.ContentFolder, "uploads", ".git"));
        File.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "drafts-link.txt"), Path.Combine(server.ContentFolder, "uploads", "s1", ".drafts", "notes.txt"));

        // Send the path exactly as written, without the client folding "..".
        var raw = await RawGetAsync(server.Host.Port, "/" + address);
        // Any 4xx status will do, as some paths may be rejected as malformed and others as not
        // found.
        Assert.StartsWith("HTTP/1.1 4", raw);
        // Covers the whole answer, headers included, so one that repeats an address such as
        // .well-known/secret.txt fails as well.
        Assert.DoesNotContain("secret", raw);
        // A SQLite database file begins with this word, so a leaked nimbara.db would show up here.
        Assert.DoesNotContain("SQLite", raw);
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_content_folder_is_served_whole()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // A folder link whose target is also under uploads: links are not refused as such, only
        // for where they lead.
        Directory.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "alias"), Path.Combine(server.ContentFolder, "uploads", "s1"));
        Assert.Equal(ContentFixture.StoryText, await server.Http.GetStringAsync("FileUpload/uploads/alias/Story.txt"));

        // A file link's own length is that of the name it holds; the answer must be the whole file it leads to.
        var picture = Path.Combine(server.ContentFolder, "uploads", "s1", "bg_mid.png");
        File.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "s1", "bg_mid_copy.png"), picture);
        // The target is relative and resolved from the link's own folder, s1. "Story.txt" has 9
        // characters, so an answer cut to the link's own length would hold only 9 bytes of the
        // story.
        File.CreateSymbolicLink(Path.Combine(server.ContentFolder, "uploads", "s1", "story-link.txt"), "Story.txt");
        Assert.Equal(File.ReadAllBytes(picture), await server.Http.GetByteArrayAsync("FileUpload/uploads/s1/bg_mid_copy.png"));
        Assert.Equal(ContentFixture.StoryText, await server.Http.GetStringAsync("FileUpload/uploads/s1/story-link.txt"));
    }

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText does not.
    /// </summary>
    private static void Put(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Speaks HTTP over a plain socket and returns status line, headers and body as one text, which
    /// the caller searches as a whole.
    /// </summary>
    private static async Task<string> RawGetAsync(int port, string path)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server hang up after its answer. ReadToEndAsync returns
        // only at the end of the stream, so on a connection kept open it would go on waiting.
        var request = System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync();
    }
}
