using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform.Analytics;

/// <summary>
/// The outside analytics channels of a desktop: each channel writes its events as JSON Lines to a file of its own
/// in the data folder ("analytics/FIREBASE.jsonl" …). A file that would pass the size cap is rotated (".1.jsonl" is
/// the newest old one), and only a few old files are kept, so analytics never fill the disk. Writing happens off the
/// frame loop; an event the writer cannot take (queue full, disk broken) is refused, and the channel counts a failure.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string FolderName = "analytics";
    private const int QueueCapacity = 10_000;

    private readonly string _folder;
    private readonly Action<Action> _post;
    private readonly Func<DateTime> _now;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly Channel<(string Channel, byte[] Line)> _queue =
        Channel.CreateBounded<(string, byte[])>(new BoundedChannelOptions(QueueCapacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _writer;
    private volatile string? _broken;

    /// <param name="maxBytes">The size a channel's file may reach before it is rotated.</param>
    /// <param name="keep">How many rotated files each channel keeps.</param>
    public JsonLinesAnalytics(string dataDir, Action<Action> post, Func<DateTime>? now = null, long maxBytes = 1 << 20, int keep = 3)
    {
        _folder = Path.Combine(dataDir, FolderName);
        _post = post;
        _now = now ?? (() => DateTime.UtcNow);
        _maxBytes = Math.Max(1024, maxBytes);
        _keep = Math.Max(1, keep);
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>The file a channel writes now.</summary>
    public string FileOf(string channel) => Path.Combine(_folder, channel + ".jsonl");

    public void CheckChannel(string channel, Action<bool, string> onChecked)
    {
        string status;
        var ok = false;
        try
        {
            CheckName(channel);
            Directory.CreateDirectory(_folder);
            using (new FileStream(FileOf(channel), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            ok = _broken is null;
            status = _broken ?? "ready";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            status = e.Message;
        }
        _post(() => onChecked(ok, status));
    }

    public bool LogEvent(string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (_broken is not null || !IsChannelName(channel)) return false;
        return _queue.Writer.TryWrite((channel, Line(_now(), name, parameters)));
    }

    /// <summary>One event as one line of JSON: its time, its name and its parameters in their order.</summary>
    public static byte[] Line(DateTime time, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters ?? []) w.WriteString(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private async Task WriteLoop()
    {
        await foreach (var (channel, line) in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_broken is not null) continue;
            try { Append(channel, line); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logged once: a broken disk would otherwise log a line for every event.
                _broken = e.Message;
                EngineLog.Warning($"Analytics are no longer written to {_folder}: {e.Message}");
            }
        }
    }

    private void Append(string channel, byte[] line)
    {
        Directory.CreateDirectory(_folder);
        var file = FileOf(channel);
        var size = File.Exists(file) ? new FileInfo(file).Length : 0;
        if (size > 0 && size + line.Length > _maxBytes) Rotate(channel);
        using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(line);
    }

    /// <summary>The current file becomes ".1", ".1" becomes ".2" …; the oldest beyond the kept number goes.</summary>
    private void Rotate(string channel)
    {
        string Old(int n) => Path.Combine(_folder, $"{channel}.{n}.jsonl");
        File.Delete(Old(_keep));
        for (var n = _keep - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1), overwrite: true);
        File.Move(FileOf(channel), Old(1), overwrite: true);
    }

    // Channel names become file names: only the game's own capitals and underscores are taken.
    private static bool IsChannelName(string channel) => channel.Length is > 0 and <= 32 && channel.All(c => c is (>= 'A' and <= 'Z') or '_');

    private static void CheckName(string channel)
    {
        if (!IsChannelName(channel)) throw new ArgumentException($"\"{channel}\" is not a channel name");
    }

    /// <summary>Writes what is queued (for a short while at most) and stops the writer.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        try { _writer.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
