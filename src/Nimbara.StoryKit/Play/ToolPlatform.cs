using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.StoryKit.Play;

/// <summary>
/// The platform of a tool that plays stories without a window or a backend: files from a folder, a key-value store
/// in memory, no network, silent sound on the engine's clock, and a desktop-sized device.
/// </summary>
public static class ToolPlatform
{
    public static PlatformServices Create(IFileStore files, IPictureService pictures, Func<EngineRuntime> runtime) => new()
    {
        Http = new OfflineHttp(), Store = new MemoryKeyValueStore(), Files = files, Pictures = pictures, Device = new ToolDevice(),
        Audio = new SilentAudioService(a => runtime().Post(a), () => runtime().Clock.RealTime),
    };

    /// <summary>Every request fails as a connection error: nothing leaves the machine.</summary>
    public sealed class OfflineHttp : IHttpClient
    {
        public bool IsNetworkReachable => false;
        public void Send(HttpRequest request, Action<HttpResponse> onDone) => onDone(HttpResponse.Failure(HttpOutcome.ConnectionError));
    }

    /// <summary>A device with enough memory for the full-quality pictures and every sound.</summary>
    public sealed class ToolDevice : IDeviceInfo
    {
        public string UniqueIdentifier => "storykit";
        public string Model => "storykit";
        public string Platform => "Desktop";
        public string SystemLanguage => "English";
        public int MemorySizeMb => 8192;
        public string AppVersion => "1.0";
        public DateTime Now => new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public void Quit() { }
        public void OpenUrl(string url) { }
        public bool KeepScreenAwake { get; set; }
        public int TargetFrameRate { get; set; }
    }
}
