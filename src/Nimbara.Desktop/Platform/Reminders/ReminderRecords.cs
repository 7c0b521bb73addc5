using System.Globalization;
using System.Text.Json;
using Nimbara.Engine.Hosting;

namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>One reminder as kept on disk: what it says, when it fires, and whether it has been shown.</summary>
public sealed class ReminderRecord
{
    public int Id { get; set; }
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string Channel { get; set; } = "";
    public int Badge { get; set; }
    /// <summary>When it fires, in UTC ("o" form).</summary>
    public string FireAt { get; set; } = "";
    public bool Shown { get; set; }
    /// <summary>The notification server's id of the shown notification (0 while not shown).</summary>
    public uint BusId { get; set; }

    public DateTime FireTime => DateTime.Parse(FireAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}

/// <summary>
/// The reminders of one data folder, a file each under "reminders/", written atomically. The game and the small
/// process a timer starts to show a reminder both read and write them; the texts never reach a command line.
/// </summary>
public sealed class ReminderRecords(string dataDir)
{
    public const string FolderName = "reminders";
    private const string NextIdFile = "next-id";

    public string Folder { get; } = Path.Combine(dataDir, FolderName);

    private string FileOf(int id) => Path.Combine(Folder, id.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>A new identifier, never given before in this data folder.</summary>
    public int NextId()
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, NextIdFile);
        var next = File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes((next + 1).ToString(CultureInfo.InvariantCulture)));
        return next;
    }

    public void Save(ReminderRecord record)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(FileOf(record.Id), JsonSerializer.SerializeToUtf8Bytes(record));
    }

    /// <summary>The record, or null when it is missing (cancelled) or unreadable.</summary>
    public ReminderRecord? Load(int id)
    {
        try { return File.Exists(FileOf(id)) ? JsonSerializer.Deserialize<ReminderRecord>(File.ReadAllBytes(FileOf(id))) : null; }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return null; }
    }

    public IReadOnlyList<ReminderRecord> All()
    {
        if (!Directory.Exists(Folder)) return [];
        var list = new List<ReminderRecord>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && Load(id) is { } r) list.Add(r);
        }
        return list.OrderBy(r => r.Id).ToList();
    }

    public void Delete(int id)
    {
        try { File.Delete(FileOf(id)); }
        catch (IOException) { }
    }
}
