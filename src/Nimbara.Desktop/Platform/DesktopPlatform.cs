/*
 * Builds the set of services the engine asks for, giving each the data folder, the graphics device
 * or the runtime as it needs. Services that finish work on other threads get runtime.Post, which
 * brings their callbacks back to the frame loop. Create runs at start-up and already starts
 * background work, such as the analytics writer and the reminder watch, so its result should be
 * handed to Close at shutdown.
 */
using Microsoft.Xna.Framework.Graphics;
using Nimbara.Desktop.Audio;
using Nimbara.Desktop.Rendering;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform;

/// <summary>Puts together the platform services of a desktop over the data folder, the window's device and the frame loop.</summary>
public static class DesktopPlatform
{
    public const string SettingsFile = "settings.json";

    public static PlatformServices Create(string dataDir, EngineRuntime runtime, GraphicsDevice device, Action quit, Exception? audioFailure,
        out DesktopDeviceInfo deviceInfo, int? openedFromReminder = null)
    {
        var files = new DiskFileStore(dataDir);
        // Shared by the device info and the browser service, so both open addresses the same way.
        var opener = new UrlOpener();
        deviceInfo = new DesktopDeviceInfo(files, () => DateTime.Now, quit, url => opener.Open(url));
        // Audio gets a function over this clock, so it reads the current time at each call.
        var clock = runtime.Clock;
        return new PlatformServices
        {
            Http = new NetHttpClient(runtime),
            Store = new FileKeyValueStore(Path.Combine(dataDir, SettingsFile)),
            Files = files,
            Pictures = new ManagedPictureService((image, name) => MonoGameTexture.Upload(device, image, name), runtime.Post,
                prepare: (image, name) => { var prepared = MonoGameTexture.Prepare(image, name); return () => prepared.Upload(device); }),
            Audio = new SoundEffectAudioService(runtime.Post, () => clock.RealTime, audioFailure),
            Device = deviceInfo,
            Share = new SdlClipboard(),
            Browser = new BrowserOpener(opener),
            PhotoPicker = new DesktopPhotoPicker(runtime.Post),
            Review = new DesktopReview(runtime.Post),
            Ads = Ads.HouseAdsWiring.Create(runtime),
            Analytics = new Analytics.JsonLinesAnalytics(dataDir, runtime.Post),
            Notifications = new Reminders.DesktopReminders(dataDir, runtime.Post, openedFrom: openedFromReminder),
            Push = new Push.ServerPush(dataDir, runtime.Post, BackendSettings.Current),
        };
    }

    /// <summary>Lets the services that write in the background finish (analytics files, reminder timers, the push stream).</summary>
    public static void Close(PlatformServices services)
    {
        // Disposed one after another, with waits of up to 2, 3 and 2 seconds, so shutdown can
        // pause for about 7 seconds.
        foreach (var s in new object?[] { services.Analytics, services.Notifications, services.Push })
        {
            // The type test also skips null and services with nothing to dispose.
            if (s is IDisposable d) d.Dispose();
        }
    }

    private sealed class BrowserOpener(UrlOpener opener) : IBrowser
    {
        public void Open(string url) => opener.Open(url);
    }
}
