/*
 * Checks that nested canvas groups multiply their alphas down to a drawn image, and that a group
 * can opt out of its parents' alpha.
 */
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class OpacityTests
{
    [Theory]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.8f, true, 0.8f)]
    [InlineData(0f, 1f, false, 0f)]
    public void GroupsMultiplyDownTheTree(float outer, float inner, bool innerIgnoresParents, float expected)
    {
        var s = new TestScreen();
        var panel = s.Place("Panel", 0, 0, 500, 500);
        panel.AddComponent<CanvasGroup>().Alpha = outer;
        var row = TestScreen.Place(panel, "Row", 0, 0, 200, 200);
        // With 0.5 outside and 0.5 inside the icon gets 0.25, but a group that ignores its parents
        // keeps its own 0.8.
        var g = row.AddComponent<CanvasGroup>(); g.Alpha = inner; g.IgnoreParentGroups = innerIgnoresParents;
        var icon = TestScreen.Place(row, "Icon", 0, 0, 50, 50);
        icon.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        s.Host.RunFrames();

        Assert.Equal(expected, s.Host.Opacity(icon), 3);
        var drawn = s.Host.LastFrame.Commands.OfType<DrawSprite>().Select(d => d.Color.A).ToList();
        // A fully transparent subtree is not drawn at all.
        if (expected <= 0.001f) Assert.Empty(drawn);
        else Assert.Equal(expected * 0.5f, Assert.Single(drawn), 3);
    }
}
