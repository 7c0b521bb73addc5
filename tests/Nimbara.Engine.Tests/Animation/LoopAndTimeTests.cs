/*
 * Checks how tweens behave over time: loops, delays, time scale, pausing, restarting, and tweens
 * made while others run. Each test creates a TweenFixture, starts tweens on it and moves its clock
 * by hand, so every expected value follows from duration and elapsed seconds. Linear easing is
 * used wherever a value is read partway, which keeps that sum simple. The fixture must come first,
 * since tweens without a target run on the current runtime.
 */
using Nimbara.Engine.Animation;

namespace Nimbara.Engine.Tests.Animation;

public class LoopAndTimeTests
{
    /// <summary>
    /// Yoyo runs every second round backwards: at 1.25 s the value is 10 - 2.5 = 7.5, and after 101
    /// whole rounds the next one runs backwards too. Incremental starts each round where the last
    /// ended, so 2.5 s gives 10 + 10 + 5.
    /// </summary>
    public static TheoryData<int, LoopType, double, float, bool> Loops => new()
    {
        // loops, type, seconds played (1 s rounds, linear 0 → 10), value then, still active
        { 3, LoopType.Restart, 1.25, 2.5f, true },
        { 3, LoopType.Restart, 3.5, 10f, false },
        { 2, LoopType.Yoyo, 1.25, 7.5f, true },
        { 2, LoopType.Yoyo, 2.5, 0f, false },   // an even number of yoyo rounds ends back at the start
        { 3, LoopType.Yoyo, 3.5, 10f, false },
        { 3, LoopType.Incremental, 2.5, 25f, true },
        { 3, LoopType.Incremental, 4, 30f, false },
        { -1, LoopType.Restart, 100.25, 2.5f, true },
        { -1, LoopType.Yoyo, 101.25, 7.5f, true },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsReplayRestartOrReturnAndEndlessNeverEnds(int loops, LoopType type, double seconds, float expected, bool active)
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var completed = 0;
        var rounds = 0;
        var t = TweenRotation.To(node, 10, 1).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => rounds++).OnComplete(() => completed++);
        f.Advance(seconds, frame: 0.05);
        Assert.Equal(expected, node.Rotation, 3);
        Assert.Equal(active, t.IsActive);
        Assert.Equal(active ? 0 : 1, completed);
        // The last round counts as a step too, so 3 loops played for 4 s give min(4, 3) = 3. The
        // tiny addend keeps a time just under a whole second from losing a round.
        Assert.Equal(Math.Min((int)Math.Floor(seconds + 1e-9), loops < 0 ? int.MaxValue : loops), rounds);
    }

    [Fact]
    public void KillWithCompleteOnAnEndlessLoopFinishesTheCurrentRound()
    {
        var f = new TweenFixture();
        var spinner = f.NewNode();
        var completed = false;
        var spin = TweenRotation.To(spinner, 360, 1.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completed = true);
        f.Advance(2.0);
        // At 2.0 s the second 1.5 s round is a third done, at 120 degrees; completing jumps to
        // that round's end and fires OnComplete, which an endless loop does not reach by itself.
        spin.Kill(complete: true);
        Assert.Equal(360f, spinner.Rotation, 3);
        Assert.True(completed);
    }

    [Fact]
    public void ADelayHoldsTheTweenAndItsStartCallback()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var started = 0;
        var t = TweenRotation.To(node, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        f.Advance(0.4);
        Assert.Equal(0f, node.Rotation);
        Assert.Equal(0, started);
        Assert.False(t.IsPlaying);
        // One second in all, less the 0.5 s delay, leaves half the tween: 5 of 10.
        f.Advance(0.6);
        Assert.Equal(1, started);
        Assert.Equal(5f, node.Rotation, 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 5f)]
    [InlineData(false, 0.5f, 2.5f)]
    [InlineData(true, 2f, 5f)]
    public void RealTimeTweensIgnoreTheTimeScaleAndGameTimeOnesFollowIt(bool realTime, float timeScale, float expected)
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        f.Runtime.Clock.TimeScale = timeScale;
        TweenRotation.To(node, 10, 1).SetEase(Ease.Linear).SetRealTime(realTime);
        f.Advance(0.5);
        Assert.Equal(expected, node.Rotation, 3);
    }

    [Fact]
    public void PauseHoldsAndPlayResumesRestartReplaysFromTheStart()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var t = TweenRotation.To(node, 10, 1).SetEase(Ease.Linear);
        f.Advance(0.3);
        t.Pause();
        f.Advance(0.5);
        Assert.Equal(3f, node.Rotation, 3);
        t.Play();
        f.Advance(0.2);
        Assert.Equal(5f, node.Rotation, 3);
        // Restart puts the start value back at once, before another frame runs.
        t.Restart();
        Assert.Equal(0f, node.Rotation, 3);
        f.Advance(0.1);
        Assert.Equal(1f, node.Rotation, 3);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(-1, LoopType.Restart, 10f)] // endless rounds of no length would never end: played once
    public void AZeroDurationTweenLandsOnItsEndOnTheNextFrame(int loops, LoopType type, float expected)
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var done = false;
        // With no length to play, the value is where the last round would end: two yoyo rounds
        // finish back at 0.
        TweenRotation.To(node, 10, 0).SetLoops(loops, type).OnComplete(() => done = true);
        f.Runtime.Tick(0.01);
        Assert.Equal(expected, node.Rotation);
        Assert.True(done);
    }

    [Fact]
    public void ALaterTweenOnTheSameValueWinsAndOneMadeInACallbackStartsNextFrame()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        TweenRotation.To(node, 10, 1).SetEase(Ease.Linear);
        TweenRotation.To(node, -10, 1).SetEase(Ease.Linear);
        f.Advance(0.5);
        // The second read its start after the first had moved one frame (0.1°); it wins from then on.
        Assert.Equal(-4.95f, node.Rotation, 3);
        Tween? follow = null;
        TweenScale.To(node, 2f, 0.1f).OnComplete(() => follow = TweenScale.To(node, 1f, 0.1f).SetEase(Ease.Linear));
        f.Advance(0.1);
        Assert.NotNull(follow);
        // The new tween has not used any of the frame that created it, so the 0.05 s tick takes it
        // exactly halfway from 2 to 1.
        Assert.Equal(0f, follow!.Elapsed);
        f.Runtime.Tick(0.05);
        Assert.Equal(1.5f, node.Scale.X, 3);
    }

    [Fact]
    public void AnEndlessLoopCanBeToldToStopAtTheEndOfItsRound()
    {
        var f = new TweenFixture();
        var spinner = f.NewNode();
        var hidden = false;
        var spin = TweenRotation.To(spinner, -360, 1.5f).SetEase(Ease.Linear).SetLoops(-1);
        f.Advance(2.0);
        // One round is complete at 2.0 s, so the limit becomes 2 and the spin ends at 3.0 s: still
        // running at 2.5, finished by 3.1.
        spin.SetLoops(spin.CompletedLoops + 1).OnComplete(() => hidden = true);
        f.Advance(0.5);
        Assert.False(hidden);
        f.Advance(0.6);
        Assert.True(hidden);
        Assert.Equal(-360f, spinner.Rotation, 3);
    }

    [Fact]
    public void ACompletedTweenRestartsAndTargetlessOnesRunOnTheCurrentRuntime()
    {
        var f = new TweenFixture(); // current for this test's flow
        float value = 0; var calls = 0;
        var t = Tween.To(() => value, v => value = v, 10, 0.5f).SetEase(Ease.Linear);
        var s = Sequence.Create().AppendInterval(0.2f).AppendCallback(() => calls++);
        f.Advance(0.6);
        Assert.Equal(10f, value);
        Assert.Equal(1, calls);
        Assert.False(s.IsActive);
        // A finished tween becomes active again when restarted, which is why the count at the end
        // is 1; the sequence stays finished.
        t.Restart();
        Assert.Equal(0f, value);
        f.Advance(0.25);
        Assert.Equal(5f, value, 3);
        Assert.Equal(1, f.Runtime.Tweens.ActiveCount);
    }
}
