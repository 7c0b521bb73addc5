/*
 * Tests the event stream that tells a player's device about news. One test opens it with missing
 * or malformed tokens and expects a refusal. The other stores a token for a player, opens the
 * stream with it, sends an operator's reply and reads lines until the notice arrives, then stops
 * the server and expects the stream to end. The reply is sent only after the opening line has been
 * read, so the stream is known to be open by then.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Operator;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

public sealed class PushStreamTests
{
    /// <summary>
    /// null sends no header at all, "short" lacks length, and the last value is long enough but
    /// contains slashes and dots.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("0123456789abcdef/../x")]
    public async Task A_stream_without_a_proper_push_token_is_refused(string? token)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        using var request = new HttpRequestMessage(HttpMethod.Get, ApiRoutes.ApiPath.TrimStart('/') + ApiRoutes.PushStreamPath);
        if (token is not null) request.Headers.Add(ApiRoutes.PushTokenHeader, token);
        var (status, _) = await server.SendAsync(request, null);
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task The_operators_reply_is_pushed_to_the_players_latest_token_and_the_stream_ends_when_the_server_stops()
    {
        // Not held by await using, because the test stops the server midway. The finally block
        // covers an earlier failure, so on success DisposeAsync runs twice and has to bear it.
        var server = await TestServer.StartAsync(Backend.Sqlite);
        try
        {
            var ann = await server.RegisterAsync();
            // Both tokens go into the same field, so the second replaces the first.
            foreach (var token in new[] { "first-token-0123456789", "latest-token-0123456789" })
            {
                var (set, _) = await server.PostAsync("updatePlayerData", ann.token, ("p_id", ann.id.ToString()), ("d_f_0", "fcm_token"), ("d_v_0", token));
                Assert.Equal(HttpStatusCode.OK, set);
            }

            using var request = new HttpRequestMessage(HttpMethod.Get, ApiRoutes.ApiPath.TrimStart('/') + ApiRoutes.PushStreamPath);
            request.Headers.Add(ApiRoutes.PushTokenHeader, "latest-token-0123456789");
            // Returns once the headers are in. Waiting for the whole body would block, since the
            // body ends only when the stream does.
            using var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
            using var stream = new StreamReader(await response.Content.ReadAsStreamAsync());
            Assert.Equal(": open", await stream.ReadLineAsync());

            using var output = new StringWriter();
            Assert.Equal(0, await OperatorCommands.RunAsync(server.Options, ["reply", ann.id.ToString(), "We added your gems."], output, output));
            string? line;
            // Skips every other line up to the first data line. If the stream ends first, line is
            // null and the assertion below fails.
            do line = await stream.ReadLineAsync();
            while (line is not null && !line.StartsWith("data:", StringComparison.Ordinal));
            Assert.Contains("\"type\":\"support\"", line);
            Assert.DoesNotContain("We added your gems", line); // the text itself is fetched through the signed-in operation

            await server.DisposeAsync();
            try
            {
                // Reads what is left until the end; a stream that outlived the server would hang
                // here.
                while (await stream.ReadLineAsync() is not null) { }
            }
            catch (IOException)
            {
                // Cut off: the stream ended with the server.
            }
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
