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
