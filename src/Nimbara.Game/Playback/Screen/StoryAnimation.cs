using System.Collections;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// One value of the story screen moving over a fixed time on the engine clock (game time). The screen's panels,
/// stages, fades and slides use it; it lives as a routine of its owner, so it stops with the owner's node.
/// Progress is linear: the story screen's animations name no curve.
/// </summary>
public sealed class StoryAnimation
{
    private readonly Action<float> _apply;
    private readonly Action? _onDone;
    private Routine? _routine;

    private StoryAnimation(Action<float> apply, Action? onDone)
    {
        _apply = apply;
        _onDone = onDone;
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Starts an animation: <paramref name="apply"/> receives the progress from 0 to 1 (1 exactly at the end), then
    /// <paramref name="onDone"/> runs. A zero duration finishes at once.
    /// </summary>
    public static StoryAnimation Run(Component owner, float duration, Action<float> apply, Action? onDone = null, float delay = 0f)
    {
        var a = new StoryAnimation(apply, onDone);
        if (owner.IsDestroyed) return a;
        if (!owner.Node.ActiveInHierarchy)
        {
            // Nothing on screen to animate: the value goes to its end at once, and what waits on it goes on.
            apply(1f);
            onDone?.Invoke();
            return a;
        }
        a.IsRunning = true;
        a._routine = owner.StartRoutine(a.Body(owner, duration, delay));
        return a;
    }

    /// <summary>Moves a float from its current value to <paramref name="end"/>.</summary>
    public static StoryAnimation To(Component owner, Func<float> get, Action<float> set, float end, float duration,
        Action? onDone = null, float delay = 0f)
    {
        var start = float.NaN;
        return Run(owner, duration, p =>
        {
            if (float.IsNaN(start)) start = get();
            set(p >= 1f ? end : start + (end - start) * p);
        }, onDone, delay);
    }

    /// <summary>Moves a point from its current value to <paramref name="end"/>.</summary>
    public static StoryAnimation To(Component owner, Func<System.Numerics.Vector2> get, Action<System.Numerics.Vector2> set,
        System.Numerics.Vector2 end, float duration, Action? onDone = null, float delay = 0f)
    {
        System.Numerics.Vector2? start = null;
        return Run(owner, duration, p =>
        {
            start ??= get();
            set(p >= 1f ? end : System.Numerics.Vector2.Lerp(start.Value, end, p));
        }, onDone, delay);
    }

    /// <summary>Jumps to the end and runs the completion action (nothing when already finished).</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        Stop();
        _apply(1f);
        _onDone?.Invoke();
    }

    /// <summary>Stops where it stands; the completion action does not run.</summary>
    public void Kill()
    {
        if (!IsRunning) return;
        Stop();
    }

    private void Stop()
    {
        IsRunning = false;
        if (_routine is { IsRunning: true } r && r.Owner is { IsDestroyed: false } owner) owner.StopRoutine(r);
    }

    private IEnumerator Body(Component owner, float duration, float delay)
    {
        var clock = (owner.Runtime ?? EngineRuntime.Current)!.Clock;
        if (delay > 0) yield return new WaitForSeconds(delay);
        var elapsed = 0f;
        if (duration > 0)
        {
            _apply(0f);
            while (true)
            {
                yield return null;
                if (!IsRunning) yield break;
                elapsed += clock.DeltaTime;
                if (elapsed >= duration) break;
                _apply(elapsed / duration);
            }
        }
        IsRunning = false;
        _apply(1f);
        _onDone?.Invoke();
    }
}
