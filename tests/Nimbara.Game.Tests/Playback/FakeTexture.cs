/*
 * Stands in for a platform texture without any pixels: it reports its given name and size and
 * remembers being disposed.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Playback;

internal sealed class FakeTexture(string name, int width = 100, int height = 200) : ITexture
{
    public int Width => width;
    public int Height => height;
    public string Name => name;
    public bool IsDisposed { get; private set; }
    public void Dispose() => IsDisposed = true;
}
