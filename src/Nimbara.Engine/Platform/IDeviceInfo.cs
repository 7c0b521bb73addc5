namespace Nimbara.Engine.Platform;

/// <summary>Facts about the device and the application, and the few application services the game calls.</summary>
public interface IDeviceInfo
{
    string UniqueIdentifier { get; }
    string Model { get; }
    /// <summary>The runtime platform's name ("Desktop" here, "Android" on a phone).</summary>
    string Platform { get; }
    /// <summary>The system language's English name, for example "English" or "French".</summary>
    string SystemLanguage { get; }
    int MemorySizeMb { get; }
    string AppVersion { get; }
    /// <summary>The device's wall clock, for the few places where the game reads it (never for reward days).</summary>
    DateTime Now { get; }

    void Quit();
    void OpenUrl(string url);
    bool KeepScreenAwake { get; set; }
    int TargetFrameRate { get; set; }
}
