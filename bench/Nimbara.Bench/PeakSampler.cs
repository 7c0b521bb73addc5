namespace Nimbara.Bench;

/// <summary>Reads a size in the background every few milliseconds and keeps the largest seen (memory, a file).</summary>
internal sealed class PeakSampler : IDisposable
{
    private readonly Func<long> _read;
    private readonly Timer _timer;
    private long _peak;

    public PeakSampler(Func<long> read, int periodMs)
    {
        _read = read;
        _timer = new Timer(_ => Sample(), null, 0, periodMs);
    }

    public double PeakMegabytes
    {
        get
        {
            Sample();
            return Interlocked.Read(ref _peak) / 1024.0 / 1024.0;
        }
    }

    private void Sample()
    {
        try
        {
            var now = _read();
            long seen;
            while (now > (seen = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, now, seen) != seen)
            {
            }
        }
        catch (InvalidOperationException)
        {
            // What was read has gone (the process has ended).
        }
    }

    public void Dispose() => _timer.Dispose();
}
