using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// What the content records ask of the rest of the game: the player's language, the answers already paid for,
/// the key-value store and the server clock for the image check, and the picture loader. Without a hook the
/// records ask the player record and the file cache, when the host has set the platform up, else assume
/// "nothing known" (English, nothing paid, no image check, no pictures). Start-up sets <see cref="ServerTime"/>.
/// </summary>
public static class ContentContext
{
    public const string DefaultLanguage = "English";

    /// <summary>The player's language as an English language name ("English", "French" …).</summary>
    public static Func<string>? PlayerLanguage { get; set; }

    /// <summary>The keys of the answers paid with gems in the open story; null means nothing has been paid.</summary>
    public static Func<IReadOnlyCollection<string>?>? PaidOptions { get; set; }

    /// <summary>The application's current server time (universal).</summary>
    public static Func<DateTime>? ServerTime { get; set; }

    /// <summary>The store holding the moments the story pictures were last downloaded.</summary>
    public static Func<IKeyValueStore?>? Store { get; set; }

    /// <summary>Loads the picture at a device path with the device's quality suffix; null when it is not there.</summary>
    public static Func<string, ITexture?>? LoadTexture { get; set; }

    internal static string Language()
    {
        var lang = PlayerLanguage?.Invoke();
        if (string.IsNullOrEmpty(lang) && GameServices.IsReady) lang = PlayerData.Language;
        return string.IsNullOrEmpty(lang) ? DefaultLanguage : lang;
    }

    internal static IReadOnlyCollection<string>? Paid() => PaidOptions is not null ? PaidOptions() : PlayerData.PaidOptions;

    internal static IKeyValueStore? CurrentStore() =>
        Store is not null ? Store() : GameServices.IsReady ? GameServices.Services.Store : null;

    internal static DateTime? CurrentServerTime() => ServerTime?.Invoke();

    internal static ITexture? Texture(string devicePath)
    {
        if (LoadTexture is not null) return LoadTexture(devicePath);
        if (!GameServices.IsReady) return null;
        try { return Utils.GetTextureAt(devicePath, qualityAdjust: true); }
        catch (IOException e)
        {
            // A cache file that cannot be read shows nothing, like one that is missing.
            Engine.EngineLog.Warning($"The cached picture \"{devicePath}\" could not be read: {e.Message}");
            return null;
        }
    }
}
