using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Nimbara.Engine;

namespace Nimbara.Desktop.Input;

/// <summary>
/// The mouse's button and motion events as the window library delivers them, in order. Polling the mouse once a
/// frame loses a click that starts and ends within one frame (a quick click on a slow machine); watching the events
/// does not. Touches that the library also reports as mouse events are left out, as touches arrive on their own.
/// Where the event watch cannot be installed, <see cref="IsActive"/> is false and the host polls instead.
/// </summary>
public sealed class SdlMouseEvents : IDisposable
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;
    private const int LeftButtonMask = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Sdl, EntryPoint = "SDL_AddEventWatch")]
    private static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Sdl, EntryPoint = "SDL_DelEventWatch")]
    private static extern void DelEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>One mouse state after an event: where it is (window pixels) and whether the left button is down.</summary>
    public readonly record struct Sample(Vector2 Position, bool LeftDown);

    private readonly ConcurrentQueue<Sample> _samples = new();
    private readonly EventFilter _filter; // held so the garbage collector keeps the callback alive
    private bool _leftDown;

    public SdlMouseEvents()
    {
        _filter = OnEvent;
        try
        {
            AddEventWatch(_filter, IntPtr.Zero);
            IsActive = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Debug($"Mouse events cannot be watched ({e.Message}); the mouse is polled each frame.");
        }
    }

    public bool IsActive { get; }

    /// <summary>The mouse states since the last call, oldest first.</summary>
    public IEnumerable<Sample> Drain()
    {
        while (_samples.TryDequeue(out var s)) yield return s;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e, 0);
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return 1;
        var at = new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        // A motion event carries the buttons held; a button event says which button went down or up.
        if (type == MouseMotion) _leftDown = (Marshal.ReadInt32(e, 16) & LeftButtonMask) != 0;
        else if (Marshal.ReadByte(e, 16) == LeftButton) _leftDown = type == MouseButtonDown;
        _samples.Enqueue(new Sample(at, _leftDown));
        return 1;
    }

    public void Dispose()
    {
        if (!IsActive) return;
        try { DelEventWatch(_filter, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
