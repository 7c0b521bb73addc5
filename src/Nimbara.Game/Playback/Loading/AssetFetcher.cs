using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Downloads pictures and sounds into the file cache. Every path comes from a story document and is checked before
/// anything is requested or written: one that would leave the cache is refused and reported. A picture is retried
/// (at most four attempts); what still fails is reported and counts as done, so the story plays without it.
/// Received bytes are checked to be a whole picture before they are kept; pictures are decoded when first shown.
/// </summary>
internal sealed class AssetFetcher(Component owner)
{
    private readonly List<string> _failures = [];

    /// <summary>The assets that could not be had, each with why (for tests and the tester panel).</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>Requests sent to the content server (cache hits are not counted).</summary>
    public int Requests { get; private set; }

    private static PlatformServices Services => GameServices.Services;

    /// <summary>Whether a path from a document may be used under the cache; refused paths are reported.</summary>
    public bool CheckPath(string path)
    {
        try
        {
            SafePath.Combine(Services.Files.RootPath, path);
            return true;
        }
        catch (Exception e) when (e is UnsafePathException or ArgumentException)
        {
            Report(path, 0, "the path leaves the cache and was refused");
            return false;
        }
    }

    /// <summary>
    /// Makes sure the picture at <paramref name="path"/> is in the cache in the device's quality; <paramref name="onDone"/>
    /// always gets the unsuffixed path, whether or not the picture could be had.
    /// </summary>
    public void LoadTexture(string path, Action<string> onDone, int retries)
    {
        if (!CheckPath(path)) { onDone(path); return; }
        var suffixed = Utils.WithQualitySuffix(path);
        if (Utils.HasUrl(suffixed, false)) { onDone(path); return; }
        var url = ContentUrl(suffixed);
        Requests++;
        Services.Http.Send(HttpRequest.Get(url), response =>
        {
            if (!response.IsSuccess)
            {
                Retry(path, onDone, retries, response.StatusCode, response.Outcome.ToString());
                return;
            }
            if (PictureCheck.IsComplete(response.Bytes))
            {
                Store(suffixed, response.Bytes);
                onDone(path);
            }
            else Retry(path, onDone, retries, response.StatusCode, "not a whole picture");
        });
    }

    private void Retry(string path, Action<string> onDone, int retries, int status, string why)
    {
        if (retries <= 0 || owner.IsDestroyed)
        {
            Report(path, status, why);
            onDone(path);
            return;
        }
        owner.StartRoutine(RetryLater(path, onDone, retries - 1));
    }

    private IEnumerator RetryLater(string path, Action<string> onDone, int retries)
    {
        yield return new WaitForSeconds(0.3f + (float)Random.Shared.NextDouble() * 0.3f);
        LoadTexture(path, onDone, retries);
    }

    /// <summary>
    /// The sound at <paramref name="path"/>, from the cache when it is there, else downloaded and then cached. A sound
    /// that cannot be had or decoded gives null, is reported and leaves nothing in the cache. No retry.
    /// </summary>
    public void LoadAudio(string path, Action<IAudioClip?> onDone)
    {
        if (!CheckPath(path)) { onDone(null); return; }
        var files = Services.Files;
        byte[]? local = null;
        try
        {
            if (files.Exists(path)) local = files.ReadAllBytes(path);
        }
        catch (IOException e) { EngineLog.Warning($"The cached sound \"{path}\" could not be read: {e.Message}"); }
        if (local is not null)
        {
            Decode(path, local, fromServer: false, onDone);
            return;
        }
        Requests++;
        Services.Http.Send(HttpRequest.Get(ContentUrl(path)), response =>
        {
            if (!response.IsSuccess)
            {
                Report(path, response.StatusCode, response.Outcome.ToString());
                onDone(null);
                return;
            }
            Decode(path, response.Bytes, fromServer: true, onDone);
        });
    }

    private void Decode(string path, byte[] bytes, bool fromServer, Action<IAudioClip?> onDone)
    {
        Services.Audio.DecodeAsync(bytes, path, clip =>
        {
            if (clip is null)
            {
                Report(path, 0, "not a sound");
                onDone(null);
                return;
            }
            onDone(clip);
            if (fromServer) StoreKeepingExisting(path, bytes);
        });
    }

    /// <summary>Writes a cache file; a failure is logged and otherwise ignored (the asset is simply fetched again next time).</summary>
    private static void Store(string path, byte[] bytes)
    {
        try { Utils.StoreToLocal(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Error("Error: " + e);
        }
    }

    private static void StoreKeepingExisting(string path, byte[] bytes)
    {
        try
        {
            if (!Services.Files.Exists(path)) Services.Files.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Error("Error: " + e);
        }
    }

    /// <summary>The content server's address of a checked relative path, each segment escaped.</summary>
    public static string ContentUrl(string path) =>
        ContentRoot + string.Join('/', SafePath.Normalize(path).Split('/').Select(Uri.EscapeDataString));

    public static string ContentRoot =>
        !string.IsNullOrEmpty(Utils.ContentRoot) ? Utils.ContentRoot : BackendSettings.Current.ContentRoot;

    /// <summary>Logs a failed asset and puts it in the error log the backend receives.</summary>
    public void Report(string path, long code, string why)
    {
        _failures.Add(path + ": " + why);
        EngineLog.Error($"The story asset \"{path}\" could not be loaded ({why}); the story goes on without it.");
        try { APIManager.Instance?.ErrorLogs.AddLog(new LogEntry { code = code, url = path, msg = "asset: " + why }); }
        catch (Exception e) { EngineLog.Debug($"Could not record a failed asset: {e.Message}"); }
    }
}
