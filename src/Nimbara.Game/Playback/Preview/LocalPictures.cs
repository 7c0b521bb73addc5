using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// Story pictures read in place from a content folder, in the device's quality. A picture asked for ahead of time
/// (the next scene's background while the screen fades out) is decoded off the frame loop and handed over when the
/// scene asks for it, so a scene change does not stall a frame on decoding.
/// </summary>
public sealed class LocalPictures(IFileStore files, IPictureService pictures, string suffix)
{
    private readonly Dictionary<string, ITexture> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _handedOut = new(StringComparer.Ordinal);

    public string Suffixed(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path + suffix : path[..dot] + suffix + path[dot..];
    }

    /// <summary>The picture at a device path: the one decoded ahead when there is one, else read and decoded now.</summary>
    public ITexture? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        _handedOut.Add(path);
        if (_ready.Remove(path, out var early)) return early;
        var bytes = Read(path);
        if (bytes is null) return null;
        var image = pictures.Decode(bytes);
        return image is null ? null : pictures.CreateTexture(image, Suffixed(path));
    }

    /// <summary>
    /// Starts decoding a picture that will soon be needed; <paramref name="stillWanted"/> decides on arrival. A picture
    /// handed out before is left alone unless <paramref name="evenIfLoadedBefore"/>: its record most likely still holds it.
    /// </summary>
    public void Prefetch(string path, Func<bool> stillWanted, bool evenIfLoadedBefore = false)
    {
        if (string.IsNullOrEmpty(path) || _ready.ContainsKey(path) || (!evenIfLoadedBefore && _handedOut.Contains(path))) return;
        if (!_pending.Add(path)) return;
        var bytes = Read(path);
        if (bytes is null) { _pending.Remove(path); return; }
        pictures.DecodeToTextureAsync(bytes, Suffixed(path), texture =>
        {
            _pending.Remove(path);
            if (texture is null) return;
            // Arrived after the scene loaded its own copy (or left): not kept.
            if (stillWanted() && !_ready.ContainsKey(path)) _ready[path] = texture;
            else texture.Dispose();
        });
    }

    private byte[]? Read(string path)
    {
        var suffixed = Suffixed(path);
        try
        {
            return files.Exists(suffixed) ? files.ReadAllBytes(suffixed) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Warning($"The picture \"{suffixed}\" could not be read: {e.Message}");
            return null;
        }
    }
}
