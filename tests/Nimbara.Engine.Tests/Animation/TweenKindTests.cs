/*
 * Runs the same start, progress, completion and kill checks over each kind of tween, then covers
 * start values, punches, node destruction, KillAll and failing callbacks. StartKind builds a tween
 * by name and returns a reader for the animated value, so the theories need not know which
 * property moves. Each kind runs from 0 to 10 in one linear second, which makes the expected value
 * ten times the elapsed seconds. Readers return NaN when a part that must stay put has changed,
 * and that fails the comparison in the test.
 */
using System.Numerics;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Animation;

public class TweenKindTests
{
    /// <summary>
    /// Each name selects a case in StartKind, and "color" is handled by its default branch. A new
    /// kind needs its own case as well as a name here, or it would run as a color tween.
    /// </summary>
    public static TheoryData<string> Kinds => ["fade", "fade image", "scale", "position", "positionX", "size", "rotation", "scroll", "float", "vector", "color"];

    /// <summary>Starts one kind of tween from 0 to 10 (per component) over 1 s, linear; returns a reader of the value.</summary>
    private static Func<float> StartKind(string kind, TweenFixture f, out Tween tween)
    {
        var node = f.NewNode();
        // The lambdas below capture these locals, so the tween writes and the returned reader
        // reads the same variable after this method has returned.
        float scroll = 0, value = 0; var vec = Vector2.Zero; var col = new Color(0, 0, 0, 0);
        switch (kind)
        {
            case "fade":
                var g = node.AddComponent<CanvasGroup>(); g.Alpha = 0;
                tween = TweenFade.To(g, 10, 1).SetEase(Ease.Linear); return () => g.Alpha;
            case "fade image":
                var image = node.AddComponent<Image>(); image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
                tween = TweenFade.To(image, 10, 1).SetEase(Ease.Linear);
                // Compares the color with its alpha set to 0, so only red, green and blue count. A
                // fade that touched them would give NaN instead of the alpha.
                return () => image.Color with { A = 0 } == new Color(0.2f, 0.4f, 0.6f, 0f) ? image.Color.A : float.NaN;
            case "scale":
                node.Scale = Vector2.Zero;
                // The two axes have different ends, 10 and 20, so Y must be twice X at each
                // reading, for example 5 and 10 halfway. Otherwise the reader gives NaN.
                tween = TweenScale.To(node, new Vector2(10, 20), 1).SetEase(Ease.Linear); return () => node.Scale.X * (node.Scale.Y == node.Scale.X * 2 ? 1 : float.NaN);
            case "position":
                tween = TweenAnchoredPosition.To(node, new Vector2(10, 10), 1).SetEase(Ease.Linear); return () => node.AnchoredPosition.Y;
            case "positionX":
                node.AnchoredPosition = new Vector2(0, 7);
                // Y starts at 7 and must still be 7, which shows that ToX writes the X part alone.
                tween = TweenAnchoredPosition.ToX(node, 10, 1).SetEase(Ease.Linear); return () => node.AnchoredPosition.Y == 7 ? node.AnchoredPosition.X : float.NaN;
            case "size":
                node.SizeDelta = Vector2.Zero;
                tween = TweenSize.To(node, new Vector2(10, 10), 1).SetEase(Ease.Linear); return () => node.Size.X;
            case "rotation":
                tween = TweenRotation.To(node, 10, 1).SetEase(Ease.Linear); return () => node.Rotation;
            case "scroll":
                // The node serves as the target only; the value itself passes through the getter
                // and setter.
                tween = TweenScroll.To(node, () => scroll, v => scroll = v, 10, 1).SetEase(Ease.Linear); return () => scroll;
            case "float":
                tween = Tween.To(node, () => value, v => value = v, 10, 1).SetEase(Ease.Linear); return () => value;
            case "vector":
                tween = Tween.To(node, () => vec, v => vec = v, new Vector2(10, 10), 1).SetEase(Ease.Linear); return () => vec.X;
            default:
                tween = Tween.To(node, () => col, v => col = v, new Color(10, 10, 10, 10), 1).SetEase(Ease.Linear); return () => col.G;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindMovesFromStartToEndOverItsDuration(string kind)
    {
        var f = new TweenFixture();
        var read = StartKind(kind, f, out var tween);
        var completed = 0;
        tween.OnComplete(() => completed++);
        // Halfway through the second gives 5. The next 0.6 s runs to 1.1 s, past the end, so the
        // value must stop at 10 and the completion must not repeat.
        f.Advance(0.5);
        Assert.Equal(5f, read(), 3);
        Assert.True(tween.IsPlaying);
        f.Advance(0.6);
        Assert.Equal(10f, read(), 4);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Runtime.Tweens.ActiveCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KillStopsWhereItIsAndKillWithCompleteJumpsToTheEnd(string kind)
    {
        // Each round gets its own fixture, so the tween and counters of the first cannot affect
        // the second.
        foreach (var complete in new[] { false, true })
        {
            var f = new TweenFixture();
                var read = StartKind(kind, f, out var tween);
            var completed = 0; var killed = 0;
            tween.OnComplete(() => completed++).OnKill(() => killed++);
            f.Advance(0.3);
            // At 0.3 s the value is 3. A plain kill keeps it there through the next 0.5 s; with
            // complete it goes to 10 and OnComplete runs. OnKill runs once in both cases.
            tween.Kill(complete);
            f.Advance(0.5);
            Assert.Equal(complete ? 10f : 3f, read(), 3);
            Assert.Equal(complete ? 1 : 0, completed);
            Assert.Equal(1, killed);
            Assert.False(tween.IsActive);
        }
    }

    [Fact]
    public void FromShowsTheStartAtOnceAndRelativeAddsToTheStart()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        TweenScale.To(node, 1f, 0.4f).From(new Vector2(0.6f));
        // Checked before any frame has run: From writes the start value during the call.
        Assert.Equal(new Vector2(0.6f), node.Scale);
        node.AnchoredPosition = new Vector2(100, 0);
        // Relative makes the end 100 + 50 = 150. The start must be set before the tween begins,
        // because the offset is added to it.
        TweenAnchoredPosition.To(node, new Vector2(50, 0), 1).SetRelative().SetEase(Ease.Linear);
        f.Advance(1.0);
        Assert.Equal(new Vector2(150, 0), node.AnchoredPosition);
        Assert.Equal(Vector2.One, node.Scale);
    }

    [Fact]
    public void TheStartValueIsReadWhenPlayBeginsAfterTheDelay()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        // Play begins at 0.5 s, when the rotation is already 50. Half a second later it is halfway
        // from 50 to 100, which is 75; a start read at creation, from 0, would give 50.
        TweenRotation.To(node, 100, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        f.Advance(0.2);
        node.Rotation = 50; // moved before the tween begins
        f.Advance(0.3 + 0.5);
        Assert.Equal(75f, node.Rotation, 3);
    }

    [Fact]
    public void PunchSwingsAroundTheRestingValueAndEndsThere()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var punch = Punch.Scale(node, new Vector2(0.2f), 0.5f, vibrato: 5, elasticity: 0.5f);
        var seen = new List<float>();
        // Records the scale at each update, because the swing is over by the time the final value
        // can be checked.
        punch.OnUpdate(() => seen.Add(node.Scale.X));
        f.Advance(0.6);
        Assert.Equal(Vector2.One, node.Scale);
        // The resting scale is 1 and the punch is 0.2, so the peak may come close to 1.2 but not
        // pass it.
        Assert.InRange(seen.Max(), 1.15f, 1.2f);
        // Swings back past rest, but only half as far as elasticity 0.5 allows.
        Assert.InRange(seen.Min(), 0.9f, 0.99f);
        Assert.False(punch.IsActive);
    }

    /// <summary>
    /// The parent is destroyed while the tweens belong to its child, one through a component and
    /// one through the node itself. Both must die with it, and the tween on the unrelated node must
    /// run to its end.
    /// </summary>
    [Fact]
    public void DestroyingTheTargetNodeKillsItsTweensWithoutCompleting()
    {
        var f = new TweenFixture();
        var parent = f.NewNode("parent");
        var child = parent.CreateChild("child");
        var group = child.AddComponent<CanvasGroup>();
        var completed = false;
        var fade = TweenFade.To(group, 0, 1).OnComplete(() => completed = true);
        // A failing kill callback must not stop the destruction.
        var move = TweenAnchoredPosition.To(child, new Vector2(5, 5), 1).OnKill(() => throw new InvalidOperationException("boom"));
        var otherNode = f.NewNode("other");
        var other = TweenRotation.To(otherNode, 90, 1);
        f.Advance(0.1);
        parent.Destroy();
        Assert.True(fade.IsKilled);
        Assert.True(move.IsKilled);
        Assert.True(child.IsDestroyed && parent.IsDestroyed);
        Assert.False(completed);
        Assert.True(other.IsActive);
        f.Advance(1);
        Assert.Equal(90f, otherNode.Rotation, 3);
    }

    [Fact]
    public void KillAllOfANodeKillsTweensOfItAndOfItsComponentsOnly()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var group = node.AddComponent<CanvasGroup>();
        var other = f.NewNode("other");
        var a = TweenScale.To(node, 2f, 1);
        var b = TweenFade.To(group, 0, 1);
        var c = TweenScale.To(other, 2f, 1);
        Assert.True(Tween.IsTweening(node));
        // Asking for the component kills b alone and completes it, so the alpha jumps to 0.
        Assert.Equal(1, Tween.KillAll(group, complete: true));
        Assert.Equal(0f, group.Alpha);
        Assert.False(Tween.IsTweening(group));
        // b is already gone by now, so the count of 1 is a.
        Assert.Equal(1, Tween.KillAll(node));
        Assert.False(Tween.IsTweening(node));
        Assert.True(Tween.IsTweening(other));
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.True(c.IsActive);
    }

    /// <summary>
    /// Both tweens act on the same node. The exception kills the one whose callback threw, and the
    /// other still covers its 90 degrees in 0.5 s, so the failure neither ends the frame loop nor
    /// spreads by node.
    /// </summary>
    [Fact]
    public void AFailingCallbackStopsOnlyItsTween()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var bad = TweenScale.To(node, 2f, 1).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = TweenRotation.To(node, 90, 0.5f).SetEase(Ease.Linear);
        f.Advance(0.5);
        Assert.True(bad.IsKilled);
        Assert.Equal(90f, node.Rotation, 3);
    }
}
