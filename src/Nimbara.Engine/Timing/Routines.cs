using System.Collections;

namespace Nimbara.Engine;

/// <summary>Waits this many seconds of game time (scaled by the clock's time scale).</summary>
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
/// A running routine: an iterator the frame loop resumes. Yield null (or anything unknown) to wait one frame,
/// a wait object to wait for it, another iterator or <see cref="Routine"/> to wait until it ends.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator body, Component? owner)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal double WaitUntilTime { get; set; }
    internal bool WaitIsRealTime { get; set; }
}
