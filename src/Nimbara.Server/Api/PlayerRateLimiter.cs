using System.Collections.Concurrent;

namespace Nimbara.Server.Api;

/// <summary>
/// A bucket per player: <c>burst</c> requests at once, refilled at <c>perMinute</c>. Kept in memory by each server;
/// players idle for a while are forgotten (a full bucket needs no entry).
/// </summary>
internal sealed class PlayerRateLimiter(int burst, int perMinute, TimeProvider clock)
{
    private const int MaxTracked = 100_000;
    private readonly ConcurrentDictionary<long, Bucket> _buckets = new();
    private int _calls;

    /// <summary>Takes one request from the player's bucket; false (with the wait until the next one) when it is empty.</summary>
    public bool TryTake(long playerId, out TimeSpan retryAfter)
    {
        var now = clock.GetTimestamp();
        if (Interlocked.Increment(ref _calls) % 4096 == 0 && _buckets.Count > MaxTracked)
        {
            Forget(now);
        }

        var bucket = _buckets.GetOrAdd(playerId, _ => new Bucket(burst, now));
        lock (bucket)
        {
            bucket.Refill(now, burst, PerTick);
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens--;
                retryAfter = TimeSpan.Zero;
                return true;
            }

            retryAfter = TimeSpan.FromSeconds(Math.Ceiling((1 - bucket.Tokens) / (PerTick * clock.TimestampFrequency)));
            return false;
        }
    }

    private double PerTick => perMinute / 60.0 / clock.TimestampFrequency;

    private void Forget(long now)
    {
        foreach (var (id, bucket) in _buckets)
        {
            lock (bucket)
            {
                bucket.Refill(now, burst, PerTick);
                if (bucket.Tokens >= burst)
                {
                    _buckets.TryRemove(id, out _);
                }
            }
        }
    }

    private sealed class Bucket(double tokens, long at)
    {
        public double Tokens { get; set; } = tokens;

        public void Refill(long now, int burst, double perTick)
        {
            Tokens = Math.Min(burst, Tokens + ((now - at) * perTick));
            at = now;
        }
    }
}
