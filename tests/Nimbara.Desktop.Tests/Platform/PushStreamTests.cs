using System.Diagnostics;
using Nimbara.Desktop.Platform.Push;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Server;

namespace Nimbara.Desktop.Tests.Platform;

/// <summary>The running game against the real server: the operator's reply reaches it through the push stream.</summary>
public sealed class PushStreamTests
{
    [Fact]
    public async Task An_operators_reply_opens_the_support_answer_in_the_running_game_within_seconds()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        var data = folder.File("server");
        Directory.CreateDirectory(content);
        await using var server = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = data });
        await server.StartAsync();
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);

        var runtime = new EngineRuntime();
        using var net = new NetHttpClient(runtime);
        using var push = new ServerPush(folder.File("game"), runtime.Post, BackendSettings.Current);
        var services = new PlatformServices
        {
            Http = net, Store = new MemoryKeyValueStore(), Files = new DiskFileStore(folder.File("game")),
            Pictures = new ManagedPictureService((_, _) => throw new NotSupportedException(), runtime.Post), Audio = new SilentAudioService(runtime.Post, () => runtime.Clock.RealTime),
            Device = new FixedDeviceInfo { UniqueIdentifier = "push-" + Guid.NewGuid().ToString("N") }, Push = push,
        };
        runtime.Platform = services;
        Nimbara.Platform.GameServices.Services = services;
        EngineRuntime.Current = runtime;
        var host = new HeadlessHost(runtime);
        try
        {
            PlayerData.Init();
            var api = runtime.PersistentScene.CreateRoot(nameof(APIManager)).AddComponent<APIManager>();
            _ = AppData.Instance;
            var messaging = runtime.PersistentScene.CreateRoot(nameof(CloudMessagingController)).AddComponent<CloudMessagingController>();
            RunUntil(host, () => api.IsReady && push.IsConnected && messaging.SentToken == push.Token(), "registration, the token and the stream", 20);
            RunFor(host, 1); // the token's hand-over is answered

            var reply = "Thanks for \"writing\" to us!";
            var clock = Stopwatch.StartNew();
            Assert.Equal(0, await Nimbara.Server.Program.Main(["--content", content, "--data", data, "reply", api.PlayerID.ToString(System.Globalization.CultureInfo.InvariantCulture), reply]));
            RunUntil(host, () => GenericPopup.Instance is { IsDestroyed: false } p && p.AllPopups.Any(x => x.Description.Contains(reply, StringComparison.Ordinal)), "the support answer", 5);
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
        }
        finally
        {
            foreach (var root in runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            host.RunFrames(1);
            EngineRuntime.Current = null;
        }
    }

    [Theory]
    [InlineData("""{"title":"Support","body":"b","data":{"type":"support","n":"1"}}""", "support")]
    [InlineData("""{"title":"t","data":{"type":"news"}}""", "news")]
    [InlineData("""[1,2]""", null)]
    [InlineData("""not json""", null)]
    public void Stream_messages_are_read_or_dropped(string json, string? type)
    {
        var message = ServerPush.Read(json);
        Assert.Equal(type, message?.Data.GetValueOrDefault("type"));
    }

    private static void RunUntil(HeadlessHost host, Func<bool> condition, string what, double seconds)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}. On screen:\n{host.Describe()}");
            host.RunFrames(1);
            Thread.Sleep(5);
        }
    }

    private static void RunFor(HeadlessHost host, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            host.RunFrames(1);
            Thread.Sleep(5);
        }
    }
}
