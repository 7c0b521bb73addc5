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

    /// <summary>The text after <paramref name="name"/> on the command line, or null.</summary>
    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a[a.Length / 2];
    }

    /// <summary>The sample library in a temporary folder shared by the benchmarks, generated when missing or out of date.</summary>
    public static string SampleContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nimbara-bench-content");
        StoryKit.Generation.SampleLibrary.EnsureGenerated(dir);
        return dir;
    }
}

/// <summary>A web client that notes the address of every request it passes on.</summary>
internal sealed class RecordingHttp(Nimbara.Engine.Platform.IHttpClient inner, System.Collections.Concurrent.ConcurrentQueue<string> urls)
    : Nimbara.Engine.Platform.IHttpClient
{
    public bool IsNetworkReachable => true;

    public void Send(Nimbara.Engine.Platform.HttpRequest request, Action<Nimbara.Engine.Platform.HttpResponse> onDone)
    {
        urls.Enqueue(request.Url);
        inner.Send(request, onDone);
    }
}
