using System.Diagnostics;

namespace Nimbara.Bench;

/// <summary>Option reading and median timing shared by the benchmarks.</summary>
internal static class BenchTools
{
    /// <summary>The whole number after <paramref name="name"/> on the command line, or <paramref name="fallback"/>.</summary>
    public static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>
    /// The median time of <paramref name="runs"/> calls in milliseconds, after at least <paramref name="warmupCalls"/>
    /// calls and <paramref name="warmupMs"/> of warm-up, so the JIT has replaced its first quick code with optimised code.
    /// </summary>
    public static double MedianMs(int runs, Action action, int warmupCalls = 3, int warmupMs = 0)
    {
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < warmupCalls || warm.ElapsedMilliseconds < warmupMs; i++) action();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }
}
