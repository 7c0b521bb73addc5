using System.Globalization;
using Nimbara.Engine;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>
/// The game's log on a desktop: "nimbara.log" in the data folder's "logs" folder gets every line from information up
/// (debug lines too with NIMBARA_DEBUG set), warnings and errors also go to the console. The previous run's log is
/// kept as "nimbara.previous.log", so a player can send both after a problem.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "nimbara.log";
    public const string PreviousFileName = "nimbara.previous.log";

    private StreamWriter? _writer;
    private readonly object _gate = new();
    private readonly bool _debug = Environment.GetEnvironmentVariable("NIMBARA_DEBUG") is { Length: > 0 };

    public LogFile(string dataDir)
    {
        var dir = Path.Combine(dataDir, "logs");
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(dir, PreviousFileName), overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"nimbara: the log file cannot be written ({e.Message}); logging to the console only");
        }
        EngineLog.Sink = Write;
    }

    private void Write(EngineLog.Level level, string text)
    {
        if (level >= EngineLog.Level.Warning) Console.Error.WriteLine($"[{level}] {text}");
        if (level == EngineLog.Level.Debug && !_debug) return;
        // Lines come from the frame loop and from loader threads alike, and may still come after the log is closed.
        lock (_gate) _writer?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}"));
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
