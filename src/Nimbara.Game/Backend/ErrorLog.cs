using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>Every failed request, kept in the store under "E_LOGS" until an "ERROR_LOG" report is accepted.</summary>
public sealed class ErrorLog
{
    public const string StoreKey = "E_LOGS";

    public ErrorLogs Record { get; private set; } = new();

    public IReadOnlyList<LogEntry> logs => Record.logs;

    public void AddLog(LogEntry entry)
    {
        Record.logs.Add(entry);
        Save();
    }

    /// <summary>Replaces the entries with the stored ones when the key exists; an unreadable store text is moved aside.</summary>
    public void LoadSaved()
    {
        var store = GameServices.Services.Store;
        if (!store.HasKey(StoreKey)) return;
        var text = store.GetString(StoreKey, "");
        if (WireJson.TryDeserialize<ErrorLogs>(text) is { } saved)
        {
            Record = saved;
            return;
        }
        EngineLog.Warning($"The stored error log could not be read and was moved aside.");
        store.SetString(StoreKey + "_unreadable", text);
        store.DeleteKey(StoreKey);
    }

    public string ToJson() => WireJson.Serialize(Record);

    /// <summary>A report carries at most this many characters of entries, so a log grown large offline still goes out.</summary>
    public const int MaxReportChars = 64 * 1024;

    /// <summary>
    /// The JSON of the oldest entries that fit in one report (at least one), and how many they are. A short log goes
    /// whole; a long one goes over several reports instead of growing past what the backend accepts.
    /// </summary>
    public string BatchJson(out int count)
    {
        if (ToJson() is var whole && whole.Length <= MaxReportChars)
        {
            count = Record.logs.Count;
            return whole;
        }
        var batch = new ErrorLogs();
        var size = 12; // {"logs":[]}
        foreach (var entry in Record.logs)
        {
            var length = WireJson.Serialize(entry).Length + 1;
            if (batch.logs.Count > 0 && size + length > MaxReportChars) break;
            batch.logs.Add(entry);
            size += length;
        }
        count = batch.logs.Count;
        return WireJson.Serialize(batch);
    }

    public bool HasLogs() => Record.logs.Count > 0;

    public void ClearLogs()
    {
        Record.logs.Clear();
        GameServices.Services.Store.DeleteKey(StoreKey);
    }

    /// <summary>
    /// Forgets the first <paramref name="count"/> entries (the ones a report carried); entries logged while that report
    /// was in flight stay for the next one.
    /// </summary>
    public void RemoveSent(int count)
    {
        Record.logs.RemoveRange(0, Math.Min(count, Record.logs.Count));
        if (Record.logs.Count == 0) ClearLogs();
        else Save();
    }

    private void Save() => GameServices.Services.Store.SetString(StoreKey, ToJson());
}
