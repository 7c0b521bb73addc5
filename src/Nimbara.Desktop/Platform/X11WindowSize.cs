using System.Runtime.InteropServices;

namespace Nimbara.Desktop.Platform;

/// <summary>
/// The size the X server gives the window, which is what the screen shows and what drawing lands in. SDL reports the
/// size it asked for; with no window manager to carry out a fullscreen request the two differ, and a picture laid out
/// for the asked size comes out cut off.
/// </summary>
public static class X11WindowSize
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const string X11 = "libX11.so.6";
    private const int SubsystemX11 = 2;

    [DllImport(Sdl, EntryPoint = "SDL_GetVersion")]
    private static extern void GetVersion(byte[] version);

    [DllImport(Sdl, EntryPoint = "SDL_GetWindowWMInfo")]
    private static extern int GetWindowWMInfo(IntPtr window, byte[] info);

    [DllImport(X11, EntryPoint = "XGetWindowAttributes")]
    private static extern int GetWindowAttributes(IntPtr display, IntPtr window, byte[] attributes);

    /// <summary>The window's width and height on the X server; false when it is not an X11 window or cannot be asked.</summary>
    public static bool TryGet(IntPtr sdlWindow, out int width, out int height)
    {
        width = height = 0;
        if (sdlWindow == IntPtr.Zero || !OperatingSystem.IsLinux() || IntPtr.Size != 8) return false;
        try
        {
            // SDL_SysWMinfo: the caller's SDL version, the subsystem, then (for X11) the display and the window.
            var info = new byte[128];
            var version = new byte[3];
            GetVersion(version);
            Array.Copy(version, info, 3);
            if (GetWindowWMInfo(sdlWindow, info) == 0 || BitConverter.ToInt32(info, 4) != SubsystemX11) return false;
            var display = (IntPtr)BitConverter.ToInt64(info, 8);
            var window = (IntPtr)BitConverter.ToInt64(info, 16);
            // XWindowAttributes starts with x, y, width, height as ints.
            var attributes = new byte[256];
            if (GetWindowAttributes(display, window, attributes) == 0) return false;
            width = BitConverter.ToInt32(attributes, 8);
            height = BitConverter.ToInt32(attributes, 12);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
