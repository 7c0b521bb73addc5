using System.Runtime.InteropServices;
using Nimbara.Engine;

namespace Nimbara.Desktop.Platform;

/// <summary>
/// Puts the game's own icon on the window in place of the window library's stock one. The icon is drawn off the
/// main thread as the window opens and handed to SDL, which the window runs on, once it is ready.
/// </summary>
public sealed class WindowIcon
{
    /// <summary>Pixels square: large enough for a task switcher, small enough to draw in a few milliseconds.</summary>
    public const int Size = 128;

    private const string Sdl = "libSDL2-2.0.so.0";
    /// <summary>SDL's 32-bit format whose bytes lie in memory as R, G, B, A on a little-endian machine.</summary>
    private const uint Rgba32 = 0x16762004;

    [DllImport(Sdl, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    private static extern IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Sdl, EntryPoint = "SDL_SetWindowIcon")]
    private static extern void SetIcon(IntPtr window, IntPtr surface);

    [DllImport(Sdl, EntryPoint = "SDL_FreeSurface")]
    private static extern void FreeSurface(IntPtr surface);

    private readonly Task<byte[]> _drawing = Task.Run(() => StoryKit.Generation.Art.AppIcon.Rgba(Size));
    private bool _done;

    /// <summary>Sets the icon once it is drawn; called every frame on the main thread, it does nothing afterwards.</summary>
    public void ApplyWhenReady(IntPtr window)
    {
        if (_done || !_drawing.IsCompleted) return;
        _done = true;
        if (!_drawing.IsCompletedSuccessfully || window == IntPtr.Zero || !BitConverter.IsLittleEndian)
        {
            EngineLog.Warning($"The window keeps its stock icon: {_drawing.Exception?.GetBaseException().Message ?? "no window to set it on"}");
            return;
        }
        var pixels = _drawing.Result;
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var surface = CreateSurface(pinned.AddrOfPinnedObject(), Size, Size, 32, Size * 4, Rgba32);
            if (surface == IntPtr.Zero) { EngineLog.Warning("The window keeps its stock icon: SDL made no picture of it."); return; }
            // SDL copies the pixels into the window's icon at once, so the picture can go straight away.
            SetIcon(window, surface);
            FreeSurface(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"The window keeps its stock icon: {e.Message}");
        }
        finally { pinned.Free(); }
    }
}
