using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The pictures of one home page (story covers and slider pictures) from the device cache, decoded off the frame loop
/// and shared by every icon that shows the same story. They go with the page: a page built again decodes them anew.
/// </summary>
public sealed class HomeCovers : IDisposable
{
    private readonly Dictionary<string, ITexture?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<ITexture?>>> _waiting = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <summary>Hands the picture at a device path to <paramref name="onReady"/> (at once when already decoded, null when missing).</summary>
    public void Get(string devicePath, Action<ITexture?> onReady)
    {
        if (string.IsNullOrEmpty(devicePath) || !GameServices.IsReady) { onReady(null); return; }
        if (_loaded.TryGetValue(devicePath, out var known)) { onReady(known); return; }
        if (_waiting.TryGetValue(devicePath, out var list)) { list.Add(onReady); return; }
        _waiting[devicePath] = [onReady];
        Utils.GetTextureAtAsync(devicePath, qualityAdjust: true, texture =>
        {
            if (_disposed) { texture?.Dispose(); return; }
            _loaded[devicePath] = texture;
            if (!_waiting.Remove(devicePath, out var waiting)) return;
            foreach (var callback in waiting) callback(texture);
        });
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var texture in _loaded.Values) texture?.Dispose();
        _loaded.Clear();
        _waiting.Clear();
    }
}
