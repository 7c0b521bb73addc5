namespace Nimbara;

/// <summary>
/// What the content records ask of the program reading them: the player's language, the answers already paid for,
/// the recorded picture downloads and the server clock for the image check, and the picture loader. A hook set
/// here answers first (tools and tests set them); else the <see cref="Host"/> answers (the game installs itself);
/// without either the records assume "nothing known" (English, nothing paid, no image check, no pictures).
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

    /// <summary>The record of the moments the story pictures were last downloaded.</summary>
    public static Func<StoredMoments?>? Store { get; set; }

    /// <summary>
    /// Loads the picture at a device path with the device's quality suffix; null when it is not there. The records
    /// keep what it gives and dispose of it when they release their pictures.
    /// </summary>
    public static Func<string, IDisposable?>? LoadTexture { get; set; }

    /// <summary>The program's own answers, asked when no hook above is set.</summary>
    public static IContentHost? Host { get; set; }

    /// <summary>The player's language, English when nothing says otherwise.</summary>
    public static string Language()
    {
        var lang = PlayerLanguage is not null ? PlayerLanguage() : Host?.PlayerLanguage;
        return string.IsNullOrEmpty(lang) ? DefaultLanguage : lang;
    }

    /// <summary>The keys of the answers paid for in the open story; null when nothing has been paid.</summary>
    public static IReadOnlyCollection<string>? Paid() => PaidOptions is not null ? PaidOptions() : Host?.PaidOptions;

    public static StoredMoments? CurrentStore() => Store is not null ? Store() : Host?.StoredMoments;

    public static DateTime? CurrentServerTime() => ServerTime is not null ? ServerTime() : null;

    /// <summary>The picture at a device path, or null when it is not on the device.</summary>
    public static IDisposable? Texture(string devicePath) =>
        LoadTexture is not null ? LoadTexture(devicePath) : Host?.LoadPicture(devicePath);
}

/// <summary>The recorded moment of a past picture download under <paramref name="key"/>, or null when none was recorded.</summary>
public delegate string? StoredMoments(string key);

/// <summary>How a program that plays stories answers the records' questions (see <see cref="ContentContext"/>).</summary>
public interface IContentHost
{
    /// <summary>The player's language; null or empty when not known.</summary>
    string? PlayerLanguage { get; }

    IReadOnlyCollection<string>? PaidOptions { get; }

    /// <summary>The record of picture downloads; null when the program keeps none.</summary>
    StoredMoments? StoredMoments { get; }

    /// <summary>The picture at a device path, or null when it is not there or cannot be read.</summary>
    IDisposable? LoadPicture(string devicePath);
}
