namespace Nimbara.Engine.Platform;

public enum AdKind { Rewarded, Interstitial }

/// <summary>What happened to one advertisement unit.</summary>
public enum AdEventKind { Loaded, LoadFailed, Displayed, DisplayFailed, Clicked, Hidden, RewardReceived }

/// <summary>One event of an advertisement unit; <paramref name="Detail"/> says why a load or a display failed.</summary>
public sealed record AdEvent(AdEventKind Kind, string UnitId, string Detail = "");

/// <summary>
/// The advertisement network: loads and shows rewarded and interstitial advertisements per unit. Every event of a
/// unit arrives through <see cref="AdEventRaised"/> on the game's frame loop.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts the network for this user; <paramref name="onReady"/> once it can load.</summary>
    void Initialize(string sdkKey, string userId, Action onReady);
    /// <summary>Starts loading an advertisement into the unit; a <see cref="AdEventKind.Loaded"/> or <see cref="AdEventKind.LoadFailed"/> follows.</summary>
    void Load(AdKind kind, string unitId);
    bool IsReady(string unitId);
    /// <summary>Shows the unit's loaded advertisement; a display failure is an event like the others.</summary>
    void Show(string unitId, string placement);
    event Action<AdEvent>? AdEventRaised;
}

public interface IAnalyticsService
{
    void LogEvent(string channel, string name, IReadOnlyDictionary<string, string>? parameters);
}

public interface IPushService
{
    /// <summary>Asks for the push token; the completion gets it, or null when there is none.</summary>
    void GetToken(Action<string?> onToken);
    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;
}

public interface ILinkService
{
    /// <summary>Makes a shareable link for an invitation code.</summary>
    void CreateLink(string path, IReadOnlyDictionary<string, string> parameters, Action<string?> onLink);
    /// <summary>Raised when the game was opened from a link, with the link's parameters.</summary>
    event Action<IReadOnlyDictionary<string, string>>? LinkOpened;
}

public sealed record LocalNotification(int Id, string Title, string Text, DateTime FireAt, string Channel = "default", int Badge = 0);

public interface ILocalNotificationService
{
    void Schedule(LocalNotification notification);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<LocalNotification> Scheduled { get; }
}

public interface IShareService
{
    void Share(string text, string? subject = null);
    void CopyToClipboard(string text);
    string GetClipboard();
}

public interface IPhotoPicker
{
    /// <summary>Lets the player pick a picture; the completion gets its encoded bytes, or null when cancelled.</summary>
    void Pick(Action<byte[]?> onPicked);
}

public interface IReviewService
{
    void RequestReview(Action<bool> onDone);
}

public interface IBrowser
{
    void Open(string url);
}
