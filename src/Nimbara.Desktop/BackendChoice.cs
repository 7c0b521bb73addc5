using Nimbara.Engine;

namespace Nimbara.Desktop;

/// <summary>
/// Which backend the game talks to: the --server address, else a "backend.json" settings file in the data folder,
/// else the game's default (a backend on loopback).
/// </summary>
public static class BackendChoice
{
    public const string SettingsFile = "backend.json";

    public static BackendSettings Resolve(string? serverUrl, string dataDir)
    {
        if (serverUrl is not null) return BackendSettings.ForSite(serverUrl);
        var file = Path.Combine(dataDir, SettingsFile);
        if (!File.Exists(file)) return BackendSettings.Current;
        try { return BackendSettings.FromJson(File.ReadAllText(file)); }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Warning($"{file} could not be read ({e.Message}); the default backend is used.");
            return BackendSettings.Current;
        }
    }

    /// <summary>Whether a --server value is an absolute http or https address.</summary>
    public static bool IsServerAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Query.Length == 0;
}
