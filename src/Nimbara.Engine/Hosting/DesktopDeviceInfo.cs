using System.Globalization;
using System.Reflection;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Device facts on a desktop: an installation id generated once and kept in the data folder, the machine's model,
/// platform "Desktop", the system language from the locale variables, the memory size and the application's version.
/// Quitting, opening addresses and the frame-rate and screen-awake wishes are handed to the host.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string InstallationIdFile = "installation-id";

    private readonly Func<DateTime> _wallClock;
    private readonly Action _quit;
    private readonly Action<string> _openUrl;
    private bool _keepAwake;
    private int _frameRate = 60;

    /// <param name="files">The data folder, where the installation id is kept.</param>
    /// <param name="wallClock">The device clock; the host supplies it so game code never reads it directly.</param>
    public DesktopDeviceInfo(IFileStore files, Func<DateTime> wallClock, Action quit, Action<string> openUrl,
        Func<string, string?>? environment = null)
    {
        _wallClock = wallClock;
        _quit = quit;
        _openUrl = openUrl;
        environment ??= Environment.GetEnvironmentVariable;
        UniqueIdentifier = LoadOrCreateInstallationId(files);
        // Read when first asked for, so start-up does not wait on culture tables and system files.
        _language = new Lazy<string>(() => LanguageFromEnvironment(environment));
        _model = new Lazy<string>(ReadModel);
        _memory = new Lazy<int>(ReadMemoryMb);
        AppVersion = ReadVersion();
    }

    private readonly Lazy<string> _language;
    private readonly Lazy<string> _model;
    private readonly Lazy<int> _memory;

    public string UniqueIdentifier { get; }
    public string Model => _model.Value;
    public string Platform => "Desktop";
    public string SystemLanguage => _language.Value;
    public int MemorySizeMb => _memory.Value;
    public string AppVersion { get; init; }
    public DateTime Now => _wallClock();

    /// <summary>Raised when the game changes the frame rate or the screen-awake wish, for the host to apply.</summary>
    public event Action? SettingsChanged;

    public void Quit() => _quit();
    public void OpenUrl(string url) => _openUrl(url);

    public bool KeepScreenAwake
    {
        get => _keepAwake;
        set { if (_keepAwake == value) return; _keepAwake = value; SettingsChanged?.Invoke(); }
    }

    public int TargetFrameRate
    {
        get => _frameRate;
        set { if (_frameRate == value) return; _frameRate = value; SettingsChanged?.Invoke(); }
    }

    /// <summary>
    /// The id written on first start, read back on every later one; a damaged file gets a fresh id, and a data
    /// folder that cannot be read or written gives an id for this run only (logged) rather than a failed start.
    /// </summary>
    public static string LoadOrCreateInstallationId(IFileStore files)
    {
        try
        {
            if (files.Exists(InstallationIdFile))
            {
                var text = files.ReadAllText(InstallationIdFile).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                EngineLog.Warning("The installation id was damaged; a new one was made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The installation id could not be read ({e.Message}).");
        }
        var id = Guid.NewGuid().ToString("N");
        try { files.WriteAllText(InstallationIdFile, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The installation id could not be kept ({e.Message}); this run uses one of its own.");
        }
        return id;
    }

    /// <summary>
    /// The English name of the language in LANGUAGE, LC_ALL, LC_MESSAGES or LANG ("fr_FR.UTF-8" gives "French");
    /// "English" when none is set or the value names no language ("C", "POSIX").
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several ("de_DE:en"); the first wins.
            var tag = value.Split(':')[0].Split('.')[0].Split('@')[0].Replace('_', '-');
            if (tag is "" or "C" or "POSIX") continue;
            try
            {
                var culture = CultureInfo.GetCultureInfo(tag);
                while (!culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
                // The system's culture data answers made-up tags too; only a language it knows by name counts.
                if (KnownLanguages.Value.Contains(culture.Name)) return culture.EnglishName;
            }
            catch (CultureNotFoundException) { }
        }
        return "English";
    }

    private static readonly Lazy<HashSet<string>> KnownLanguages = new(() =>
        CultureInfo.GetCultures(CultureTypes.NeutralCultures).Where(c => c.Name.Length > 0).Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase));

    private static string ReadModel()
    {
        foreach (var file in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                var text = File.ReadAllText(file).Trim('\0', ' ', '\n');
                if (text.Length > 0) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return $"Desktop {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}";
    }

    private static int ReadMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                return (int)(kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DesktopDeviceInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Drop the source-revision suffix ("1.0.0+abc123").
        return info?.Split('+')[0] ?? asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
