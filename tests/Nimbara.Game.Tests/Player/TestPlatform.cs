using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara.Game.Tests.Player;

/// <summary>In-memory platform services for the player record and backend tests.</summary>
internal sealed class TestPlatform
{
    public MemoryKeyValueStore Store { get; } = new();
    public MemoryFileStore Files { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakePictures Pictures { get; } = new();
    public IHttpClient Http { get; }
    public PlatformServices Services { get; }

    /// <param name="diskStore">A real store to use in place of the in-memory one (then <see cref="Store"/> is unused).</param>
    /// <param name="diskFiles">Real files to use in place of the in-memory ones.</param>
    public TestPlatform(IHttpClient? http = null, MemoryKeyValueStore? store = null, MemoryFileStore? files = null, IPictureService? pictures = null,
        IKeyValueStore? diskStore = null, IFileStore? diskFiles = null,
        IAnalyticsService? analytics = null, ILocalNotificationService? notifications = null, IPushService? push = null)
    {
        if (store is not null) Store = store;
        if (files is not null) Files = files;
        Http = http ?? new NoHttp();
        Services = new PlatformServices
        {
            Http = Http, Store = diskStore ?? Store, Files = diskFiles ?? Files, Pictures = pictures ?? Pictures, Audio = new NoAudio(), Device = Device,
            Analytics = analytics, Notifications = notifications, Push = push,
        };
    }

    /// <summary>Installs these services as the game's and starts a fresh player record.</summary>
    public TestPlatform Install()
    {
        GameServices.Services = Services;
        PlayerData.Init();
        return this;
    }

    internal sealed class FakeDevice : FixedDeviceInfo
    {
        public FakeDevice()
        {
            UniqueIdentifier = "device-1";
            Model = "Test Model";
            MemorySizeMb = 8000;
            Now = new DateTime(2026, 1, 1);
        }
    }

    /// <summary>"Pictures" are their bytes: a 1×1 image whose single pixel row holds the encoded bytes.</summary>
    internal sealed class FakePictures : IPictureService
    {
        public PixelImage? Decode(byte[] encoded) => encoded.Length == 0 ? null : new PixelImage(encoded.Length, 1, encoded);
        public byte[] Encode(PixelImage image, PictureFormat format, int jpegQuality = 90) => image.Rgba;
        public (int, int) LastResize { get; private set; }
        public PixelImage Resize(PixelImage image, int width, int height) { LastResize = (width, height); return new(width, height, image.Rgba); }
        public ITexture CreateTexture(PixelImage image, string name) => throw new NotSupportedException();
        public void DecodeToTextureAsync(byte[] encoded, string name, Action<ITexture?> onDone) => onDone(null);
    }

    private sealed class NoAudio : IAudioService
    {
        public void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone) => onDone(null);
        public IAudioVoice CreateVoice(IAudioClip clip) => throw new NotSupportedException();
        public bool IsAvailable => false;
    }

    private sealed class NoHttp : IHttpClient
    {
        public bool IsNetworkReachable => false;
        public void Send(HttpRequest request, Action<HttpResponse> onDone) => onDone(HttpResponse.Failure(HttpOutcome.ConnectionError));
    }
}
