using System.Globalization;
using System.Text.Json;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// A reward or reminder record kept as one enciphered JSON object in the data folder and written whole on every save.
/// A file that is missing, cannot be deciphered or does not read gives nothing (with a log line), so the caller starts
/// afresh instead of failing; a save the disk refuses is logged and tried again at the next save.
/// </summary>
internal static class EncipheredRecordFile
{
    /// <summary>The culture the records' date texts are written and read in.</summary>
    public static readonly CultureInfo TimeCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>A stored date text as the server-clock time it was written from.</summary>
    public static DateTime ParseTime(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, TimeCulture, DateTimeStyles.None), DateTimeKind.Utc);

    /// <summary>
    /// The record in <paramref name="fileName"/>, or null. <paramref name="complete"/> finishes reading it (dates from
    /// their texts); a format fault it throws counts as an unreadable file.
    /// </summary>
    public static T? Read<T>(string fileName, string what, Action<T>? complete = null) where T : class
    {
        if (!GameServices.IsReady) return null;
        var files = GameServices.Services.Files;
        try
        {
            if (!files.Exists(fileName)) return null;
            if (!AesEncryptor.TryDecrypt(files.ReadAllText(fileName), out var json)) throw new FormatException("it cannot be deciphered");
            var record = JsonSerializer.Deserialize<T>(json) ?? throw new FormatException("it is empty");
            complete?.Invoke(record);
            return record;
        }
        catch (Exception e) when (e is IOException or FormatException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The {what} could not be read ({e.Message}); a new one is started.");
            return null;
        }
    }

    public static void Write<T>(string fileName, T record, string what)
    {
        if (!GameServices.IsReady) return;
        try { GameServices.Services.Files.WriteAllText(fileName, AesEncryptor.Encrypt(JsonSerializer.Serialize(record))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The {what} could not be saved: {e.Message}");
        }
    }
}
