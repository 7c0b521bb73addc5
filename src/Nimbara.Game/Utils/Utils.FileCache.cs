using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Small shared helpers. The class is split by topic into several files (<c>Utils.Topic.cs</c>);
/// this one is the local file cache of downloaded pictures and sounds, laid out under the persistent data folder.
/// </summary>
public static partial class Utils
{
    /// <summary>Devices at or below this much memory get the small pictures.</summary>
    private const int SmallPictureMemoryMb = 3000;

    /// <summary>
    /// The content root downloads are made from (ends with "/"). The host sets it from the backend settings before
    /// anything is downloaded.
    /// </summary>
    public static string ContentRoot { get; set; } = "";

    /// <summary>Below 3000 MB the device is small-memory: fewer sounds are preloaded.</summary>
    public static bool IsSmallMemoryDevice => GameServices.Services.Device.MemorySizeMb < SmallPictureMemoryMb;

    /// <summary>"_low" at 3000 MB or less (a device with exactly 3000 MB is not small-memory but still gets "_low"), else "_mid".</summary>
    public static string QualitySuffix => GameServices.Services.Device.MemorySizeMb <= SmallPictureMemoryMb ? "_low" : "_mid";

    /// <summary>
    /// The path with the quality suffix put before the last "." of the whole path (so "a.b/c" becomes "a_low.b/c"),
    /// or at its end when it has no "." at all.
    /// </summary>
    public static string WithQualitySuffix(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path + QualitySuffix : path[..dot] + QualitySuffix + path[dot..];
    }

    private static string Adjust(string path, bool qualityAdjust) => qualityAdjust ? WithQualitySuffix(path) : path;

    /// <summary>Whether the cache holds the file (in the device's quality when <paramref name="qualityAdjust"/>). Unsafe paths are never there.</summary>
    public static bool HasUrl(string filePath, bool qualityAdjust)
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        try { return GameServices.Services.Files.Exists(Adjust(filePath, qualityAdjust)); }
        catch (UnsafePathException) { return false; }
    }

    /// <summary>
    /// The cached file decoded into a new texture, or null when the path is empty, unsafe, missing or not a picture.
    /// This decodes on the calling thread; loaders on the frame loop use <see cref="GetTextureAtAsync"/>.
    /// </summary>
    public static ITexture? GetTextureAt(string pathToFile, bool qualityAdjust)
    {
        var bytes = ReadCached(pathToFile, qualityAdjust);
        if (bytes is null) return null;
        var pictures = GameServices.Services.Pictures;
        var image = pictures.Decode(bytes);
        return image is null ? null : pictures.CreateTexture(image, pathToFile);
    }

    /// <summary>Like <see cref="GetTextureAt"/>, but decodes off the frame loop and hands the texture back on it.</summary>
    public static void GetTextureAtAsync(string pathToFile, bool qualityAdjust, Action<ITexture?> onDone)
    {
        var bytes = ReadCached(pathToFile, qualityAdjust);
        if (bytes is null) { onDone(null); return; }
        GameServices.Services.Pictures.DecodeToTextureAsync(bytes, pathToFile, onDone);
    }

    private static byte[]? ReadCached(string pathToFile, bool qualityAdjust)
    {
        if (string.IsNullOrEmpty(pathToFile)) return null;
        try
        {
            var path = Adjust(pathToFile, qualityAdjust);
            var files = GameServices.Services.Files;
            return files.Exists(path) ? files.ReadAllBytes(path) : null;
        }
        catch (UnsafePathException ex)
        {
            Engine.EngineLog.Warning($"Refused cached picture path: {ex.Path}");
            return null;
        }
    }

    /// <summary>
    /// Where to fetch a file from: the local cache as a "file://" address when it is there (unless
    /// <paramref name="forceReload"/>), else the content root followed by the (suffixed) path.
    /// </summary>
    public static string GetURL(string filePath, bool qualityAdjust, bool forceReload)
    {
        var path = Adjust(filePath, qualityAdjust);
        if (!forceReload && HasUrl(path, false))
        {
            var local = LocalPath(path);
            return local.StartsWith("file", StringComparison.Ordinal) ? local : "file://" + local;
        }
        return ContentRoot + path;
    }

    /// <summary>The absolute cache path of a relative path; refuses paths that would leave the cache.</summary>
    public static string LocalPath(string relativePath) => SafePath.Combine(GameServices.Services.Files.RootPath, relativePath);

    /// <summary>
    /// Writes (or overwrites) a cache file atomically, creating its folders. Failures, including a path that would
    /// leave the cache (<see cref="UnsafePathException"/>), reach the caller.
    /// </summary>
    public static void StoreToLocal(string path, byte[] bytes) => GameServices.Services.Files.WriteAllBytes(path, bytes);
}
