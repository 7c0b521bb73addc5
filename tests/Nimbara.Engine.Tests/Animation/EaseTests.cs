/*
 * Checks the easing curves, which map a tween's progress from 0 to 1 to the share of the change
 * applied so far. Most tests call EaseCurve.Evaluate directly, for end points, known values and
 * symmetry. The last one runs real tweens on a fixture's clock, to show that the chosen curve
 * reaches the animated value.
 */
using Nimbara.Engine.Animation;

namespace Nimbara.Engine.Tests.Animation;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndStaysNearTheRange(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f), 5);
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var v = EaseCurve.Evaluate(ease, t);
            Assert.False(float.IsNaN(v));
            Assert.InRange(v, -0.4f, 1.4f); // back and elastic overshoot a little
        }
    }

    /// <summary>
    /// InOutCubic at 0.75, for example, is 1 - 4 × 0.25³ = 0.9375, and InBounce at 0.5 is 1 -
    /// 0.765625, the mirror of OutBounce.
    /// </summary>
    [Theory]
    // Known points of the standard curves.
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void CurvesPassTheirKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 1e-4f);

    [Fact]
    public void InAndOutCurvesMirrorEachOther()
    {
        // An in curve is its out curve turned half round: InQuad at 0.25 is 0.0625, and 1 -
        // OutQuad(0.75) = 1 - 0.9375 gives the same.
        var pairs = new[] { (Ease.InQuad, Ease.OutQuad), (Ease.InCubic, Ease.OutCubic), (Ease.InBack, Ease.OutBack),
            (Ease.InElastic, Ease.OutElastic), (Ease.InBounce, Ease.OutBounce), (Ease.InSine, Ease.OutSine), (Ease.InExpo, Ease.OutExpo) };
        foreach (var (inEase, outEase) in pairs)
            for (var t = 0f; t <= 1f; t += 0.05f)
                Assert.Equal(1f - EaseCurve.Evaluate(outEase, 1f - t), EaseCurve.Evaluate(inEase, t), 1e-4f);
    }

    [Fact]
    public void ATweenFollowsItsEaseAndTheDefaultIsOutQuad()
    {
        var f = new TweenFixture();
        var node = f.NewNode();
        var eased = TweenRotation.To(node, 100, 1).SetEase(Ease.InCubic);
        float custom = 0;
        // A custom ease is a plain function of progress. This one jumps to the end at the halfway
        // point, so 0.5 s already gives the full 100.
        Tween.To(node, () => custom, v => custom = v, 100, 1).SetEase(t => t < 0.5f ? 0 : 1);
        float plain = 0;
        var byDefault = Tween.To(node, () => plain, v => plain = v, 100, 1);
        f.Advance(0.5);
        // Halfway, InCubic gives 0.5³ = 0.125 of 100 degrees; the untouched tween gives 75 below,
        // as OutQuad does at 0.5.
        Assert.Equal(12.5f, node.Rotation, 3);
        Assert.Equal(100f, custom, 3);
        Assert.Equal(Ease.OutQuad, byDefault.Ease);
        Assert.Equal(75f, plain, 3);
        Assert.Equal(Ease.InCubic, eased.Ease);
    }
}
