/*
 * Checks how the backend's list of reminders becomes scheduled notifications, and how the record
 * of their ids outlives a run. Run plays one start of the game and first ends the previous one
 * through Stop. The stores and the fake notification service belong to the test, not to the run,
 * so a second Run finds what the first left behind, as a restarted game would. The tests then
 * compare the service's live and cancelled ids with NotificationData.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Backend;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Notifications;

[Collection(GameServicesCollection.Name)]
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// The three times cover hours with minutes, seconds alone, and a delay just over a day.
    /// </summary>
    private const string List = """
        {"notifications":[
          {"title":"Back soon","text":"Your story waits","time":{"hours":1,"minutes":30,"seconds":0}},
          {"title":"Keys","text":"Refilled","time":{"hours":0,"minutes":0,"seconds":59}},
          {"title":"Day","text":"A new day","time":{"hours":24,"minutes":0,"seconds":1}}]}
        """;

    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryFileStore _files = new();
    private readonly FakeReminders _service = new();
    private readonly List<BackendHarness> _runs = [];

    public void Dispose() => Stop();

    /// <summary>The game closes: its run-long objects go.</summary>
    private void Stop()
    {
        // Each run's objects are destroyed and given a frame while their harness is active; only
        // then is the harness disposed.
        foreach (var h in _runs)
        {
            h.Activate();
            foreach (var root in h.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
            h.Frames(1);
            h.Dispose();
        }
        _runs.Clear();
    }

    /// <summary>One run of the game: the backend client, then the reminder managers.</summary>
    private BackendHarness Run(bool remindersOn = true)
    {
        Stop();
        // Dropping the record held in memory makes the new run depend on the stored file.
        NotificationData.Forget();
        var h = new BackendHarness(_store, _files, r => FakeHttp.PathOf(r) switch
        {
            "registerPlayer" => FakeHttp.Ok(BackendHarness.RegistrationAnswer),
            "localNotifications" => FakeHttp.Ok(List),
            _ => FakeHttp.Ok("{}"),
        }, platform: http => new TestPlatform(http, _store, _files, notifications: _service));
        _runs.Add(h);
        // The setting is written before the managers are first touched, because they are created
        // on that access and do their scheduling in the frames that follow.
        PlayerData.NotificationsEnabled = remindersOn;
        _ = NotificationsController.Instance;
        _ = NotificationScheduler.Instance;
        h.Frames(5);
        return h;
    }

    [Fact]
    public void The_backends_list_is_scheduled_in_whole_seconds_with_rising_badges_and_cancelled_at_the_next_start()
    {
        Run();
        // 1 h 30 min is 5400 s and 24 h 1 s is 86401 s; badges count up from 0. The ids rise with
        // each call, so the sorted values come in scheduling order.
        Assert.Equal([(5400L, 0), (59L, 1), (86401L, 2)], _service.Live.Values.Select(n => (n.DelaySeconds, n.Badge)));
        var first = _service.Live.Keys.ToList();
        Assert.Equal(first, NotificationData.Instance.identifiersList);

        Run();
        // The second start must cancel all three old ids and schedule three new ones, not add to
        // them or reuse them.
        Assert.All(first, id => Assert.Contains(id, _service.Cancelled));
        Assert.Equal(3, _service.Live.Count);
        Assert.DoesNotContain(_service.Live.Keys, first.Contains);
    }

    [Fact]
    public void With_reminders_switched_off_nothing_is_scheduled_and_switching_off_cancels_them()
    {
        Run(remindersOn: false);
        Assert.Empty(_service.Live);

        Run();
        Assert.NotEmpty(_service.Live);
        PlayerData.NotificationsEnabled = false;
        // The setting is changed first, then the button event is raised, after which both the live
        // reminders and their record must be empty.
        GameEventsManager.Raise(GameEventsManager.OnButtonPressed, NotificationsController.SwitchedOff);
        Assert.Empty(_service.Live);
        Assert.Empty(NotificationData.Instance.identifiersList);
    }

    [Fact]
    public void The_reminder_that_opened_the_game_leaves_the_record_once()
    {
        Run();
        var id = _service.Live.Keys.First();
        _service.OpenedFrom = new NotificationIntent(id, "Your story waits");
        var controller = NotificationsController.Instance;
        controller.CheckLastNotification();
        Assert.DoesNotContain(id, NotificationData.Instance.identifiersList);
        // One of the three reminders has been used, which leaves the badge number at 2.
        Assert.Equal(2, NotificationData.Instance.badgeNumber);

        // The id is put back by hand, so handling the same intent a second time would show as its
        // removal.
        NotificationData.Instance.identifiersList.Add(id);
        controller.CheckLastNotification(); // a later return to the window handles nothing again
        Assert.Contains(id, NotificationData.Instance.identifiersList);
    }

    [Fact]
    public void The_record_survives_a_restart_enciphered_and_a_damaged_one_is_replaced()
    {
        Run();
        var text = _files.ReadAllText(NotificationData.FileName);
        // The field name must not be readable in the stored text, while loading it still returns
        // the same ids.
        Assert.DoesNotContain("identifiersList", text);
        Assert.Equal(NotificationData.Instance.identifiersList, NotificationData.LoadGameData().identifiersList);
        _files.WriteAllText(NotificationData.FileName, "not a record");
        // Text that cannot be read yields an empty record instead of an exception.
        Assert.Empty(NotificationData.LoadGameData().identifiersList);
    }

    private sealed class FakeReminders : ILocalNotificationService
    {
        /// <summary>
        /// Numbering runs on across restarts because the fake lives as long as the test: the first
        /// run gets 101 to 103, the next 104 to 106.
        /// </summary>
        private int _next = 100;
        public SortedDictionary<int, LocalNotification> Live { get; } = [];
        public List<int> Cancelled { get; } = [];
        public NotificationIntent? OpenedFrom { get; set; }
        public event Action<int>? Received { add { } remove { } }
        public IReadOnlyList<int> Scheduled => Live.Keys.ToList();
        public void RegisterChannel(string id, string name, string description, int importance) { }
        public int Schedule(LocalNotification notification) { Live[++_next] = notification; return _next; }
        public NotificationStatus GetStatus(int id) => Live.ContainsKey(id) ? NotificationStatus.Scheduled : NotificationStatus.Unknown;
        /// <summary>
        /// Only an id that was still live is noted, so the list holds real cancellations and not
        /// mere attempts.
        /// </summary>
        public void Cancel(int id) { if (Live.Remove(id)) Cancelled.Add(id); }
        public void CancelAllDisplayed() { }
        public void CancelAllScheduled() { foreach (var id in Live.Keys.ToList()) Cancel(id); }
        public void CancelAll() => CancelAllScheduled();
    }
}
