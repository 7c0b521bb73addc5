using System.Collections;
using Nimbara.Engine.Animation;

namespace Nimbara.Engine;

/// <summary>
/// Resumes routines once a frame, after component updates. A routine runs up to its first wait when started. A routine
/// owned by a component stops when the component is destroyed or its node is deactivated (not when the component is
/// merely disabled). Stopping runs the iterators' <c>finally</c> blocks. A routine started during the pass first
/// resumes on the next frame.
/// </summary>
public sealed class RoutineRunner : IFrameSystem
{
    // Waits are floats and frame steps add up with rounding: a microsecond short of the end counts as the end.
    private const double TimeTolerance = 1e-6;
    private Routine[] _routines = new Routine[64];
    private int _count;
    private int _stoppedSinceCompaction;
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameSpare = [];

    public RoutineRunner() => EndOfFrame = new EndOfFramePass(this);

    /// <summary>A runner on a known clock, so that a routine started during a frame first resumes on the next one.</summary>
    public RoutineRunner(GameClock clock) : this() => _clock = clock;

    private GameClock? _clock;

    public int Order => FrameOrder.Routines;

    /// <summary>The pass that resumes routines waiting for the end of the frame; the runtime adds it beside this one.</summary>
    public IFrameSystem EndOfFrame { get; }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        if (owner is not null)
        {
            if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
            {
                EngineLog.Warning($"A routine of {owner.GetType().Name} was not started: its node \"{owner.Node.Name}\" is inactive.");
                r.IsRunning = false;
                return r;
            }
            owner.RunningRoutines++;
        }
        if (_count == _routines.Length) Array.Resize(ref _routines, _count * 2);
        _routines[_count++] = r;
        // Started in this frame's updates, before the routine pass: "wait one frame" must still mean the next frame.
        r.SteppedInFrame = _clock?.FrameCount ?? -1;
        Step(r, null);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning) return;
        routine.IsRunning = false;
        if (routine.Owner is { } owner) owner.RunningRoutines--;
        _stoppedSinceCompaction++;
        // A routine stopping itself is disposed once its MoveNext has returned.
        if (!routine.Stepping) DisposeStack(routine);
    }

    private static void DisposeStack(Routine routine)
    {
        // Run the finally blocks of everything on the routine's stack, innermost first.
        while (routine.Stack.Count > 0)
        {
            var e = routine.Stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { EngineLog.Error($"Stopping a routine of {routine.Owner?.GetType().Name ?? "the game"} failed: {ex}"); }
            }
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningRoutines == 0) return;
        for (var i = 0; i < _count; i++) if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    public void Tick(EngineRuntime runtime)
    {
        var clock = _clock ??= runtime.Clock;
        var frame = clock.FrameCount;
        // Routines started during the pass are appended past `count` and wait for the next frame.
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.AtEndOfFrame || r.SteppedInFrame == frame) continue;
            r.SteppedInFrame = frame;
            Step(r, clock);
        }
        if (_stoppedSinceCompaction > 0) Compact();
    }

    public void OnNodeDestroyed(Node node)
    {
        foreach (var c in node.Components)
            if (c.RunningRoutines > 0) StopAll(c);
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
            r.Stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                r.Stepping = false;
                EngineRuntime.ReportUnhandled(r.Owner?.Runtime ?? EngineRuntime.Current, e, $"a routine of {r.Owner?.GetType().Name ?? "the game"}", r.Owner);
                Stop(r);
                return;
            }
            r.Stepping = false;
            if (!r.IsRunning) { DisposeStack(r); return; }
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Waiting = w;
                    r.WaitUntilTime = Now(r, clock, real: false) + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Waiting = w;
                    r.WaitUntilTime = Now(r, clock, real: true) + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    _endOfFrame.Add(r);
                    return;
                case Tween t when !t.IsActive:
                    continue; // already over: go on at once
                case Routine other when !other.IsRunning:
                    continue;
                default:
                    r.Waiting = y; // null: one frame; conditions, routines and tweens are checked next frame
                    return;
            }
        }
        if (r.IsRunning) Stop(r);
    }

    private static double Now(Routine r, GameClock? clock, bool real)
    {
        clock ??= (r.Owner?.Runtime ?? EngineRuntime.Current)?.Clock;
        return clock is null ? 0 : real ? clock.RealTime : clock.Time;
    }

    private static bool WaitOver(Routine r, GameClock clock) => r.Waiting switch
    {
        null => true,
        WaitForSeconds => clock.Time >= r.WaitUntilTime - TimeTolerance,
        WaitForSecondsRealtime => clock.RealTime >= r.WaitUntilTime - TimeTolerance,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => !other.IsRunning,
        Tween t => !t.IsActive,
        _ => true,
    };

    private void ResumeAtEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Swap lists: a routine that waits for the end of the frame again waits for the next frame's end.
        var due = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        foreach (var r in due)
        {
            r.AtEndOfFrame = false;
            if (!r.IsRunning) continue;
            r.SteppedInFrame = _clock?.FrameCount ?? -1;
            Step(r, null);
        }
        due.Clear();
        _endOfFrameSpare = due;
        if (_stoppedSinceCompaction > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _count; i++) if (_routines[i].IsRunning) _routines[w++] = _routines[i];
        Array.Clear(_routines, w, _count - w);
        _count = w;
        _stoppedSinceCompaction = 0;
    }

    private sealed class EndOfFramePass(RoutineRunner runner) : IFrameSystem
    {
        public int Order => FrameOrder.EndOfFrame;
        public void Tick(EngineRuntime runtime) => runner.ResumeAtEndOfFrame();
    }
}
