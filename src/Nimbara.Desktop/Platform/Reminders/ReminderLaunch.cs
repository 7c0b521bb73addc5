namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>How this program starts itself again: to show a reminder, and as the game opened from one.</summary>
public static class ReminderLaunch
{
    public const string ShowOption = "--show-reminder";
    public const string OpenedOption = "--opened-from-reminder";

    /// <summary>The desktop session's variables the reminder command needs to reach the screen and the bus.</summary>
    public static readonly string[] SessionVariables = ["DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS"];

    /// <summary>This program's command line start: the executable, or the .NET host and the program's file.</summary>
    public static List<string> Self()
    {
        var exe = Environment.ProcessPath ?? "nimbara";
        var command = new List<string> { exe };
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll) command.Add(dll);
        return command;
    }

    public static List<string> ShowCommand(int id, string dataDir)
    {
        var command = Self();
        command.AddRange([ShowOption, id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.GetFullPath(dataDir)]);
        return command;
    }

    public static List<string> OpenGameCommand(int id, string dataDir)
    {
        var command = Self();
        command.AddRange(["--data-dir", Path.GetFullPath(dataDir), OpenedOption, id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return command;
    }

    public static Dictionary<string, string> SessionEnvironment(Func<string, string?> environment) =>
        SessionVariables.Select(v => (v, environment(v))).Where(p => !string.IsNullOrEmpty(p.Item2)).ToDictionary(p => p.v, p => p.Item2!);

    /// <summary>
    /// Whether a path can travel on a service manager's command line unchanged: it expands "%" and "$" there, so a
    /// folder holding them is refused rather than passed on altered.
    /// </summary>
    public static bool IsPlainPath(string path) => !path.Any(c => c is '%' or '$' or '\\' or '\n' or '\r' or '"' or '\'');
}
