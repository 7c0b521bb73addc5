using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The pictures of one home page (story covers and slider pictures) from the device cache, decoded off the frame loop
/// and shared by every tile that shows the same story. A cover is shrunk to the size a tile needs before it becomes a
/// texture, so a library of a hundred stories does not hold a hundred full-size pictures. They go with the page: a page
/// built again decodes them anew.
/// </summary>
public sealed class HomeCovers : IDisposable
{
    /// <summary>The largest cover kept: a tile is 300 × 400 on the 1080-wide canvas.</summary>
    public const int CoverWidth = 360, CoverHeight = 480;

    /// <summary>
    /// Covers decoded at once, half the cores. Each decode leaves a full-size picture and its copies behind for the
    /// runtime to free; a hundred at once would have them all in memory together before any is freed.
    /// </summary>
    private static readonly SemaphoreSlim Decoders = new(Math.Max(2, Environment.ProcessorCount / 2));

    private readonly Dictionary<string, ITexture?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<ITexture?>>> _waiting = new(StringComparer.Ordinal);
    private bool _disposed;
    private bool _collected;
    private long _decodedBytes;

    /// <summary>Decoded pixels (bytes) after which the page gives their memory back once its pictures are in.</summary>
    public const long CollectAfterDecoding = 32L << 20;

    /// <summary>A tile's cover, shrunk to at most <see cref="CoverWidth"/> × <see cref="CoverHeight"/>.</summary>
    public void GetCover(string devicePath, Action<ITexture?> onReady) => Get(devicePath, shrink: true, onReady);

    /// <summary>A picture at full size (the slider's).</summary>
    public void GetPicture(string devicePath, Action<ITexture?> onReady) => Get(devicePath, shrink: false, onReady);

    private void Get(string devicePath, bool shrink, Action<ITexture?> onReady)
    {
        if (string.IsNullOrEmpty(devicePath) || !GameServices.IsReady) { onReady(null); return; }
        var key = (shrink ? "cover:" : "full:") + devicePath;
        if (_loaded.TryGetValue(key, out var known)) { onReady(known); return; }
        if (_waiting.TryGetValue(key, out var list)) { list.Add(onReady); return; }
        _waiting[key] = [onReady];
        void Done(ITexture? texture)
        {
            if (_disposed) { texture?.Dispose(); return; }
            _loaded[key] = texture;
            if (!_waiting.Remove(key, out var waiting)) return;
            foreach (var callback in waiting) callback(texture);
            if (!shrink && texture is not null) Interlocked.Add(ref _decodedBytes, (long)texture.Width * texture.Height * 4);
            if (_waiting.Count == 0 && !_collected && Interlocked.Read(ref _decodedBytes) >= CollectAfterDecoding)
            {
                // The page's pictures are all in. What their decoding left behind (large objects the runtime frees
                // only in its rare full collections) and what the screen before left are given back now, once, with
                // the page still: a few hundred megabytes less for the whole stay on the page, for one short pause.
                _collected = true;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }
        if (shrink) LoadShrunk(devicePath, Done);
        else Utils.GetTextureAtAsync(devicePath, qualityAdjust: true, Done);
    }

    /// <summary>Reads the cached file, decodes, shrinks and prepares it on the thread pool, and makes the texture on the frame loop.</summary>
    private void LoadShrunk(string devicePath, Action<ITexture?> onDone)
    {
        var services = GameServices.Services;
        var pictures = services.Pictures;
        var path = Utils.WithQualitySuffix(devicePath);
        var runtime = GameServices.Runtime;
        Task.Run(async () =>
        {
            await Decoders.WaitAsync().ConfigureAwait(false);
            try
            {
                if (ReadCached(services.Files, path) is not { } bytes || pictures.Decode(bytes) is not { } decoded) return null;
                Interlocked.Add(ref _decodedBytes, (long)decoded.Width * decoded.Height * 4);
                if (Shrink(pictures, decoded) is not { } shrunk) return null;
                // The texture's own preparation runs here too, so the frame only hands it over.
                return pictures.PrepareTexture(shrunk, devicePath);
            }
            finally { Decoders.Release(); }
        }).ContinueWith(t => runtime.Post(() =>
        {
            var finish = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null;
            if (t.IsFaulted) EngineLog.Warning($"The cover \"{devicePath}\" could not be read: {t.Exception?.GetBaseException().Message}");
            ITexture? texture = null;
            try { if (finish is not null) texture = finish(); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { EngineLog.Warning($"The cover \"{devicePath}\" has no texture: {e.Message}"); }
            onDone(texture);
        }), TaskScheduler.Default);
    }

    private static PixelImage? Shrink(IPictureService pictures, PixelImage? image)
    {
        if (image is null || (image.Width <= CoverWidth && image.Height <= CoverHeight)) return image;
        var scale = Math.Min((double)CoverWidth / image.Width, (double)CoverHeight / image.Height);
        return pictures.Resize(image, Math.Max(1, (int)Math.Round(image.Width * scale)), Math.Max(1, (int)Math.Round(image.Height * scale)));
    }

    private static byte[]? ReadCached(IFileStore files, string path)
    {
        try
        {
            return files.Exists(path) ? files.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is UnsafePathException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The cover \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var texture in _loaded.Values) texture?.Dispose();
        _loaded.Clear();
        _waiting.Clear();
    }
}
