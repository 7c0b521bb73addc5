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

/// <summary>An outside analytics service, one channel per service ("FIREBASE", "FACEBOOK" …).</summary>
public interface IAnalyticsService
{
    /// <summary>Checks that the channel can record; <paramref name="onChecked"/> gets the answer and a status text, on the frame loop.</summary>
    void CheckChannel(string channel, Action<bool, string> onChecked);

    /// <summary>Hands one event to the channel; false when the service refused it (not ready, full, broken).</summary>
    bool LogEvent(string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters);
}

/// <summary>A push message as it reaches the running game.</summary>
public sealed record PushMessage(string Title, string Body, string Channel, string From, string Link, IReadOnlyDictionary<string, string> Data);

/// <summary>The push-messaging service: a token that addresses this installation, and the messages sent to it.</summary>
public interface IPushService
{
    /// <summary>Starts token registration; each token (the first and any later one) arrives through <see cref="TokenReceived"/>.</summary>
    void EnableTokenRegistration();

    /// <summary>Raised on the frame loop with each new registration token.</summary>
    event Action<string>? TokenReceived;

    /// <summary>Raised on the frame loop with each message that reaches the running game.</summary>
    event Action<PushMessage>? MessageReceived;
}

public interface ILinkService
{
    /// <summary>Makes a shareable link for an invitation code.</summary>
    void CreateLink(string path, IReadOnlyDictionary<string, string> parameters, Action<string?> onLink);
    /// <summary>Raised when the game was opened from a link, with the link's parameters.</summary>
    event Action<IReadOnlyDictionary<string, string>>? LinkOpened;
}

/// <summary>A reminder to show after <see cref="DelaySeconds"/> whole seconds, on a channel, with a badge number.</summary>
public sealed record LocalNotification(string Title, string Text, long DelaySeconds, int Badge = 0, string Channel = "channel_id");

/// <summary>Where a reminder stands.</summary>
public enum NotificationStatus { Unavailable, Unknown, Scheduled, Delivered }

/// <summary>The reminder that opened the game: its identifier and text.</summary>
public sealed record NotificationIntent(int Id, string Text);

/// <summary>Reminders that the desktop shows at their time, also after the game has closed.</summary>
public interface ILocalNotificationService
{
    void RegisterChannel(string id, string name, string description, int importance);

    /// <summary>Schedules a reminder and gives its identifier.</summary>
    int Schedule(LocalNotification notification);

    NotificationStatus GetStatus(int id);

    /// <summary>The identifiers of the reminders scheduled or shown and not yet cancelled.</summary>
    IReadOnlyList<int> Scheduled { get; }

    void Cancel(int id);
    void CancelAllDisplayed();
    void CancelAllScheduled();
    void CancelAll();

    /// <summary>The reminder the player opened the game through, or null.</summary>
    NotificationIntent? OpenedFrom { get; }

    /// <summary>Raised on the frame loop when a reminder comes due while the game runs (its identifier).</summary>
    event Action<int>? Received;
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
