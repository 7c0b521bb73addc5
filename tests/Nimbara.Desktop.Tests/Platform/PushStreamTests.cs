/*
 * Runs a real server and a headless game in one process and follows a support reply from the
 * server's command line through the push stream to the open conversation. The server must be
 * started and made the current backend before the game is built, and the game must have
 * registered, connected its stream and sent its token before the reply goes out. A separate theory
 * checks how single stream messages are parsed.
 */
using System.Diagnostics;
using Nimbara.Desktop.Platform.Push;
using Nimbara.Engine.Hosting;
using Nimbara.Server;

namespace Nimbara.Desktop.Tests.Platform;

/// <summary>The running game against the real server: the operator's reply reaches it through the push stream and opens the conversation.</summary>
[Collection(HeadlessGame.Collection)]
public sealed class PushStreamTests
{
    [Fact]
    public async Task An_operators_reply_opens_the_conversation_in_the_running_game_within_seconds()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        var data = folder.File("server");
        Directory.CreateDirectory(content);
        await using var server = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = data });
        await server.StartAsync();
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);

        ServerPush? push = null;
        // The push factory keeps the service it builds in the local variable, so the test can
        // watch its connection and token and dispose it at the end.
        using var game = new HeadlessGame(folder.File("game"), new MemoryKeyValueStore(), "push-" + Guid.NewGuid().ToString("N"),
            push: post => push = new ServerPush(folder.File("game"), post, BackendSettings.Current));
        try
        {
            var messaging = game.Runtime.PersistentScene.CreateRoot(nameof(CloudMessagingController)).AddComponent<CloudMessagingController>();
            // All three are needed: a player ID to address the reply to, an open stream, and a
            // sent token equal to the service's own.
            game.RunUntil(() => game.Api.IsReady && push!.IsConnected && messaging.SentToken == push.Token(), "registration, the token and the stream");
            game.RunFor(1); // the token's hand-over is answered

            var reply = "Thanks for \"writing\" to us!";
            var clock = Stopwatch.StartNew();
            // Runs the reply command in this process, on the same content and data folders as the
            // running server.
            Assert.Equal(0, await Nimbara.Server.Program.Main(["--content", content, "--data", data, "reply", game.Api.PlayerID.ToString(System.Globalization.CultureInfo.InvariantCulture), reply]));
            // Waits at most 5 s; the stopwatch below also counts the time the command itself took.
            game.RunUntil(() => Contact.Instance is { IsOpen: true } c && c.Bubbles.Any(b => b.Shown == reply), "the support answer in the conversation", 5);
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        }
        finally
        {
            push?.Dispose();
        }
    }

    [Theory]
    [InlineData("""{"title":"Support","body":"b","data":{"type":"support","n":"1"}}""", "support")]
    [InlineData("""{"title":"t","data":{"type":"news"}}""", "news")]
    [InlineData("""[1,2]""", null)]
    [InlineData("""not json""", null)]
    public void Stream_messages_are_read_or_dropped(string json, string? type)
    {
        // Read gives null for the array and for text that is not JSON, and the null carries
        // through to the type compared.
        var message = ServerPush.Read(json);
        Assert.Equal(type, message?.Data.GetValueOrDefault("type"));
    }
}
