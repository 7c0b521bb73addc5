using System.Runtime.InteropServices;
using Nimbara.Engine;

namespace Nimbara.Desktop.Platform;

/// <summary>Keeps the display awake (or lets it sleep) through the SDL library the window runs on.</summary>
public static class ScreenSaver
{
    private const string Sdl = "libSDL2-2.0.so.0";

    [DllImport(Sdl, EntryPoint = "SDL_DisableScreenSaver")]
    private static extern void Disable();

    [DllImport(Sdl, EntryPoint = "SDL_EnableScreenSaver")]
    private static extern void Enable();

    public static void KeepAwake(bool awake)
    {
        try
        {
            if (awake) Disable(); else Enable();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Debug($"The screen saver cannot be changed here: {e.Message}");
        }
    }
}
