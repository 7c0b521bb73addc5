/*
 * Measures from the operating system's process start, so runtime loading before the first managed
 * code counts too; the measurement works whether or not tracing is enabled.
 */
using System.Diagnostics;
using System.Globalization;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>With NIMBARA_TRACE_STARTUP set, prints how long after process start each start-up step finished.</summary>
public static class StartupTrace
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("NIMBARA_TRACE_STARTUP") is { Length: > 0 };

    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        // StartTime is local time, hence Now rather than UtcNow, which would add the zone's
        // offset.
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public static void Mark(string step)
    {
        if (Enabled) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {SinceProcessStartMs(),7:F1} ms  {step}"));
    }
}
