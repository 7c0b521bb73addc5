using System.Globalization;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>Frame times collected during a benchmark run, summarised as percentiles.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = [];

    public int Count => _ms.Count;
    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>The nearest-rank percentile (p in 0..100) of the recorded times.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return double.NaN;
        var sorted = _ms.Order().ToList();
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    public double Mean => _ms.Count == 0 ? double.NaN : _ms.Average();

    /// <summary>One line a benchmark can read back: "frames=600 p50=… p90=… p99=… max=… mean=…" in milliseconds.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames={Count} p50={Percentile(50):F3} p90={Percentile(90):F3} p99={Percentile(99):F3} max={Percentile(100):F3} mean={Mean:F3}");
}
