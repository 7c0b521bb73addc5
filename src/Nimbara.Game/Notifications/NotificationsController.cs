using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Schedules, lists and cancels the game's reminders through the platform's notification service, keeps the record
/// of their identifiers, and handles the reminder the player opened the game through. Lives for the whole run. With
/// reminders switched off in the settings nothing is scheduled, and switching them off cancels what is scheduled.
/// </summary>
public sealed class NotificationsController : GenericSingletonClass<NotificationsController>
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const int ChannelImportance = 4;

    /// <summary>Button codes the settings screen raises when the reminder switch changes.</summary>
    public const string SwitchedOff = "SETTING_NOTIF_OFF";
    public const string SwitchedOn = "SETTING_NOTIF_ON";

#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>Reminders already handled as "opened through" in this run.</summary>
    public readonly List<int> calledNotifsIdentifierList = [];
#pragma warning restore IDE1006

    private Action<int>? _received;
    private Action<string>? _button;

    /// <summary>Raised when the player turns reminders back on, so the scheduler can fetch them again.</summary>
    public static event Action? RemindersSwitchedOn;

    private static ILocalNotificationService? Service => GameServices.IsReady ? GameServices.Services.Notifications : null;

    protected override void Start()
    {
        GameEventsManager.OnButtonPressed += _button = OnButton;
        SubscribeToNotificationsReceived();
        CheckLastNotification();
    }

    protected override void OnDestroy()
    {
        GameEventsManager.OnButtonPressed -= _button;
        if (Service is { } service) service.Received -= _received;
        base.OnDestroy();
    }

    /// <summary>Schedules a reminder <paramref name="seconds"/> whole seconds from now; returns its identifier, or -1 when none was scheduled.</summary>
    public int ScheduleNotificationAfterSeconds(string title, string massage, int badge, long seconds, string data = "")
    {
        if (!PlayerData.NotificationsEnabled) return -1;
        if (Service is not { } service)
        {
            EngineLog.Debug($"There is no reminder service; \"{title}\" is not scheduled.");
            return -1;
        }
        try
        {
            service.RegisterChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportance);
            var id = service.Schedule(new LocalNotification(title, massage, Math.Max(0, seconds), badge, ChannelId));
            NotificationData.Instance.IncreaseBadgeAddIdentifierAndSaveData(id);
            return id;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The reminder \"{title}\" could not be scheduled: {e.Message}");
            return -1;
        }
    }

    /// <summary>Hours from now, as whole seconds (fractions of a second dropped).</summary>
    public int ScheduleNotification(string title, string massage, int badge, double hoursToFire, string data = "") =>
        ScheduleNotificationAfterSeconds(title, massage, badge, (long)Math.Floor(hoursToFire * 3600), data);

    /// <summary>Cancels the reminders the record holds, then every reminder of the game, and clears the record.</summary>
    public void CancelScheduledNotifications()
    {
        var record = NotificationData.Instance;
        try
        {
            if (Service is { } service)
            {
                foreach (var id in record.identifiersList.ToArray())
                {
                    if (service.GetStatus(id) is NotificationStatus.Unavailable or NotificationStatus.Unknown or NotificationStatus.Scheduled or NotificationStatus.Delivered)
                    {
                        service.Cancel(id);
                        record.DeleteIdentifierAndSave(id);
                    }
                }
                service.CancelAllDisplayed();
                service.CancelAllScheduled();
            }
        }
        catch (Exception e) { EngineLog.Debug($"Cancelling the earlier reminders failed: {e.Message}"); }
        record.RemoveAll();
    }

    public void CancelAllNotifications()
    {
        try { Service?.CancelAll(); }
        catch (Exception e) { EngineLog.Debug($"Cancelling every reminder failed: {e.Message}"); }
        NotificationData.Instance.RemoveAll();
    }

    /// <summary>
    /// The reminder that opened the game, handled once per run: it is cancelled and leaves the record. Called at start
    /// and whenever the game comes back to the foreground.
    /// </summary>
    public void CheckLastNotification()
    {
        try
        {
            if (Service?.OpenedFrom is not { } intent) return;
            if (calledNotifsIdentifierList.Contains(intent.Id)) return;
            calledNotifsIdentifierList.Add(intent.Id);
            EngineLog.Info($"Opened from the reminder {intent.Id}: {intent.Text}");
            Service.Cancel(intent.Id);
            NotificationData.Instance.DeleteIdentifierAndSave(intent.Id);
        }
        catch (Exception e) { EngineLog.Warning($"The reminder that opened the game could not be handled: {e.Message}\n{e.StackTrace}"); }
    }

    /// <summary>A reminder that comes due while the game runs leaves the record.</summary>
    public void SubscribeToNotificationsReceived()
    {
        if (Service is not { } service || _received is not null) return;
        service.Received += _received = id => NotificationData.Instance.DeleteIdentifierAndSave(id);
    }

    private void OnButton(string code)
    {
        if (code == SwitchedOff) CancelAllNotifications();
        else if (code == SwitchedOn) GameEventsManager.Raise(RemindersSwitchedOn);
    }
}
