using System.Runtime.InteropServices;
using Nimbara.Engine;
using StbImageSharp;

namespace Nimbara.Desktop.Platform;

/// <summary>
/// Puts the game's own icon on the window in place of the window library's stock one. The picture is the PNG the
/// story tools drew (<c>storykit icon src/Nimbara.Desktop/Platform/window-icon.png</c>), built into the game, so
/// opening the window draws nothing and loads no drawing library.
/// </summary>
public static class WindowIcon
{
    /// <summary>The name the icon's PNG is built into the game under.</summary>
    public const string ResourceName = "Nimbara.Desktop.window-icon.png";

    private const string Sdl = "libSDL2-2.0.so.0";
    /// <summary>SDL's 32-bit format whose bytes lie in memory as R, G, B, A on a little-endian machine.</summary>
    private const uint Rgba32 = 0x16762004;

    [DllImport(Sdl, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    private static extern IntPtr CreateSurface(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Sdl, EntryPoint = "SDL_SetWindowIcon")]
    private static extern void SetIcon(IntPtr window, IntPtr surface);

    [DllImport(Sdl, EntryPoint = "SDL_FreeSurface")]
    private static extern void FreeSurface(IntPtr surface);

    /// <summary>The icon's straight RGBA pixels and its size; null when the built-in picture is missing or unreadable.</summary>
    public static (byte[] Rgba, int Width, int Height)? Pixels()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        try
        {
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            return (image.Data, image.Width, image.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Sets the icon on <paramref name="window"/> (an SDL window); a failure leaves the stock icon and a warning.</summary>
    public static void Apply(IntPtr window)
    {
        if (window == IntPtr.Zero || !BitConverter.IsLittleEndian || Pixels() is not { } icon)
        {
            EngineLog.Warning("The window keeps its stock icon: the game's own icon could not be read.");
            return;
        }
        var pinned = GCHandle.Alloc(icon.Rgba, GCHandleType.Pinned);
        try
        {
            var surface = CreateSurface(pinned.AddrOfPinnedObject(), icon.Width, icon.Height, 32, icon.Width * 4, Rgba32);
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
