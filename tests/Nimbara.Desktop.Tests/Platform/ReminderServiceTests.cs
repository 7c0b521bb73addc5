/*
 * Tests desktop reminders along both their ways: shown by the running game on a session bus, and
 * handed to systemd user timers that run a show command. The bus tests start a private dbus-daemon
 * with a small notification server on it, which records what is shown and closed. Reminder time
 * comes from the _now field, which the tests move by hand, while waiting and polling use real
 * time. Opening a second service on the same folder plays the next start of the game, since the
 * records on disk are what links the two.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Nimbara.Desktop.Platform.Reminders;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Server;
using Tmds.DBus.Protocol;

namespace Nimbara.Desktop.Tests.Platform;

/// <summary>A test that runs a private session bus; skipped where dbus-daemon is not installed.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip set while the attribute is built makes xUnit report the test as skipped instead of
    /// failed.
    /// </summary>
    public BusFactAttribute()
    {
        if (!Nimbara.Desktop.Tests.Window.WindowRun.OnPath("dbus-daemon")) Skip = "needs dbus-daemon (scripts/setup.sh installs it)";
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because one test sets
/// the static BackendSettings.Current and uses static controller instances.
/// </summary>
[Collection(HeadlessGame.Collection)]
public sealed class ReminderServiceTests
{
    /// <summary>
    /// The clock the services read through () =&gt; _now; moving it on lets a 5400 s reminder fall
    /// due without a real wait.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Holds the callbacks a service posts until Drain runs them on the test's own thread.
    /// </summary>
    private readonly ConcurrentQueue<Action> _posted = new();

    [BusFact]
    public async Task Without_user_timers_a_due_reminder_shows_on_the_session_bus_and_the_next_start_closes_it()
    {
        using var folder = new TempFolder();
        using var bus = await PrivateBus.StartAsync();
        // A runner whose commands fail leaves the service without user timers, so it has to watch
        // for due reminders itself.
        var noTimers = new RecordingRunner(systemdAnswers: false);
        // Only the bus address has a value, and it is the private bus, so nothing reaches the
        // desktop's own notifications.
        string? Env(string name) => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null;

        var id = 0;
        var received = new List<int>();
        using (var reminders = new DesktopReminders(folder.Path, _posted.Enqueue, noTimers, () => _now, Env, watchEvery: TimeSpan.FromMilliseconds(20)))
        {
            reminders.Received += received.Add;
            id = reminders.Schedule(new LocalNotification("Back soon", "Your \"story\" waits", 5400));
            // Schedule returns its id at once; the work it started is finished only when Pending
            // completes.
            await reminders.Pending;
            Assert.Equal(NotificationStatus.Scheduled, reminders.GetStatus(id));
            _now = _now.AddSeconds(5399);
            // One second short of due. 200 ms of real time gives room for several looks at 20 ms
            // each, and none may show the reminder.
            await Task.Delay(200);
            Assert.Empty(bus.Server.Shown);
            _now = _now.AddSeconds(1);
            // Both are awaited because the server records a notification before it replies, so the
            // service's status can lag behind the bus.
            await WaitFor(() => !bus.Server.Shown.IsEmpty && reminders.GetStatus(id) == NotificationStatus.Delivered, "the reminder on the bus");
            Assert.Equal(("Back soon", "Your \"story\" waits"), bus.Server.Shown.Values.Single());
            // Received is raised through the posted queue, so the list stays empty until this
            // runs.
            Drain();
            Assert.Equal([id], received);
        }

        // The reminder already shown is still listed at the next start, which is how CancelAll
        // knows the notification to close.
        using (var next = new DesktopReminders(folder.Path, _posted.Enqueue, noTimers, () => _now, Env))
        {
            Assert.Equal([id], next.Scheduled);
            next.CancelAll();
            await next.Pending;
            Assert.Empty(next.Scheduled);
            // Closed must hold the same bus id that was shown, and no other.
            Assert.Equal(bus.Server.Shown.Keys, bus.Server.Closed);
        }
    }

    [BusFact]
    public async Task Reminders_from_the_backend_show_on_the_session_bus_and_the_next_start_cancels_them()
    {
        using var folder = new TempFolder();
        using var bus = await PrivateBus.StartAsync();
        var content = folder.File("content");
        Directory.CreateDirectory(Path.Combine(content, "api"));
        // The first falls due after 1 h 30 min = 5400 s and the second after 7200 s, so a step of
        // 5400 s shows only the first.
        File.WriteAllText(Path.Combine(content, "api", "localNotifications.json"), """
            {"notifications":[{"title":"Back soon","text":"Your story waits","time":{"hours":1,"minutes":30,"seconds":0}},
                              {"title":"Keys","text":"Refilled","time":{"hours":2,"minutes":0,"seconds":0}}]}
            """);
        await using var server = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = folder.File("server") });
        await server.StartAsync();
        BackendSettings.Current = BackendSettings.ForSite(server.SiteRoot);
        var store = new MemoryKeyValueStore();
        var device = "reminders-" + Guid.NewGuid().ToString("N");
        string? Env(string name) => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null;
        DesktopReminders? service = null;
        // Each game builds its own service on the same folder; the variable holds the latest one.
        Func<Action<Action>, ILocalNotificationService> reminders = post =>
            service = new DesktopReminders(folder.File("game"), post, new RecordingRunner(false), () => _now, Env, watchEvery: TimeSpan.FromMilliseconds(20));

        int[] first;
        using (var game = new HeadlessGame(folder.File("game"), store, device, notifications: reminders))
        {
            // Instance is read for its effect alone, to have the controller and the scheduler at
            // work in this game.
            _ = NotificationsController.Instance;
            _ = NotificationScheduler.Instance;
            game.RunUntil(() => service!.Scheduled.Count == 2, "the backend's reminders");
            // Copied now, to compare with the ids the next start gives out.
            first = [.. service!.Scheduled];
            _now = _now.AddSeconds(5400);
            // Waits for the game too: its own list must have let go of the delivered id, not only
            // the bus have shown it.
            game.RunUntil(() => bus.Server.Shown.Count == 1 && !NotificationData.Instance.identifiersList.Contains(first[0]), "the first reminder on the bus");
            Assert.Equal(("Back soon", "Your story waits"), bus.Server.Shown.Values.Single());
            service.Dispose();
        }

        using (var game = new HeadlessGame(folder.File("game"), store, device, notifications: reminders))
        {
            _ = NotificationsController.Instance;
            _ = NotificationScheduler.Instance;
            // Two reminders again, but with no id in common, so the old ones were replaced and not
            // merely kept.
            game.RunUntil(() => service!.Scheduled.Count == 2 && !service.Scheduled.Intersect(first).Any(), "the reminders scheduled afresh");
            await service!.Pending;
            // Of the old reminders only the first had reached the bus, so it is the only one to
            // close there.
            Assert.Equal(bus.Server.Shown.Keys, bus.Server.Closed);
            service.Dispose();
        }
    }

    [BusFact]
    public async Task A_click_on_a_reminder_its_timer_shows_opens_the_game_from_that_reminder()
    {
        using var folder = new TempFolder();
        // The server answers each notification with a click, so the show command gets one without
        // a user.
        using var bus = await PrivateBus.StartAsync(clickOnShow: true);
        string? Env(string name) => name == "DBUS_SESSION_BUS_ADDRESS" ? bus.Address : null;
        // The record is written directly, with no service running, because the show command works
        // from the folder and the id alone.
        var records = new ReminderRecords(folder.Path);
        var id = records.NextId();
        records.Save(new ReminderRecord { Id = id, Title = "Back soon", Text = "Your story waits", FireAt = _now.ToString("o") });

        List<string>? started = null;
        // Run blocks until it is done, so it goes to a pool thread. The last argument notes the
        // command that would start the game instead of starting it.
        Assert.Equal(0, await Task.Run(() => ReminderShowCommand.Run(id, folder.Path, Env, command => { started = command.ToList(); return null; })));
        // Only the last four arguments are compared, as what stands before them depends on how the
        // program is started.
        Assert.Equal(["--data-dir", Path.GetFullPath(folder.Path), ReminderLaunch.OpenedOption, id.ToString(System.Globalization.CultureInfo.InvariantCulture)], started!.TakeLast(4));
        Assert.True(records.Load(id)!.Shown);
        // The id from the command line is enough: the service finds the text for the intent in the
        // record, which is still there after showing.
        using var game = new DesktopReminders(folder.Path, _posted.Enqueue, new RecordingRunner(false), () => _now, Env, openedFrom: id);
        Assert.Equal(new NotificationIntent(id, "Your story waits"), game.OpenedFrom);

        // A reminder cancelled before its time has no record: its timer shows nothing.
        Assert.Equal(0, ReminderShowCommand.Run(id + 1, folder.Path, Env, _ => throw new InvalidOperationException("no game")));
        // Still the one from the first command; the id without a record added nothing.
        Assert.Single(bus.Server.Shown);
    }

    [Fact]
    public async Task With_user_timers_each_reminder_is_a_timer_after_its_whole_seconds_that_runs_the_show_command()
    {
        using var folder = new TempFolder();
        var runner = new RecordingRunner(systemdAnswers: true);
        // No environment variable has a value, so there is no bus here and all is seen through the
        // recorded commands.
        using var reminders = new DesktopReminders(folder.Path, _posted.Enqueue, runner, () => _now, _ => null);
        var id = reminders.Schedule(new LocalNotification("Back soon", "Your story waits", 5400));
        // Cancelled before anything is awaited; Pending then covers both steps, and the runner
        // must have seen the timer started as well as stopped.
        reminders.Cancel(id);
        await reminders.Pending;

        // Takes the unit name from the same code the service uses, so the test does not fix its
        // form.
        var timer = new UserTimers(runner, folder.Path).UnitName(id);
        var run = runner.Calls.Single(c => c.File == "systemd-run").Args;
        Assert.Contains("--on-active=5400s", run);
        Assert.Contains("--unit=" + timer, run);
        // Everything after "--" is the command the timer runs; what comes before are options for
        // systemd-run.
        var command = run.SkipWhile(a => a != "--").Skip(1).ToList();
        Assert.Equal([ReminderLaunch.ShowOption, id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.GetFullPath(folder.Path)], command.TakeLast(4));
        Assert.DoesNotContain(run, a => a.Contains("Back soon", StringComparison.Ordinal)); // texts stay in the record
        Assert.Contains(runner.Calls, c => c.File == "systemctl" && c.Args.SequenceEqual(["--user", "stop", timer + ".timer", timer + ".service"]));
        Assert.Equal(NotificationStatus.Unknown, reminders.GetStatus(id));
    }

    /// <summary>
    /// Also runs actions that are posted while it is draining.
    /// </summary>
    private void Drain()
    {
        while (_posted.TryDequeue(out var a)) a();
    }

    /// <summary>
    /// Polls every 20 ms for up to 10 s by the real clock, not _now, and fails with the given text
    /// when the time is up.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "timed out waiting for " + what);
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Starts no process: it notes each command and gives them all the same answer, success or exit
    /// code 1 with an error text.
    /// </summary>
    private sealed class RecordingRunner(bool systemdAnswers) : ICommandRunner
    {
        public ConcurrentQueue<(string File, List<string> Args)> Calls { get; } = new();

        public (int ExitCode, string Output) Run(string file, IReadOnlyList<string> args)
        {
            // ToList keeps a copy, so a later change to the caller's list cannot alter the record.
            Calls.Enqueue((file, args.ToList()));
            return systemdAnswers ? (0, "") : (1, "Failed to connect to bus: No medium found");
        }
    }

    /// <summary>A session bus of the test's own, with a small notification server on it.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly DBusConnection _connection;

        private PrivateBus(Process daemon, string address, DBusConnection connection, NotificationServer server)
        {
            _daemon = daemon;
            Address = address;
            _connection = connection;
            Server = server;
        }

        public string Address { get; }
        public NotificationServer Server { get; }

        /// <summary>
        /// The order matters: the daemon prints its address first, then the connection opens, and
        /// the handler is added before the service name is requested, so no call to that name can
        /// arrive without a handler.
        /// </summary>
        public static async Task<PrivateBus> StartAsync(bool clickOnShow = false)
        {
            // With --nofork the bus stays in the process started here, so Dispose can end it with
            // Kill.
            var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --nopidfile --print-address=1") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var address = (await daemon.StandardOutput.ReadLineAsync())!.Trim();
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new NotificationServer(connection, clickOnShow);
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync(DBusNotifications.ServiceName, RequestNameOptions.Default);
            return new PrivateBus(daemon, address, connection, server);
        }

        public void Dispose()
        {
            _connection.Dispose();
            // An InvalidOperationException from Kill is passed over, so the process object is
            // still disposed.
            try { _daemon.Kill(); } catch (InvalidOperationException) { }
            _daemon.Dispose();
        }
    }

    /// <summary>Answers Notify and CloseNotification; when asked, "clicks" each notification as soon as it is shown.</summary>
    private sealed class NotificationServer(DBusConnection connection, bool clickOnShow) : IPathMethodHandler
    {
        /// <summary>
        /// Raised before use, so the first notification gets id 1 and 0 is not given out.
        /// </summary>
        private uint _next;
        public ConcurrentDictionary<uint, (string Title, string Body)> Shown { get; } = new();
        public ConcurrentBag<uint> Closed { get; } = [];
        public string Path => DBusNotifications.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            switch (context.Request.MemberAsString)
            {
                case "Notify":
                {
                    // Arguments must be read in the order they were sent: application name,
                    // replaced id and icon are passed over to reach title and body, and the rest
                    // is left unread.
                    var r = context.Request.GetBodyReader();
                    r.ReadString();
                    r.ReadUInt32();
                    r.ReadString();
                    var title = r.ReadString();
                    var body = r.ReadString();
                    var id = Interlocked.Increment(ref _next);
                    Shown[id] = (title, body);
                    if (clickOnShow)
                    {
                        // The click goes out before the answer: the shower must not miss it.
                        using var signal = connection.GetMessageWriter();
                        // No destination makes this a broadcast; "us" announces an id and an
                        // action key, which must be written in that order.
                        signal.WriteSignalHeader(null, DBusNotifications.ObjectPath, DBusNotifications.ServiceName, "ActionInvoked", "us");
                        signal.WriteUInt32(id);
                        signal.WriteString(DBusNotifications.OpenAction);
                        connection.TrySendMessage(signal.CreateMessage());
                    }
                    using var w = context.CreateReplyWriter("u");
                    // The client needs this id to close the notification later and to know its
                    // clicks.
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    Closed.Add(context.Request.GetBodyReader().ReadUInt32());
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            // The work is finished by now, and a default ValueTask counts as completed.
            return default;
        }
    }
}
