using System.Diagnostics;
using Nimbara.Engine;

namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>
/// What a reminder's timer runs (<c>nimbara --show-reminder ID --data-dir DIR</c>): shows the reminder through the
/// notification server, marks it shown, and when the player clicks it starts the game opened from that reminder.
/// A reminder cancelled before its time has no record and shows nothing.
/// </summary>
public static class ReminderShowCommand
{
    /// <summary>How long the notification waits for a click before this command gives up.</summary>
    public static TimeSpan WaitForClick { get; set; } = TimeSpan.FromHours(12);

    public static int Run(int id, string dataDir, Func<string, string?>? environment = null, Func<IReadOnlyList<string>, Process?>? startGame = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var records = new ReminderRecords(dataDir);
        if (records.Load(id) is not { } record) return 0;
        var (bus, problem) = DBusNotifications.ConnectAsync(environment("DBUS_SESSION_BUS_ADDRESS")).GetAwaiter().GetResult();
        if (bus is null)
        {
            Console.Error.WriteLine($"nimbara: the reminder {id} cannot be shown: {problem}");
            return 1;
        }
        using (bus)
        {
            // Clicks and closings are kept by id as they come: one may arrive before the server's answer names the id.
            var outcomes = new System.Collections.Concurrent.ConcurrentDictionary<uint, bool>();
            using var arrived = new SemaphoreSlim(0);
            bus.ActionInvoked += (n, key) => { if (key == DBusNotifications.OpenAction && outcomes.TryAdd(n, true)) arrived.Release(); };
            bus.Closed += n => { if (outcomes.TryAdd(n, false)) arrived.Release(); };
            uint busId;
            try { busId = bus.NotifyAsync(record.Title, record.Text, openAction: true).GetAwaiter().GetResult(); }
            catch (Exception e) when (DBusNotifications.IsBusFailure(e))
            {
                Console.Error.WriteLine($"nimbara: the notification server refused the reminder {id}: {e.Message}");
                return 1;
            }
            record.Shown = true;
            record.BusId = busId;
            records.Save(record);
            var until = DateTime.UtcNow + WaitForClick;
            bool clicked;
            while (!outcomes.TryGetValue(busId, out clicked))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !arrived.Wait(left)) return 0;
            }
            if (!clicked) return 0;
        }
        var command = ReminderLaunch.OpenGameCommand(id, dataDir);
        var game = (startGame ?? Start)(command);
        // The timer's service ends with this command and takes its children along: wait for the game to close.
        game?.WaitForExit();
        return 0;
    }

    private static Process? Start(IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        try { return Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Error($"The game could not be started from a reminder: {e.Message}");
            return null;
        }
    }
}
