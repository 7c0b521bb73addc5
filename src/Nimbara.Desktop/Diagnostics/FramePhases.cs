using System.Diagnostics;
using System.Globalization;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>Where a benchmark's frames spend their time: the engine's frame, building the draw list, drawing, presenting.</summary>
public sealed class FramePhases
{
    public enum Phase { Update, DrawList, Render, Present }

    private readonly double[] _totalMs = new double[4];
    private int _gen0Start, _gen2Start;
    private double _startedAt;

    public void Start(Stopwatch clock) => _startedAt = clock.Elapsed.TotalMilliseconds;

    /// <summary>Adds the time since <see cref="Start"/> (or the last mark) to a phase.</summary>
    public void Mark(Phase phase, Stopwatch clock)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        _totalMs[(int)phase] += now - _startedAt;
        _startedAt = now;
    }

    public void Reset()
    {
        Array.Clear(_totalMs);
        _gen0Start = GC.CollectionCount(0);
        _gen2Start = GC.CollectionCount(2);
    }

    /// <summary>Totals since <see cref="Reset"/>: "update-ms=… drawlist-ms=… render-ms=… present-ms=… gc0=… gc2=…".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"update-ms={_totalMs[0]:F1} drawlist-ms={_totalMs[1]:F1} render-ms={_totalMs[2]:F1} present-ms={_totalMs[3]:F1} " +
        $"gc0={GC.CollectionCount(0) - _gen0Start} gc2={GC.CollectionCount(2) - _gen2Start}");
}
