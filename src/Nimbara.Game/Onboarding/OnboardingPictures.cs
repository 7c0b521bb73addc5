using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The introduction's pictures: downloaded from beside its document and cached in the data folder under "OnBoard/",
/// in the device's quality. A path from the document is joined under that folder and refused when it would leave it.
/// Bytes are decoded before they are kept, so a damaged download never reaches the cache, and a cached copy that no
/// longer decodes is fetched again. A picture that cannot be had after its retries is left out: its page keeps the
/// background before it.
/// </summary>
internal sealed class OnboardingPictures(Component owner, string siteRoot)
{
    public const string CacheFolder = "OnBoard/";
    public const string ImageFolder = "/OnBoard/live/img/";
    public const int Retries = 3;

    private readonly Dictionary<string, ITexture> _loaded = new(StringComparer.Ordinal);

    private static PlatformServices Services => GameServices.Services;

    /// <summary>The picture of a relative path, once it has been fetched; null when it is not there.</summary>
    public ITexture? Get(string path) => string.IsNullOrEmpty(path) ? null : _loaded.GetValueOrDefault(path);

    /// <summary>Where the picture is kept in the data folder, or null when the path would leave the cache.</summary>
    public static string? CachePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // Normalising refuses "..", rooted paths and drive letters, so the joined path stays inside the folder.
        try { return CacheFolder + SafePath.Normalize(Utils.WithQualitySuffix(path)); }
        catch (UnsafePathException) { return null; }
    }

    public static bool IsCached(string path) => CachePath(path) is { } p && Services.Files.Exists(p);

    /// <summary>
    /// Makes the picture ready: from the cache when <paramref name="preferCache"/> and a good copy is there, else
    /// downloaded. <paramref name="onDone"/> runs once, whether or not the picture could be had.
    /// </summary>
    public void Fetch(string path, bool preferCache, Action onDone)
    {
        if (CachePath(path) is not { } cache)
        {
            EngineLog.Warning($"The introduction's picture path \"{path}\" leaves its folder and was refused.");
            onDone();
            return;
        }
        if (preferCache && ReadCached(cache) is { } bytes)
        {
            Services.Pictures.DecodeToTextureAsync(bytes, path, texture =>
            {
                if (texture is not null) { _loaded[path] = texture; onDone(); }
                else Download(path, cache, Retries, onDone);
            });
            return;
        }
        Download(path, cache, Retries, onDone);
    }

    private static byte[]? ReadCached(string cache)
    {
        try { return Services.Files.Exists(cache) ? Services.Files.ReadAllBytes(cache) : null; }
        catch (IOException e)
        {
            EngineLog.Warning($"The cached picture \"{cache}\" could not be read: {e.Message}");
            return null;
        }
    }

    private void Download(string path, string cache, int retries, Action onDone)
    {
        var url = siteRoot + ImageFolder + Utils.WithQualitySuffix(path);
        Services.Http.Send(HttpRequest.Get(url), response =>
        {
            if (!response.IsSuccess)
            {
                Retry(path, cache, retries, onDone, $"{response.Outcome} {response.StatusCode}");
                return;
            }
            Services.Pictures.DecodeToTextureAsync(response.Bytes, path, texture =>
            {
                if (texture is null)
                {
                    Retry(path, cache, retries, onDone, "not a picture");
                    return;
                }
                _loaded[path] = texture;
                Keep(cache, response.Bytes);
                onDone();
            });
        });
    }

    private void Retry(string path, string cache, int retries, Action onDone, string why)
    {
        if (retries <= 0 || owner.IsDestroyed)
        {
            EngineLog.Warning($"The introduction's picture \"{path}\" could not be had ({why}); its page keeps the background before it.");
            onDone();
            return;
        }
        owner.StartRoutine(RetryLater(path, cache, retries - 1, onDone));
    }

    private IEnumerator RetryLater(string path, string cache, int retries, Action onDone)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        Download(path, cache, retries, onDone);
    }

    private static void Keep(string cache, byte[] bytes)
    {
        try { Utils.StoreToLocal(cache, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Warning($"The introduction's picture could not be cached at \"{cache}\": {e.Message}");
        }
    }
}
