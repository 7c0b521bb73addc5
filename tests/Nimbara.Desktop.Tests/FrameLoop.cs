using System.Collections.Concurrent;

namespace Nimbara.Desktop.Tests;

/// <summary>A stand-in for the frame loop: work is posted from any thread and runs when the test pumps it.</summary>
public sealed class FrameLoop
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    /// <summary>Runs posted work until <paramref name="done"/> holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> done, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            while (_queue.TryDequeue(out var work)) work();
            if (done()) break;
            if (Environment.TickCount64 > deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
