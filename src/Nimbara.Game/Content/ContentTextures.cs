using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>Reads downloaded story pictures from the device cache, in the quality the device asks for.</summary>
public static class ContentTextures
{
    /// <summary>Devices with this much memory or less get the small pictures.</summary>
    public const int LowQualityMemoryMb = 3000;

    public static string QualitySuffix(int memoryMb) => memoryMb <= LowQualityMemoryMb ? "_low" : "_mid";

    /// <summary>The path with the quality suffix put before its last "." ("a/bg.png" → "a/bg_mid.png").</summary>
    public static string QualityAdjusted(string path, string suffix)
    {
        var dot = path.LastIndexOf('.');
        var slash = path.LastIndexOf('/');
        return dot > slash ? path[..dot] + suffix + path[dot..] : path + suffix;
    }

    /// <summary>
    /// The picture cached at <paramref name="devicePath"/> (quality-adjusted) under the persistent data folder;
    /// null when the path is empty, the file is missing or unreadable, or the platform is not set up.
    /// </summary>
    public static ITexture? Load(string? devicePath)
    {
        if (string.IsNullOrEmpty(devicePath) || !GameServices.IsReady) return null;
        var services = GameServices.Services;
        return Load(devicePath, services.Files, services.Pictures, QualitySuffix(services.Device.MemorySizeMb));
    }

    public static ITexture? Load(string devicePath, IFileStore files, IPictureService pictures, string suffix)
    {
        if (string.IsNullOrEmpty(devicePath)) return null;
        var path = QualityAdjusted(devicePath, suffix);
        try
        {
            if (!files.Exists(path)) return null;
            var image = pictures.Decode(files.ReadAllBytes(path));
            if (image is null)
            {
                EngineLog.Warning($"The cached picture \"{path}\" is not a picture.");
                return null;
            }
            return pictures.CreateTexture(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Warning($"The cached picture \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }
}
