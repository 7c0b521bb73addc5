using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Device facts fixed by whoever makes it — tools, benchmarks and tests that need a device without a real one.
/// Nothing quits or opens: those requests are only counted.
/// </summary>
public class FixedDeviceInfo : IDeviceInfo
{
    public string UniqueIdentifier { get; set; } = "fixed-device";
    public string Model { get; set; } = "fixed";
    public string Platform { get; set; } = "Desktop";
    public string SystemLanguage { get; set; } = "English";
    /// <summary>Enough memory for the full-quality pictures and every sound, unless set lower.</summary>
    public int MemorySizeMb { get; set; } = 8192;
    public string AppVersion { get; set; } = "1.0";
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public bool KeepScreenAwake { get; set; }
    public int TargetFrameRate { get; set; }

    public int QuitCount { get; private set; }
    public List<string> OpenedUrls { get; } = [];

    public void Quit() => QuitCount++;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
