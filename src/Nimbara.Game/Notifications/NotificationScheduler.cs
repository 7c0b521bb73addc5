using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// Once per run: the reminders of the previous run are cancelled and the record cleared, then the backend's list is
/// scheduled afresh, each entry after its delay from now. Turning reminders back on in the settings schedules the
/// backend's list again.
/// </summary>
public sealed class NotificationScheduler : GenericSingletonClass<NotificationScheduler>
{
    private bool _started;
    private Action? _switchedOn;

    /// <summary>How many reminders this run scheduled from the backend's list.</summary>
    public int ScheduledFromBackend { get; private set; }

    protected override void Start()
    {
        NotificationsController.RemindersSwitchedOn += _switchedOn = FetchAndSchedule;
        if (_started) return;
        _started = true;
        NotificationData.LoadGameData();
        NotificationsController.Instance.CancelScheduledNotifications();
        FetchAndSchedule();
    }

    protected override void OnDestroy()
    {
        NotificationsController.RemindersSwitchedOn -= _switchedOn;
        base.OnDestroy();
    }

    private void FetchAndSchedule()
    {
        if (!PlayerData.NotificationsEnabled) return;
        if (APIManager.Instance is not { IsDestroyed: false } api) return;
        api.GetLocalNotifications(ScheduleNotificationFromDataReceived, () => EngineLog.Debug("Notication Error"));
    }

    /// <summary>Schedules each entry in order; each takes the current badge number, which every scheduling raises by one.</summary>
    public void ScheduleNotificationFromDataReceived(Notifications notifs)
    {
        var controller = NotificationsController.Instance;
        foreach (var n in notifs.notifications ?? [])
        {
            if (n is null) continue;
            var time = n.time ?? new NotificationTime();
            if (controller.ScheduleNotificationAfterSeconds(n.title, n.text, NotificationData.Instance.badgeNumber, DelaySeconds(time)) >= 0)
                ScheduledFromBackend++;
        }
    }

    /// <summary>The delay in whole seconds, counted in integers so nothing is lost to rounding.</summary>
    public static long DelaySeconds(NotificationTime time) => time.hours * 3600L + time.minutes * 60L + time.seconds;

    /// <summary>A reminder that arrives while the game runs (the platform's callback).</summary>
    public void NotificationReceived_Android(int id) => NotificationData.Instance.DeleteIdentifierAndSave(id);
}
