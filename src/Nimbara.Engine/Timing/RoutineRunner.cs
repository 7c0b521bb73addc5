using System.Collections;

namespace Nimbara.Engine;

/// <summary>
/// Resumes routines once a frame, after component updates. A routine owned by a component stops when the component
/// is destroyed or its node becomes inactive, as the game expects of its screens.
/// </summary>
public sealed class RoutineRunner : IFrameSystem
{
    private readonly List<Routine> _routines = [];

    public int Order => FrameOrder.Routines;
    public int Count => _routines.Count;

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(body, owner);
        _routines.Add(r);
        // A routine runs up to its first wait at once, like a call.
        Step(r, null);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.IsRunning = false;
        _routines.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines.Where(r => r.Owner == owner).ToArray()) Stop(r);
    }

    public void Tick(EngineRuntime runtime)
    {
        foreach (var r in _routines.ToArray())
        {
            if (!r.IsRunning) continue;
            Step(r, runtime.Clock);
        }
    }

    public void OnNodeDestroyed(Node node)
    {
        foreach (var r in _routines.Where(r => r.Owner?.Node == node).ToArray()) Stop(r);
    }

    private void Step(Routine r, GameClock? clock)
    {
        if (r.Owner is { } owner && (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)) { Stop(r); return; }
        if (clock is not null && !WaitOver(r, clock)) return;
        r.Waiting = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Error($"Routine of {r.Owner?.GetType().Name ?? "the game"} failed: {e}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case WaitForSeconds w: r.Waiting = w; r.WaitIsRealTime = false; r.WaitUntilTime = (clock?.Time ?? CurrentTime(r, false)) + w.Seconds; return;
                case WaitForSecondsRealtime w: r.Waiting = w; r.WaitIsRealTime = true; r.WaitUntilTime = (clock?.RealTime ?? CurrentTime(r, true)) + w.Seconds; return;
                default: r.Waiting = y; return; // null: one frame; conditions and routines are checked next frame
            }
        }
        if (r.Stack.Count == 0) Stop(r);
    }

    private double CurrentTime(Routine r, bool real)
    {
        var clock = (r.Owner?.Runtime ?? EngineRuntime.Current)?.Clock;
        return clock is null ? 0 : real ? clock.RealTime : clock.Time;
    }

    private static bool WaitOver(Routine r, GameClock clock) => r.Waiting switch
    {
        WaitForSeconds => clock.Time >= r.WaitUntilTime - 1e-9,
        WaitForSecondsRealtime => clock.RealTime >= r.WaitUntilTime - 1e-9,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => !other.IsRunning,
        _ => true,
    };
}
