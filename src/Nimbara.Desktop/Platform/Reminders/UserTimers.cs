using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>Runs a program and gives its exit code and output; tests record the calls instead.</summary>
public interface ICommandRunner
{
    (int ExitCode, string Output) Run(string file, IReadOnlyList<string> args);
}

/// <summary>Runs programs for real, each with a time limit so a hung one cannot hold the caller.</summary>
public sealed class ProcessRunner : ICommandRunner
{
    public (int ExitCode, string Output) Run(string file, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return (-1, $"{file} did not start");
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, $"{file} did not finish within 10 s");
            }
            return (p.ExitCode, (output.Result + error.Result).Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, $"{file} cannot be run: {e.Message}");
        }
    }
}

/// <summary>
/// Reminders that fire after the game has closed: a transient timer of the user's service manager
/// (<c>systemd-run --user --on-active=…</c>) per reminder, whose service starts the reminder-showing command.
/// </summary>
public sealed class UserTimers
{
    private readonly ICommandRunner _runner;
    private readonly string _unitPrefix;
    private string? _problem;
    private bool _checked;

    public UserTimers(ICommandRunner runner, string dataDir)
    {
        _runner = runner;
        // Two data folders (two players on one account, tests) must not cancel each other's reminders.
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..10].ToLowerInvariant();
        _unitPrefix = "nimbara-reminder-" + hash + "-";
    }

    public string UnitName(int id) => _unitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why user timers cannot be used here (null when they can); asked of the service manager once.</summary>
    public string? Problem
    {
        get
        {
            if (_checked) return _problem;
            _checked = true;
            var (code, output) = _runner.Run("systemctl", ["--user", "show-environment"]);
            if (code != 0) _problem = $"the user's service manager does not answer ({(output.Length > 0 ? output : "exit " + code)})";
            return _problem;
        }
    }

    /// <summary>Starts a timer that runs <paramref name="command"/> after <paramref name="seconds"/> whole seconds; false and the reason when it could not.</summary>
    public bool Start(int id, long seconds, IReadOnlyList<string> command, IReadOnlyDictionary<string, string> environment, out string? problem)
    {
        problem = Problem;
        if (problem is not null) return false;
        var args = new List<string>
        {
            "--user", "--quiet", "--collect", "--unit=" + UnitName(id),
            "--on-active=" + Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
        };
        foreach (var (name, value) in environment) args.Add("--setenv=" + name + "=" + value);
        args.Add("--");
        args.AddRange(command);
        var (code, output) = _runner.Run("systemd-run", args);
        if (code == 0) return true;
        problem = $"systemd-run refused the reminder: {output}";
        return false;
    }

    /// <summary>Stops the reminder's timer and, when it is showing, the command showing it.</summary>
    public void Stop(int id)
    {
        if (Problem is not null) return;
        _runner.Run("systemctl", ["--user", "stop", UnitName(id) + ".timer", UnitName(id) + ".service"]);
    }
}
