using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Platform;

/// <summary>
/// One run of the game without a window: the real web client against a server on loopback, a store, the data folder
/// on disk and the desktop services a test gives; the backend client and the application state are created.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    /// <summary>Tests that run the game share its process-wide state (the engine, the services, the backend client): one at a time.</summary>
    public const string Collection = "Headless game";

    public EngineRuntime Runtime { get; } = new();
    public HeadlessHost Host { get; }
    public APIManager Api { get; }
    private readonly NetHttpClient _net;

    /// <param name="push">Makes the push service on the game's frame loop (given its posting).</param>
    /// <param name="notifications">Makes the reminder service the same way.</param>
    public HeadlessGame(string dataDir, MemoryKeyValueStore store, string deviceId,
        Func<Action<Action>, IPushService>? push = null, Func<Action<Action>, ILocalNotificationService>? notifications = null)
    {
        _net = new NetHttpClient(Runtime);
        var services = new PlatformServices
        {
            Http = _net, Store = store, Files = new DiskFileStore(dataDir),
            Pictures = new ManagedPictureService((_, _) => throw new NotSupportedException(), Runtime.Post), Audio = new SilentAudioService(Runtime.Post, () => Runtime.Clock.RealTime),
            Device = new FixedDeviceInfo { UniqueIdentifier = deviceId }, Push = push?.Invoke(Runtime.Post), Notifications = notifications?.Invoke(Runtime.Post),
        };
        Runtime.Platform = services;
        Nimbara.Platform.GameServices.Services = services;
        EngineRuntime.Current = Runtime;
        Host = new HeadlessHost(Runtime);
        PlayerData.Init();
        Api = Runtime.PersistentScene.CreateRoot(nameof(APIManager)).AddComponent<APIManager>();
        _ = AppData.Instance;
    }

    public void RunUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"timed out waiting for {what}. On screen:\n{Host.Describe()}");
            Host.RunFrames(1);
            Thread.Sleep(5);
        }
    }

    public void RunFor(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>The game closes: its run-long objects go.</summary>
    public void Dispose()
    {
        foreach (var root in Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        Host.RunFrames(1);
        _net.Dispose();
        if (EngineRuntime.Current == Runtime) EngineRuntime.Current = null;
    }
}

[CollectionDefinition(HeadlessGame.Collection, DisableParallelization = true)]
public sealed class HeadlessGameCollection;
