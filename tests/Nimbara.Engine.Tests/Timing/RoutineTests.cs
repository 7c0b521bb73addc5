/*
 * Pins down when routines resume, relative to the clock, to the frame's other passes and to each
 * other, and how they end. The tests start iterators on a RoutineHost, step the runtime by hand
 * with fixed deltas, and compare a log of frame numbers. StartRoutine runs an iterator up to its
 * first wait during the call, in frame 0 if nothing has ticked yet; later steps come from Tick.
 * Within a frame the routine pass comes before the tween pass, and end-of-frame waits resume after
 * both.
 */
using System.Collections;
using Nimbara.Engine.Animation;

namespace Nimbara.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// The wait is handed to the runtime as it is, null included, so one iterator serves all the
    /// wait kinds.
    /// </summary>
    private static IEnumerator Record(List<string> log, EngineRuntime rt, object? wait, string name = "done")
    {
        log.Add("start");
        yield return wait;
        log.Add($"{name} {rt.Clock.FrameCount} {rt.Clock.RealTime:0.00}");
    }

    /// <summary>
    /// At scale 0.5 a 0.1 s frame adds 0.05 s of game time, so a 0.5 s wait takes 10 frames. At
    /// scale 0 it never ends, which the empty string marks, while a real-time wait still ends. The
    /// conditions turn at 0.35 s, between frames, so they are noticed in frame 4.
    /// </summary>
    public static TheoryData<string, float, string> Waits => new()
    {
        // wait, time scale, frame and real time when the routine goes on (frames of 0.1 s)
        { "frame", 1f, "done 1 0.10" },
        { "seconds", 1f, "done 5 0.50" },
        { "seconds", 0.5f, "done 10 1.00" },
        { "seconds", 0f, "" },
        { "realtime", 0f, "done 3 0.30" },
        { "until", 1f, "done 4 0.40" },
        { "while", 1f, "done 4 0.40" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeAgainstTheClock(string wait, float timeScale, string expected)
    {
        var (rt, host) = TimingFixture.NewRuntime();
        rt.Clock.TimeScale = timeScale;
        object? what = wait switch
        {
            "frame" => null,
            "seconds" => new WaitForSeconds(0.5f),
            "realtime" => new WaitForSecondsRealtime(0.3f),
            "until" => new WaitUntil(() => rt.Clock.RealTime >= 0.35),
            _ => new WaitWhile(() => rt.Clock.RealTime < 0.35),
        };
        var log = new List<string>();
        host.StartRoutine(Record(log, rt, what));
        Assert.Equal(["start"], log); // runs to its first wait at once
        // Twelve frames make 1.2 s, beyond the slowest expected resume at 1.00 s.
        for (var i = 0; i < 12; i++) rt.Tick(0.1);
        Assert.Equal(expected == "" ? ["start"] : ["start", expected], log);
    }

    [Fact]
    public void EndOfFrameResumesAfterThisFramesTweensAndLayout()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        var seen = new List<string>();
        IEnumerator Body()
        {
            var t = TweenRotation.To(host.Node, 90, 0.1f).SetEase(Ease.Linear);
            yield return null;                       // frame 1, routine pass: the tween has not moved yet
            seen.Add($"frame {rt.Clock.FrameCount}: {host.Node.Rotation:0}");
            yield return WaitForEndOfFrame.Instance; // same frame, after the tween pass
            seen.Add($"end of frame {rt.Clock.FrameCount}: {host.Node.Rotation:0}");
            yield return WaitForEndOfFrame.Instance; // waits for the next frame's end
            seen.Add($"end of frame {rt.Clock.FrameCount}");
        }
        host.StartRoutine(Body());
        // Each tick is half of the tween's 0.1 s, so one tween pass turns the node by 45 degrees.
        rt.Tick(0.05);
        rt.Tick(0.05);
        Assert.Equal(["frame 1: 0", "end of frame 1: 45", "end of frame 2"], seen);
    }

    [Fact]
    public void NestedIteratorsRunAtOnceAndRoutinesAndTweensAreWaitedFor()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner {rt.Clock.FrameCount}");
            yield return new WaitForSeconds(0.2f);
            log.Add($"inner done {rt.Clock.FrameCount}");
        }
        IEnumerator Outer()
        {
            // A yielded iterator runs as part of this routine, so Outer goes on in the same frame
            // in which Inner ends, frame 2.
            yield return Inner();
            log.Add($"after inner {rt.Clock.FrameCount}");
            // Here Inner is a routine of its own. It ends in frame 4, and the one waiting for it
            // goes on a frame later, in frame 5.
            yield return host.StartRoutine(Inner());
            log.Add($"after routine {rt.Clock.FrameCount}");
            // The tween starts in frame 5's routine pass, moves in the tween passes of frames 5, 6
            // and 7, and is found finished by the routine pass of frame 8.
            yield return TweenScale.To(host.Node, 2f, 0.3f);
            log.Add($"after tween {rt.Clock.FrameCount} {host.Node.Scale.X:0.0}");
        }
        host.StartRoutine(Outer());
        for (var i = 0; i < 12; i++) rt.Tick(0.1);
        Assert.Equal(["inner 0", "inner done 2", "after inner 2", "inner 2", "inner done 4", "after routine 5",
            "after tween 8 2.0"], log);
    }

    [Theory]
    [InlineData("stop", true)]
    [InlineData("stop itself", true)]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    [InlineData("disable component", false)]
    public void StoppingEndsTheRoutineAndRunsItsFinallyBlocks(string how, bool stops)
    {
        var (rt, host) = TimingFixture.NewRuntime();
        var steps = 0; var cleaned = 0;
        Routine? self = null;
        IEnumerator Inner()
        {
            // The third step comes in the second tick, after StartRoutine has returned, so self is
            // already set. The stop is called from inside the running step, which still goes on to
            // its yield; no fourth step may follow.
            try { while (true) { steps++; if (how == "stop itself" && steps == 3) host.StopRoutine(self); yield return null; } }
            finally { cleaned++; }
        }
        IEnumerator Body()
        {
            try { yield return Inner(); }
            finally { cleaned++; }
        }
        self = host.StartRoutine(Body());
        rt.Tick(0.1);
        switch (how)
        {
            case "stop": host.StopRoutine(self); break;
            // Switching the node back on at once must not revive the routine that switching it off
            // ended.
            case "deactivate": host.Node.SetActive(false); host.Node.SetActive(true); break;
            case "destroy": host.Node.Destroy(); break;
            case "disable component": host.Enabled = false; break;
        }
        for (var i = 0; i < 5; i++) rt.Tick(0.1);
        Assert.Equal(!stops, self.IsRunning);
        // Two blocks run on a stop, one in Inner and one in Body, so ending the outer routine must
        // also unwind the iterator nested in it.
        Assert.Equal(stops ? 2 : 0, cleaned);
        // One step runs in StartRoutine and one in the first tick, giving 2 for a stop from
        // outside. With the component merely disabled, the five further ticks bring it to 7.
        Assert.Equal(stops ? (how == "stop itself" ? 3 : 2) : 7, steps);
    }

    [Fact]
    public void AFailingRoutineStopsAloneAndOneStartedDuringThePassWaitsForTheNextFrame()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        var log = new List<string>();
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Late() { log.Add($"late {rt.Clock.FrameCount}"); yield return null; log.Add($"late again {rt.Clock.FrameCount}"); }
        IEnumerator Starter() { yield return null; host.StartRoutine(Late()); }
        var failing = host.StartRoutine(Failing());
        // Started after the failing routine, so it also shows that the exception does not keep
        // others from running.
        host.StartRoutine(Starter());
        rt.Tick(0.1);
        rt.Tick(0.1);
        Assert.False(failing.IsRunning);
        // Late takes its first step inside frame 1's pass, when Starter starts it, and must not be
        // stepped a second time in that same pass.
        Assert.Equal(["late 1", "late again 2"], log);
        Assert.Equal(0, rt.Routines.Count);
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<string> Log = [];
        protected internal override void Update()
        {
            // The frame check makes Update start the routine once, in the middle of the run, not
            // on each frame.
            if (Runtime!.Clock.FrameCount != 2) return;
            StartRoutine(Body());
        }
        private IEnumerator Body()
        {
            Log.Add($"started {Runtime!.Clock.FrameCount}");
            yield return null;
            Log.Add($"one frame later {Runtime!.Clock.FrameCount}");
        }
    }

    [Fact]
    public void ARoutineStartedInAnUpdateWaitsForTheNextFrameNotThisFramesRoutinePass()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        var starter = host.Node.AddComponent<StartsInUpdate>();
        for (var i = 0; i < 4; i++) rt.Tick(0.1);
        // Update comes before the routine pass, so without a rule against it the new routine would
        // take its second step in frame 2 as well.
        Assert.Equal(["started 2", "one frame later 3"], starter.Log);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveNode()
    {
        var (rt, host) = TimingFixture.NewRuntime();
        host.Node.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var r = host.StartRoutine(Body());
        // The caller still gets a Routine object to ask, not null, but it has never run.
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.Equal(0, rt.Routines.Count);
    }
}
