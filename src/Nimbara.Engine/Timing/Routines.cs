using System.Collections;

namespace Nimbara.Engine;

/// <summary>Waits this many seconds of game time (scaled by the clock's time scale). One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Waits for the end of the current frame, after layout: what a routine yields to read sizes that this frame's layout
/// pass settles. Yielded outside a frame, it resumes at the end of the next one.
/// </summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance is enough; it holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// A running routine: an iterator the frame loop resumes. Yield null (or anything unknown) to wait one frame,
/// a wait object to wait for it, another iterator to run it to its end first (it starts at once), a
/// <see cref="Routine"/> or a tween to wait until it has ended.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator body, Component? owner)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component? Owner { get; }
    /// <summary>True until the routine ends, fails or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal double WaitUntilTime { get; set; }
    internal bool AtEndOfFrame { get; set; }
    internal bool Stepping { get; set; }
    /// <summary>The frame in which the routine last ran (started or resumed).</summary>
    internal long SteppedInFrame { get; set; } = -1;
}
