/*
 * Ticks the clock once by five seconds with a step limit of a third of a second. Game time and the
 * tween advance by the limit, so the rotation reaches 90 / 3 = 30 degrees, while real time and the
 * wall clock take the full step.
 */
using System.Collections;
using Nimbara.Engine.Animation;

namespace Nimbara.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void AStepLimitKeepsGameTimeAndTweensFromJumpingWhileRealTimeGoesOn()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        rt.Clock.MaximumDeltaTime = 1f / 3f;
        var tween = TweenRotation.To(host.Node, 90, 1).SetEase(Ease.Linear);
        var resumedAt = -1.0;
        IEnumerator Wait() { yield return new WaitForSecondsRealtime(2); resumedAt = rt.Clock.RealTime; }
        host.StartRoutine(Wait());
        rt.Tick(5); // a stalled window
        Assert.Equal(1f / 3f, rt.Clock.DeltaTime, 5);
        Assert.Equal(1.0 / 3.0, rt.Clock.Time, 5);
        Assert.Equal(5.0, rt.Clock.RealTime, 5);
        Assert.Equal(30f, host.Node.Rotation, 3);
        Assert.True(tween.IsActive);
        // The two-second wait ends at 5 because no frame falls between.
        Assert.Equal(5.0, resumedAt, 5);
        Assert.Equal(rt.Clock.StartWallClock.AddSeconds(5), rt.Clock.Now);
    }
}
