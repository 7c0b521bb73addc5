/*
 * Groups the host's services in one object that EngineRuntime takes in its constructor and exposes
 * as Platform, itself null when none was passed.
 */
namespace Nimbara.Engine.Platform;

/// <summary>Every service the platform gives the game. Hosts fill it in; tests use fakes.</summary>
public sealed class PlatformServices
{
    /// <summary>
    /// Leaving out a required service in the object initializer is a compile error.
    /// </summary>
    public required IHttpClient Http { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required IFileStore Files { get; init; }
    public required IPictureService Pictures { get; init; }
    public required IAudioService Audio { get; init; }
    public required IDeviceInfo Device { get; init; }
    /// <summary>
    /// From here down a service left unset stays null, so check before use; init-only setters
    /// prevent adding it later.
    /// </summary>
    public IAdsService? Ads { get; init; }
    public IAnalyticsService? Analytics { get; init; }
    public IPushService? Push { get; init; }
    public ILinkService? Links { get; init; }
    public ILocalNotificationService? Notifications { get; init; }
    public IShareService? Share { get; init; }
    public IPhotoPicker? PhotoPicker { get; init; }
    public IReviewService? Review { get; init; }
    public IBrowser? Browser { get; init; }
}
