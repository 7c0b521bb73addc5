using System.Text.Json;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The game's record of the reminders it scheduled and of the badge number, kept enciphered in "Local1.txt" of the
/// data folder and saved whole on every change. A missing or unreadable file gives a new record.
/// </summary>
public sealed class NotificationData
{
    public const string FileName = "Local1.txt";

    private static NotificationData? _instance;

    public static NotificationData Instance => _instance ??= LoadGameData();

#pragma warning disable IDE1006 // the game's documented member names
    public List<int> identifiersList { get; set; } = [];
    public int badgeNumber { get; set; } = 1;
#pragma warning restore IDE1006

    /// <summary>Reads the record from its file (a new one when it is missing or unreadable) and makes it the shared one.</summary>
    public static NotificationData LoadGameData()
    {
        _instance = Read() ?? new NotificationData();
        return _instance;
    }

    private static NotificationData? Read() => EncipheredRecordFile.Read<NotificationData>(FileName, "reminder record");

    public void SaveDataLocally() => EncipheredRecordFile.Write(FileName, this, "reminder record");

    public void IncreaseBadgeAddIdentifierAndSaveData(int id)
    {
        identifiersList.Add(id);
        badgeNumber++;
        SaveDataLocally();
    }

    /// <summary>Removes every occurrence of the identifier; the badge becomes the number of reminders left.</summary>
    public void DeleteIdentifierAndSave(int id)
    {
        identifiersList.RemoveAll(i => i == id);
        badgeNumber = identifiersList.Count;
        SaveDataLocally();
    }

    public void RemoveAll()
    {
        identifiersList.Clear();
        badgeNumber = 0;
        SaveDataLocally();
    }

    /// <summary>Forgets the shared record (a new run, or a test), so the next use reads the file again.</summary>
    internal static void Forget() => _instance = null;
}
