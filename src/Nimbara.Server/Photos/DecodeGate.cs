namespace Nimbara.Server.Photos;

/// <summary>
/// Bounds the memory of decoding: each decode holds as many units as its picture has pixels, and all decodes together
/// hold at most the capacity, so one picture of the largest size decodes alone while small ones share. Waiters are
/// served in arrival order; one that cannot start within its wait is told so and answered "busy".
/// When the last decode of large pictures ends, their memory is given back to the system.
/// </summary>
internal sealed class DecodeGate(long capacity)
{
    /// <summary>Decodes of at least this many pixels leave enough garbage behind to be worth a compacting collection.</summary>
    private const long LargePicture = 2_000_000;

    private readonly object _lock = new();
    private readonly LinkedList<Waiter> _waiting = new();
    private long _held;
    private bool _largeSinceIdle;

    public long Capacity => capacity;

    /// <summary>Waits up to <paramref name="wait"/> for room; null when there was none in time.</summary>
    public async Task<IDisposable?> EnterAsync(long pixels, TimeSpan wait, CancellationToken cancel)
    {
        var weight = Math.Clamp(pixels, 1, capacity);
        Waiter waiter;
        lock (_lock)
        {
            if (_waiting.Count == 0 && _held + weight <= capacity)
            {
                return Take(weight);
            }

            waiter = new Waiter(weight);
            waiter.Node = _waiting.AddLast(waiter);
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(wait);
        await using (timeout.Token.Register(() => Abandon(waiter)))
        {
            if (await waiter.Admitted.Task.ConfigureAwait(false))
            {
                return new Ticket(this, weight);
            }
        }

        cancel.ThrowIfCancellationRequested();
        return null;
    }

    private Ticket Take(long weight)
    {
        _held += weight;
        _largeSinceIdle |= weight >= LargePicture;
        return new Ticket(this, weight);
    }

    private void Abandon(Waiter waiter)
    {
        lock (_lock)
        {
            if (waiter.Node?.List is null)
            {
                return; // admitted already
            }

            _waiting.Remove(waiter.Node);
            AdmitWaiting();
        }

        waiter.Admitted.TrySetResult(false);
    }

    private void Leave(long weight)
    {
        var idle = false;
        lock (_lock)
        {
            _held -= weight;
            if (_held == 0 && _largeSinceIdle)
            {
                _largeSinceIdle = false;
                idle = true;
            }
        }

        // A large decode leaves arrays of its picture's size behind, which the collector would keep for a while: the
        // next decode must not add its own to them, so they are collected before it is let in; and when no decode is
        // running the memory goes back to the system, so the server does not stay at the size of its largest upload.
        if (idle)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        else if (weight >= LargePicture)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }

        if (weight >= LargePicture)
        {
            NativeHeap.GiveBackFreeMemory();
        }

        lock (_lock)
        {
            AdmitWaiting();
        }
    }

    private void AdmitWaiting()
    {
        while (_waiting.First is { } first && _held + first.Value.Weight <= capacity)
        {
            _waiting.RemoveFirst();
            _held += first.Value.Weight;
            _largeSinceIdle |= first.Value.Weight >= LargePicture;
            first.Value.Admitted.TrySetResult(true);
        }
    }

    private sealed class Waiter(long weight)
    {
        public long Weight { get; } = weight;
        public LinkedListNode<Waiter>? Node { get; set; }
        public TaskCompletionSource<bool> Admitted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Ticket(DecodeGate gate, long weight) : IDisposable
    {
        private int _left;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _left, 1) == 0)
            {
                gate.Leave(weight);
            }
        }
    }
}
