using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>
/// The game's reminders on a desktop. Each is kept as a record in the data folder and given to a user timer, which
/// shows it at its time whether the game runs or not; a click on it starts the game "opened from a reminder". Where
/// there are no user timers (no user service manager, as in CI) the game shows a reminder that comes due while it
/// runs through the notification server itself; where there is no session bus either, the record is kept and the
/// reason is logged once. Timers are started and stopped off the frame loop, in the order asked.
/// </summary>
public sealed class DesktopReminders : ILocalNotificationService, IDisposable
{
    private readonly ReminderRecords _records;
    private readonly UserTimers _timers;
    private readonly string _dataDir;
    private readonly Action<Action> _post;
    private readonly Func<DateTime> _utcNow;
    private readonly Func<string, string?> _environment;
    private readonly HashSet<int> _announced = [];
    private readonly object _gate = new();
    private readonly Timer _watch;
    private Task _work = Task.CompletedTask;
    private Task<(DBusNotifications? Client, string? Problem)>? _bus;
    private bool _timerReasonLogged, _busReasonLogged;

    public DesktopReminders(string dataDir, Action<Action> post, ICommandRunner? runner = null, Func<DateTime>? utcNow = null,
        Func<string, string?>? environment = null, int? openedFrom = null, TimeSpan? watchEvery = null)
    {
        _dataDir = dataDir;
        _records = new ReminderRecords(dataDir);
        _post = post;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _timers = new UserTimers(runner ?? new ProcessRunner(), dataDir);
        if (openedFrom is { } id) OpenedFrom = new NotificationIntent(id, _records.Load(id)?.Text ?? "");
        var every = watchEvery ?? TimeSpan.FromSeconds(1);
        _watch = new Timer(_ => Watch(), null, every, every);
    }

    public NotificationIntent? OpenedFrom { get; }

    public event Action<int>? Received;

    /// <summary>The reminders still kept (scheduled or shown), by identifier.</summary>
    public IReadOnlyList<int> Scheduled => _records.All().Select(r => r.Id).ToList();

    /// <summary>The command lines and cancellations still being carried out (tests wait for them).</summary>
    public Task Pending { get { lock (_gate) return _work; } }

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        // A desktop notification server has no channels; the reminder keeps its channel's name in its record.
    }

    public int Schedule(LocalNotification notification)
    {
        var id = _records.NextId();
        var seconds = Math.Max(0, notification.DelaySeconds);
        _records.Save(new ReminderRecord
        {
            Id = id, Title = notification.Title, Text = notification.Text, Channel = notification.Channel, Badge = notification.Badge,
            FireAt = _utcNow().AddSeconds(seconds).ToString("o", System.Globalization.CultureInfo.InvariantCulture),
        });
        Queue(() =>
        {
            string? problem = ReminderLaunch.IsPlainPath(Path.GetFullPath(_dataDir)) ? null : $"the data folder \"{_dataDir}\" holds characters a timer's command line would change";
            if (problem is null && _timers.Start(id, seconds, ReminderLaunch.ShowCommand(id, _dataDir), ReminderLaunch.SessionEnvironment(_environment), out problem)) return;
            if (_timerReasonLogged) return;
            _timerReasonLogged = true;
            EngineLog.Info($"Reminders are kept but fire only while the game runs: {problem}");
        });
        return id;
    }

    public NotificationStatus GetStatus(int id) => _records.Load(id) switch
    {
        null => NotificationStatus.Unknown,
        { Shown: true } => NotificationStatus.Delivered,
        _ => NotificationStatus.Scheduled,
    };

    public void Cancel(int id)
    {
        var record = _records.Load(id);
        _records.Delete(id);
        Queue(() =>
        {
            _timers.Stop(id);
            if (record is { BusId: > 0 } shown) CloseOnBus(shown.BusId);
        });
    }

    public void CancelAllDisplayed()
    {
        foreach (var r in _records.All().Where(r => r.Shown)) Cancel(r.Id);
    }

    public void CancelAllScheduled()
    {
        foreach (var r in _records.All().Where(r => !r.Shown)) Cancel(r.Id);
    }

    public void CancelAll()
    {
        foreach (var r in _records.All()) Cancel(r.Id);
    }

    private void Queue(Action work)
    {
        lock (_gate)
        {
            _work = _work.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { EngineLog.Warning($"A reminder could not be handled: {e.Message}"); }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Once a second: a reminder that has come due is announced to the game once; without user timers the game shows
    /// it itself.
    /// </summary>
    private void Watch()
    {
        IReadOnlyList<ReminderRecord> all;
        try { all = _records.All(); }
        catch (IOException) { return; }
        var now = _utcNow();
        foreach (var r in all)
        {
            if (r.FireTime > now) continue;
            lock (_gate)
            {
                if (!_announced.Add(r.Id)) continue;
            }
            if (!r.Shown && _timers.Problem is not null) Queue(() => ShowHere(r));
            _post(() => Received?.Invoke(r.Id));
        }
    }

    /// <summary>Shows a due reminder through the session bus from the running game.</summary>
    private void ShowHere(ReminderRecord record)
    {
        if (Bus() is not { } bus) return;
        var busId = bus.NotifyAsync(record.Title, record.Text, openAction: false).GetAwaiter().GetResult();
        if (_records.Load(record.Id) is not { } still) return; // cancelled meanwhile
        still.Shown = true;
        still.BusId = busId;
        _records.Save(still);
    }

    private void CloseOnBus(uint busId)
    {
        if (Bus() is { } bus) bus.CloseAsync(busId).GetAwaiter().GetResult();
    }

    private DBusNotifications? Bus()
    {
        lock (_gate) _bus ??= DBusNotifications.ConnectAsync(_environment("DBUS_SESSION_BUS_ADDRESS"));
        var (client, problem) = _bus.GetAwaiter().GetResult();
        if (client is null && !_busReasonLogged)
        {
            _busReasonLogged = true;
            EngineLog.Info($"Reminders are kept but not shown: {problem}");
        }
        return client;
    }

    public void Dispose()
    {
        _watch.Dispose();
        Pending.Wait(TimeSpan.FromSeconds(3));
        if (_bus is { IsCompletedSuccessfully: true } bus) bus.Result.Client?.Dispose();
    }
}
