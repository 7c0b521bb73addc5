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

    private static NotificationData? Read()
    {
        if (!GameServices.IsReady) return null;
        var files = GameServices.Services.Files;
        try
        {
            if (!files.Exists(FileName)) return null;
            if (!AesEncryptor.TryDecrypt(files.ReadAllText(FileName), out var json)) throw new FormatException("it cannot be deciphered");
            return JsonSerializer.Deserialize<NotificationData>(json) ?? throw new FormatException("it is empty");
        }
        catch (Exception e) when (e is IOException or FormatException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The reminder record could not be read ({e.Message}); a new one is started.");
            return null;
        }
    }

    public void SaveDataLocally()
    {
        if (!GameServices.IsReady) return;
        try { GameServices.Services.Files.WriteAllText(FileName, AesEncryptor.Encrypt(JsonSerializer.Serialize(this))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The reminder record could not be saved: {e.Message}");
        }
    }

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
