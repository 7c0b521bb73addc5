namespace Nimbara;

/// <summary>
/// A record's picture from the device cache: loaded on first use and kept; while the file is missing nothing is
/// kept, so the next use tries again. The picture is whatever the host's loader gives back: the records only keep
/// it and release it. A mutable struct held in a field of its record.
/// </summary>
internal struct CachedTexture
{
    private IDisposable? _texture;

    /// <summary>The picture at <paramref name="devicePath"/>, loading it when not loaded yet; null when it is not on the device.</summary>
    public IDisposable? Get(string devicePath) =>
        _texture ??= string.IsNullOrEmpty(devicePath) ? null : ContentContext.Texture(devicePath);

    /// <summary>The picture already loaded, without loading it.</summary>
    public readonly IDisposable? Loaded => _texture;

    /// <summary>Destroys the loaded picture at once and forgets it.</summary>
    public void Unload()
    {
        _texture?.Dispose();
        _texture = null;
    }
}
