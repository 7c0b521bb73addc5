using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// A record's picture from the device cache: loaded on first use and kept; while the file is missing nothing is
/// kept, so the next use tries again. A mutable struct held in a field of its record.
/// </summary>
internal struct CachedTexture
{
    private ITexture? _texture;

    /// <summary>The picture at <paramref name="devicePath"/>, loading it when not loaded yet; null when it is not on the device.</summary>
    public ITexture? Get(string devicePath) =>
        _texture ??= string.IsNullOrEmpty(devicePath) ? null : ContentContext.Texture(devicePath);

    /// <summary>The picture already loaded, without loading it.</summary>
    public readonly ITexture? Loaded => _texture;

    /// <summary>Destroys the loaded picture at once and forgets it.</summary>
    public void Unload()
    {
        _texture?.Dispose();
        _texture = null;
    }
}
