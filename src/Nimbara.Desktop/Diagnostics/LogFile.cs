using System.Globalization;
using Nimbara.Engine;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>
/// The game's log on a desktop: "nimbara.log" in the data folder's "logs" folder gets every line from information up
/// (debug lines too with NIMBARA_DEBUG set), warnings and errors also go to the console. Earlier runs are kept as
/// "nimbara.1.log" (the previous run) up to "nimbara.9.log", so a problem that came a few starts ago can still be
/// sent; each run's file stops growing at a size cap, so a fault that logs in a loop cannot fill the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "nimbara.log";
    public const string PreviousFileName = "nimbara.1.log";

    /// <summary>How many runs are kept, the current one included.</summary>
    public const int RunsKept = 10;

    /// <summary>The most one run writes; the line that crosses it says the rest was left out.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly bool _debug = Environment.GetEnvironmentVariable("NIMBARA_DEBUG") is { Length: > 0 };
    private readonly long _maxBytes;
    private long _written;

    public LogFile(string dataDir, long maxBytes = DefaultMaxBytes)
    {
        _maxBytes = maxBytes;
        var dir = Path.Combine(dataDir, "logs");
        try
        {
            Directory.CreateDirectory(dir);
            Rotate(dir);
            _writer = new StreamWriter(new FileStream(Path.Combine(dir, FileName), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"nimbara: the log file cannot be written ({e.Message}); logging to the console only");
        }
        EngineLog.Sink = Write;
    }

    /// <summary>The file of the run <paramref name="runsAgo"/> starts before this one (0: this run).</summary>
    public static string RunFileName(int runsAgo) =>
        runsAgo == 0 ? FileName : string.Create(CultureInfo.InvariantCulture, $"nimbara.{runsAgo}.log");

    /// <summary>Each kept file moves one run further back; the oldest is dropped.</summary>
    private static void Rotate(string dir)
    {
        File.Delete(Path.Combine(dir, RunFileName(RunsKept - 1)));
        for (var k = RunsKept - 2; k >= 0; k--)
        {
            var from = Path.Combine(dir, RunFileName(k));
            if (File.Exists(from)) File.Move(from, Path.Combine(dir, RunFileName(k + 1)), overwrite: true);
        }
        // The one earlier name of the previous run's file, left by older versions of the game.
        File.Delete(Path.Combine(dir, "nimbara.previous.log"));
    }

    private void Write(EngineLog.Level level, string text)
    {
        if (level >= EngineLog.Level.Warning) Console.Error.WriteLine($"[{level}] {text}");
        if (level == EngineLog.Level.Debug && !_debug) return;
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}");
        // Lines come from the frame loop and from loader threads alike, and may still come after the log is closed.
        lock (_gate)
        {
            if (_writer is null) return;
            _written += line.Length + 1;
            if (_written > _maxBytes)
            {
                _writer.WriteLine($"… the log of this run stops here, at {_maxBytes / 1024} KiB; later warnings and errors go to the console only.");
                _writer.Dispose();
                _writer = null;
                return;
            }
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
