using System.Runtime.InteropServices;

namespace Nimbara.Server.Photos;

/// <summary>
/// The decoder works in native memory. The C library keeps freed blocks of picture size in its per-thread arenas
/// instead of giving them back, so after large decodes the process would stay at the size of the largest burst;
/// trimming hands the free space back to the system. Only on Linux with the GNU C library; elsewhere nothing happens.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void GiveBackFreeMemory()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
