/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline, and how it loops,
 * is killed and is owned by a runtime. Most tests build a fixture, chain children onto a sequence,
 * step frames by hand with Advance and then compare node values and callback logs with figures
 * worked out from the timeline. Linear easing is set wherever a value is read partway, so the
 * expected number is simply the elapsed share of the move. Sequences without a target find their
 * runtime through EngineRuntime.Current, which the fixture sets, so the fixture has to exist
 * first.
 */
using System.Numerics;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Animation;

public class SequenceTests
{
    [Fact]
    public void AppendChainsFromThePreviousEndJoinRunsAlongsideAndCallbacksFireInOrder()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var group = node.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var log = new List<string>();
        var s = Sequence.Create()
            .Append(TweenAnchoredPosition.To(node, new Vector2(100, 0), 1).SetEase(Ease.Linear))
            .Join(TweenFade.To(group, 1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"moved {node.AnchoredPosition.X:0}"))
            .AppendInterval(0.5f)
            .Append(TweenAnchoredPosition.To(node, new Vector2(100, 50), 1).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .OnComplete(() => log.Add("done"));
        // 1 s move + 0.5 s interval + 1 s move. The joined fade ends inside the first move and
        // callbacks take no time, so neither adds to the length.
        Assert.Equal(2.5f, s.Duration);
        f.Advance(0.5);
        Assert.Equal(50f, node.AnchoredPosition.X, 3);
        Assert.Equal(1f, group.Alpha, 3);
        // Now at 2.0 s. The second move began at 1.5 s, so it is half done and Y is 25 of 50.
        f.Advance(1.5);
        // The second move read its start (100, 0) when the timeline reached it.
        Assert.Equal(100f, node.AnchoredPosition.X, 3);
        Assert.Equal(25f, node.AnchoredPosition.Y, 3);
        f.Advance(1.0);
        Assert.Equal(new Vector2(100, 50), node.AnchoredPosition);
        // "quarter" was added last but sits at 0.25 s, so time on the timeline decides the order,
        // not the order of the calls.
        Assert.Equal(["quarter", "moved 100", "done"], log);
        Assert.False(s.IsActive);
        Assert.Equal(0, f.Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// The later child is inserted first, and a single 5 s tick passes both. Each child must still
    /// reach its end in timeline order: "second from 90" shows that the rotation was already at its
    /// final value when that callback ran.
    /// </summary>
    [Fact]
    public void InsertPlacesAtATimeAndOneBigStepStillPlaysEveryChildInOrder()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var completes = new List<string>();
        Sequence.Create()
            .Insert(1f, TweenRotation.To(node, 90, 0.5f).OnComplete(() => completes.Add($"second from {node.Rotation:0}")))
            .Insert(0f, TweenRotation.To(node, 45, 0.5f).OnComplete(() => completes.Add("first")));
        f.Runtime.Tick(5);
        Assert.Equal(90f, node.Rotation, 3);
        Assert.Equal(["first", "second from 90"], completes);
    }

    /// <summary>
    /// One round lasts 2 s. At 2.5 s Restart is 0.5 s into the first move again (5), while Yoyo has
    /// come back 0.5 s from 20 (15). At 4.0 s Yoyo is back at 0 and has passed the callback a
    /// second time, at 3 s.
    /// </summary>
    public static TheoryData<LoopType, double, float, int> SequenceLoops => new()
    {
        // Two 1 s moves 0 → 10 → 20 (linear) with a callback between, two rounds: value and callbacks seen.
        { LoopType.Restart, 2.5, 5f, 1 },
        { LoopType.Restart, 3.5, 15f, 2 },
        { LoopType.Yoyo, 2.5, 15f, 1 },
        { LoopType.Yoyo, 4.0, 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(SequenceLoops))]
    public void SequencesLoopByRewindingOrPlayingBackwards(LoopType type, double seconds, float expected, int expectedMarks)
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var marks = 0;
        Sequence.Create()
            .Append(TweenRotation.To(node, 10, 1).SetEase(Ease.Linear))
            .AppendCallback(() => marks++)
            .Append(TweenRotation.To(node, 20, 1).SetEase(Ease.Linear))
            .SetLoops(2, type);
        f.Advance(seconds, frame: 0.05);
        Assert.Equal(expected, node.Rotation, 3);
        Assert.Equal(expectedMarks, marks); // the middle callback fires each time the timeline passes it
    }

    /// <summary>
    /// Killed at 0.5 s of 1 s: a plain kill leaves the scale at 0.5 and runs no completion, while
    /// completing jumps to 1 and completes both the child and the sequence once.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillingASequenceStopsOrCompletesAllOfIt(bool complete, float scale, int completed)
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var done = 0; var childDone = 0;
        node.Scale = Vector2.Zero;
        var s = Sequence.Create()
            .Append(TweenScale.To(node, 1f, 1).SetEase(Ease.Linear).OnComplete(() => childDone++))
            .OnComplete(() => done++);
        f.Advance(0.5);
        s.Kill(complete);
        // Runs past the normal end, to show that nothing moves or completes after the kill.
        f.Advance(1);
        Assert.Equal(scale, node.Scale.X, 3);
        Assert.Equal(completed, done);
        Assert.Equal(completed, childDone);
    }

    /// <summary>
    /// The sequence has no target of its own here; the link to the node comes through its child.
    /// The node goes at 0.2 s, before the callback due at 1 s, which must then stay silent.
    /// </summary>
    [Fact]
    public void DestroyingANodeAChildAnimatesKillsTheSequence()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var fired = false;
        var s = Sequence.Create()
            .Append(TweenScale.To(node, 2f, 1))
            .AppendCallback(() => fired = true);
        f.Advance(0.2);
        node.Destroy();
        f.Advance(1);
        Assert.True(s.IsKilled);
        Assert.False(fired);
    }

    /// <summary>
    /// The only child animates another node, so just SetTarget ties the sequence to this one. No
    /// frame runs after Destroy, so the kill has to happen within that call.
    /// </summary>
    [Fact]
    public void ASequenceTargetingANodeDiesWithItEvenWhenItsTweensAnimateOthers()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var s = Sequence.Create().SetTarget(node);
        s.Append(TweenRotation.To(f.NewNode("other"), 90, 1));
        Assert.Same(f.Runtime.Tweens, s.Runner);
        node.Destroy();
        Assert.True(s.IsKilled);
    }

    /// <summary>
    /// Both tasks set Current and start 200 tweens side by side. If the setting leaked from one
    /// task to the other, the two counts would drift from 200 each.
    /// </summary>
    [Fact]
    public async Task TargetlessTweensGoToTheRuntimeOfTheirOwnFlowOfWork()
    {
        var fixtures = new[] { new TweenFixture(), new TweenFixture() };
        await Task.WhenAll(fixtures.Select(f => Task.Run(() =>
        {
            EngineRuntime.Current = f.Runtime;
            float v = 0;
            for (var i = 0; i < 200; i++) Tween.To(() => v, x => v = x, 1, 1);
        })));
        Assert.All(fixtures, f => Assert.Equal(200, f.Runtime.Tweens.ActiveCount));
    }

    /// <summary>
    /// Appending hands the child over to one sequence, so a second Append of it throws. After the
    /// first frames the timeline can no longer be extended either.
    /// </summary>
    [Fact]
    public void ChildrenCannotBeSharedAndASequenceIsFixedOnceItPlays()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var child = TweenScale.To(node, 2f, 1);
        var s = Sequence.Create().Append(child);
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(child));
        f.Advance(0.1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1));
        // The child is driven by the sequence only: the runner does not move it a second time.
        Assert.Equal(1, f.Runtime.Tweens.ActiveCount);
    }
}
