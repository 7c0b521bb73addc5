namespace Nimbara.Engine.Platform;

public enum AdKind { Rewarded, Interstitial }

/// <summary>The advertisement network: loads and shows rewarded and interstitial advertisements.</summary>
public interface IAdsService
{
    void Initialize(string sdkKey, Action onReady);
    void Load(AdKind kind, string unitId);
    bool IsReady(AdKind kind, string unitId);
    /// <summary>Shows an advertisement; <paramref name="onClosed"/> gets true when a rewarded one was watched to the end.</summary>
    void Show(AdKind kind, string unitId, string placement, Action<bool> onClosed);
    event Action<AdKind, string, bool>? LoadFinished;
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
