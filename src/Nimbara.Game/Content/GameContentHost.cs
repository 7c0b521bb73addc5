using System.Runtime.CompilerServices;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The game's answers to the story records: the player record's language and paid answers, the key-value store's
/// download moments, and pictures from the file cache, once the host has set the platform up.
/// </summary>
internal sealed class GameContentHost : IContentHost
{
    private static readonly GameContentHost Instance = new();

    // Installed as soon as the game's code is loaded, so every record read in the game's process asks the game.
#pragma warning disable CA2255 // The game is this process's one player of stories; the records need its answers before any scene runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => ContentContext.Host ??= Instance;

    public string? PlayerLanguage => GameServices.IsReady ? PlayerData.Language : null;

    public IReadOnlyCollection<string>? PaidOptions => PlayerData.PaidOptions;

    public StoredMoments? StoredMoments => GameServices.IsReady ? Moments(GameServices.Services.Store) : null;

    /// <summary>The download moments kept in a key-value store.</summary>
    public static StoredMoments Moments(IKeyValueStore store) => key => store.HasKey(key) ? store.GetString(key) : null;

    public IDisposable? LoadPicture(string devicePath)
    {
        if (!GameServices.IsReady) return null;
        try { return Utils.GetTextureAt(devicePath, qualityAdjust: true); }
        catch (IOException e)
        {
            // A cache file that cannot be read shows nothing, like one that is missing.
            EngineLog.Warning($"The cached picture \"{devicePath}\" could not be read: {e.Message}");
            return null;
        }
    }
}
