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
        Http = new OfflineHttp(), Store = new MemoryKeyValueStore(), Files = files, Pictures = pictures, Device = new FixedDeviceInfo { UniqueIdentifier = "storykit", Model = "storykit" },
        Audio = new SilentAudioService(a => runtime().Post(a), () => runtime().Clock.RealTime),
    };

    /// <summary>Every request fails as a connection error: nothing leaves the machine.</summary>
    public sealed class OfflineHttp : IHttpClient
    {
        public bool IsNetworkReachable => false;
        public void Send(HttpRequest request, Action<HttpResponse> onDone) => onDone(HttpResponse.Failure(HttpOutcome.ConnectionError));
    }

}
