namespace Nimbara.Engine.Animation;

/// <summary>
/// Fluent configuration of tweens; each returns the tween so calls chain:
/// <c>TweenScale.To(panel, 1f, 0.4f).From(new Vector2(0.6f)).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// </summary>
public static class TweenSetup
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Uses a curve of one's own: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = tween.Parent is not null && loops < 0 ? 1 : loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Waits this many seconds before playing (and before reading the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Runs on real time, so a paused or slowed game clock does not hold it back.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value (value tweens; others ignore it).</summary>
    public static T SetRelative<T>(this T tween) where T : Tween
    {
        tween.MakeRelative();
        return tween;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value, and shows it at once.</summary>
    public static TTween From<TTween, T>(this TTween tween, T start) where TTween : Tweener<T> where T : struct
    {
        tween.SetFrom(start, apply: true);
        return tween;
    }

    /// <summary>Runs at the end of every round of a looping tween (the last one too, before the completion callback).</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween has played to its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs after every change of value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs once when play begins, after the delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween is killed, completed first or not.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
