using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>
/// An animation of values over time, driven by the runtime's <see cref="TweenRunner"/> once a frame. A tween waits
/// its delay, reads its start value when it begins (unless one was given with <c>From</c>), plays its loops and
/// completes; completed and killed tweens are dropped. Configure with the fluent methods of <see cref="TweenSetup"/>.
/// In a routine, <c>yield return tween</c> waits until it has completed or been killed.
/// </summary>
public abstract class Tween
{
    private const double EndTolerance = 1e-6;
    private double _position;   // seconds played since the delay ended, over all loops
    private float _delayLeft;
    private int _round;         // the round shown last
    private bool _started, _completed, _killed;

    /// <summary>The ease used when none is set: a gentle slow-down.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal TweenRunner? Runner;
    /// <summary>Whether the runner's list holds this tween (it drops finished ones).</summary>
    internal bool Listed;
    internal Sequence? Parent;
    internal Func<float, float>? CustomEase;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    protected Tween(float duration) => Duration = MathF.Max(0f, duration);

    /// <summary>Seconds of one round.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    /// <summary>Rounds to play; -1 plays for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = DefaultEase;
    /// <summary>Whether it runs on real time, unaffected by the clock's time scale.</summary>
    public bool IsRealTime { get; internal set; }
    public bool IsPaused { get; internal set; }

    /// <summary>What the tween animates (a node, a component, or anything given with <c>SetTarget</c>); kills by target use it.</summary>
    public object? Target { get; private set; }
    internal Node? TargetNode { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !_killed && !_completed;
    public bool IsPlaying => IsActive && !IsPaused && _started;
    public bool IsComplete => _completed;
    public bool IsKilled => _killed;
    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)_position;
    /// <summary>Rounds completed so far.</summary>
    public int CompletedLoops => Duration <= 0f ? (_completed ? EffectiveLoops : 0) : (int)Math.Min(int.MaxValue, Math.Floor(_position / Duration));

    /// <summary>Seconds of all rounds (infinite for endless loops).</summary>
    /// <remarks>An endless loop of no duration would never end; it plays once.</remarks>
    public double TotalDuration => Loops < 0 ? (Duration <= 0f ? 0 : double.PositiveInfinity) : (double)Duration * EffectiveLoops;

    /// <summary>Rounds as counted for a finite play (endless loops count one while they last).</summary>
    private int EffectiveLoops => Loops <= 0 ? 1 : Loops;

    // ---- Control -----------------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end of the current round for
    /// endless loops) and runs its completion callback; without, it stays where it is and the callback does not run.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_completed) Complete();
        _killed = true;
        Runner?.NoteKilled();
        // Kills also come from destroying a node: a failing callback must not stop the destruction half-way.
        if (KillCallback is { } kill)
        {
            KillCallback = null;
            EngineRuntime.RunGuarded(kill, "a tween's kill callback");
        }
    }

    /// <summary>Jumps to the end and runs the completion callback (the tween is then dropped).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        _delayLeft = 0;
        if (Loops < 0)
        {
            // Endless: finish the current round.
            var round = Duration <= 0 ? 0 : Math.Floor(_position / Duration);
            GotoPosition((round + 1) * Duration, forceComplete: true);
        }
        else GotoPosition(TotalDuration);
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Goes back to the start (values included) and plays again, delay first; also after it has completed.</summary>
    public void Restart()
    {
        if (_killed) return;
        if (_started) GotoPosition(0);
        _completed = false;
        _position = 0;
        _delayLeft = Delay;
        IsPaused = false;
        // A completed tween has left its runner's list; it goes back on.
        if (Parent is null && !Listed) Runner?.Add(this);
    }

    // ---- Static helpers ----------------------------------------------------------------------------

    /// <summary>Animates any float through a getter and setter; it runs on the current runtime.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(null, getter, setter, end, duration);

    /// <summary>Animates any float through a getter and setter, owned by <paramref name="target"/> (a node or component puts it on that node's runtime).</summary>
    public static FloatTween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenRunner.Register(new FloatTween(getter, setter, end, duration), target);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(null, getter, setter, end, duration);

    public static Vector2Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        TweenRunner.Register(new Vector2Tween(getter, setter, end, duration), target);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(null, getter, setter, end, duration);

    public static ColorTween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenRunner.Register(new ColorTween(getter, setter, end, duration), target);

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/>; for a node, also those of its components.
    /// Returns how many were killed.
    /// </summary>
    public static int KillAll(object target, bool complete = false) =>
        TweenRunner.For(target)?.KillTarget(target, complete) ?? 0;

    /// <summary>Whether any tween of <paramref name="target"/> (for a node, also of its components) is still active.</summary>
    public static bool IsTweening(object target) => TweenRunner.For(target)?.HasTarget(target) ?? false;

    // ---- Frame update ------------------------------------------------------------------------------

    internal void AssignTarget(object? target)
    {
        Target = target;
        TargetNode = target switch { Node n => n, Component c => c.Node, _ => null };
        if (TargetNode is { } node) (Parent?.RootRunner ?? Runner)?.Track(node);
    }

    internal void ApplyDelay(float delay)
    {
        Delay = MathF.Max(0f, delay);
        if (!_started) _delayLeft = Delay;
    }

    /// <summary>One frame of a top-level tween: the delay first, then playing.</summary>
    internal void Advance(float dt)
    {
        if (IsPaused || !IsActive) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        GotoPosition(_position + dt);
    }

    /// <summary>Seconds from the tween's place in a sequence to its end: its delay and all its rounds.</summary>
    internal float SpanInSequence => Delay + (float)TotalDuration;

    /// <summary>
    /// Puts the tween at a play position: starts it on first use, renders the value, runs callbacks, and completes it
    /// at the end. A sequence also calls it to move children backwards (yoyo, restart).
    /// </summary>
    internal void GotoPosition(double position, bool forceComplete = false)
    {
        if (_killed) return;
        if (!_started)
        {
            _started = true;
            Startup();
            StartCallback?.Invoke();
            if (_killed) return;
        }
        var total = TotalDuration;
        if (position < 0) position = 0;
        // Frame steps are floats: within a microsecond of the end counts as the end, not one frame more.
        if (position > total - EndTolerance) position = total;
        _position = position;
        var reachedEnd = forceComplete || position >= total;

        if (Duration <= 0f)
        {
            RenderRound(EffectiveLoops - 1, reachedEnd || position > 0 ? 1f : 0f);
        }
        else
        {
            var oldRound = _round;
            // Most frames stay in the round they were in: no division then.
            var roundStart = oldRound * (double)Duration;
            var newRound = !reachedEnd && position >= roundStart && position < roundStart + Duration
                ? oldRound
                : RoundAt(position, total, reachedEnd);
            _round = newRound;
            if (newRound > oldRound)
            {
                // Close the round that was playing before starting the next, so sequences fire what they passed.
                RenderRound(oldRound, 1f);
                StepCompleteCallback?.Invoke();
                if (_killed) return;
                if (LoopType != LoopType.Yoyo) OnRoundRestart();
            }
            var local = reachedEnd ? Duration : position - newRound * (double)Duration;
            RenderRound(newRound, (float)(local / Duration));
        }
        if (_killed) return;
        UpdateCallback?.Invoke();
        if (reachedEnd && !_completed)
        {
            _completed = true;
            StepCompleteCallback?.Invoke();
            CompleteCallback?.Invoke();
            Runner?.NoteKilled();
        }
        else if (!reachedEnd) _completed = false;
    }

    /// <summary>The round playing at a position; at an end, the round that just ended.</summary>
    private int RoundAt(double position, double total, bool atEnd)
    {
        if (position >= total) return EffectiveLoops - 1;
        var rounds = position / Duration;
        var round = atEnd ? Math.Ceiling(rounds) - 1 : Math.Floor(rounds);
        return (int)Math.Clamp(round, 0, int.MaxValue - 1);
    }

    /// <summary>Renders a round at progress 0..1 of it, turned round for the backward rounds of a yoyo.</summary>
    private void RenderRound(int round, float progress)
    {
        var t = LoopType == LoopType.Yoyo && (round & 1) == 1 ? 1f - progress : progress;
        Render(LoopType == LoopType.Incremental ? round : 0, t);
    }

    internal virtual void MakeRelative() { }

    /// <summary>Reads the start value (and anything else fixed when play begins).</summary>
    private protected virtual void Startup() { }

    /// <summary>Shows the tween at un-eased progress <paramref name="t"/> of a round; <paramref name="increments"/> rounds of change come first.</summary>
    private protected abstract void Render(int increments, float t);

    /// <summary>A new round begins by jumping back to the start (sequences rewind their children).</summary>
    private protected virtual void OnRoundRestart() { }

    private protected float Eased(float t) => CustomEase?.Invoke(t) ?? EaseCurve.Evaluate(Ease, t);

    /// <summary>Whether play has begun (the start value has been read).</summary>
    internal bool HasStarted => _started;
    internal double PlayPosition => _position;
}
