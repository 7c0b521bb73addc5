using System.Runtime.InteropServices;
using System.Text;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform;

/// <summary>
/// The system clipboard through the SDL library the window already runs on. A desktop has no share sheet, so
/// sharing puts the text on the clipboard. Where SDL's clipboard is unavailable the text is kept in the process.
/// </summary>
public sealed class SdlClipboard : IShareService
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private string _fallback = "";
    private bool _sdlWorks = true;

    [DllImport(Sdl, EntryPoint = "SDL_SetClipboardText")]
    private static extern int SetClipboardText(byte[] utf8);

    [DllImport(Sdl, EntryPoint = "SDL_GetClipboardText")]
    private static extern IntPtr GetClipboardText();

    [DllImport(Sdl, EntryPoint = "SDL_free")]
    private static extern void Free(IntPtr memory);

    /// <summary>Sharing on a desktop copies the text (with its subject, when given, on the line above).</summary>
    public void Share(string text, string? subject = null)
    {
        CopyToClipboard(string.IsNullOrEmpty(subject) ? text : subject + "\n" + text);
        EngineLog.Info("Shared text was copied to the clipboard.");
    }

    public void CopyToClipboard(string text)
    {
        _fallback = text;
        if (!_sdlWorks) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            if (SetClipboardText(bytes) != 0) EngineLog.Debug("The system clipboard refused the text; it is kept in the game.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NoSdl(e); }
    }

    public string GetClipboard()
    {
        if (!_sdlWorks) return _fallback;
        try
        {
            var p = GetClipboardText();
            if (p == IntPtr.Zero) return _fallback;
            try { return Marshal.PtrToStringUTF8(p) ?? ""; }
            finally { Free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { NoSdl(e); return _fallback; }
    }

    private void NoSdl(Exception e)
    {
        _sdlWorks = false;
        EngineLog.Warning($"The system clipboard is not available ({e.Message}); copied text stays inside the game.");
    }
}
