namespace Nimbara.Engine;

/// <summary>
/// The one clock of the frame loop. Game time runs at <see cref="TimeScale"/>; real time does not.
/// The host advances it once a frame; tests advance it by hand.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since start (scaled).</summary>
    public double Time { get; private set; }
    /// <summary>Seconds of real time since start (unscaled).</summary>
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 pauses game-time waits and tweens, real-time ones go on.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The wall clock at start, so <see cref="Now"/> moves with the frame loop (and with a test's manual clock).</summary>
    public DateTime StartWallClock { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The wall-clock time as the frame loop sees it.</summary>
    public DateTime Now => StartWallClock.AddSeconds(RealTime);

    /// <summary>
    /// The longest frame step animations and game time take (seconds). A host with a real clock sets it (a third of a
    /// second is usual) so that one very long frame — a breakpoint, a stalled window — does not make animations jump;
    /// real time still moves by the whole step. Unlimited by default, so a test may advance by any step.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = float.PositiveInfinity;

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        var step = Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = (float)step;
        DeltaTime = (float)(step * TimeScale);
        RealTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
