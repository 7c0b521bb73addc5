/*
 * Checks how layout groups, fitters and layout elements place and size child nodes. Parent builds
 * a 400 by 400 node with children of given sizes, a test adds layout components to it, and
 * RunFrames lets the layout happen. Box then turns each child's rectangle into a short string
 * measured from the parent's top-left corner, so an expected layout can be written as plain text.
 * Several tests change a setting and run frames again, to show that the layout follows the change.
 */
using System.Numerics;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A 400 × 400 parent at the canvas origin with children of the given sizes.</summary>
    private static (TestScreen s, Node parent, List<Node> kids) Parent(params (float w, float h)[] sizes)
    {
        var s = new TestScreen();
        var parent = s.Place("Parent", 0, 0, 400, 400);
        // Children are named K0, K1 and so on, and all start at the same corner, so any separation
        // seen later comes from the layout.
        var kids = sizes.Select((z, i) => TestScreen.Place(parent, $"K{i}", 0, 0, z.w, z.h)).ToList();
        return (s, parent, kids);
    }

    /// <summary>A child's rectangle as "x,top,w,h" measured from the parent's top-left corner.</summary>
    private static string Box(Node n)
    {
        var r = n.WorldRect;
        // World y grows upward, so the distance from the top is the parent's YMax less the child's
        // YMax. Numbers are rounded to one decimal.
        var parentTop = n.Parent!.WorldRect.YMax;
        return $"{r.X:0.#},{parentTop - r.YMax:0.#},{r.Width:0.#},{r.Height:0.#}";
    }

    /// <summary>
    /// Each name must match a case label in the test below exactly, since the name selects the
    /// setup.
    /// </summary>
    public static TheoryData<string, string[]> LinearCases => new()
    {
        { "vertical, own sizes, padding and spacing", ["20,20,100,100", "20,130,50,50"] },
        { "vertical, controlled and expanded", ["0,0,400,200", "0,200,400,200"] },
        { "vertical, flexible child takes the rest", ["0,0,400,340", "0,340,400,60"] },
        { "horizontal, centred", ["125,150,100,100", "225,175,50,50"] },
        { "horizontal, reversed", ["50,0,100,100", "0,0,50,50"] },
        { "vertical, short of space shrinks towards minimum", ["0,0,400,250", "0,250,400,150"] },
    };

    [Theory, MemberData(nameof(LinearCases))]
    public void LinearGroupsPlaceAndSizeTheirChildren(string scenario, string[] expected)
    {
        var (s, parent, kids) = Parent((100, 100), (50, 50));
        LinearLayoutGroup g;
        switch (scenario)
        {
            case "vertical, own sizes, padding and spacing":
                // The padding's first value is the left and its third the top. The second child's
                // top is therefore 20 + 100 + 10 = 130.
                g = parent.AddComponent<VerticalLayoutGroup>(); g.Padding = new RectOffset(20, 0, 20, 0); g.Spacing = 10; break;
            case "vertical, controlled and expanded":
                g = parent.AddComponent<VerticalLayoutGroup>();
                // With no layout elements, forced expansion shares the space equally: 400 / 2 =
                // 200 high each.
                g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = g.ChildForceExpandHeight = true; break;
            case "vertical, flexible child takes the rest":
                g = parent.AddComponent<VerticalLayoutGroup>();
                g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
                // The second child gets its preferred 60 and the flexible one takes what is left,
                // 400 - 60 = 340.
                kids[0].AddComponent<LayoutElement>().FlexibleHeight = 1;
                kids[1].AddComponent<LayoutElement>().PreferredHeight = 60;
                break;
            case "horizontal, centred":
                // The children are 150 wide together, so the row starts at (400 - 150) / 2 = 125.
                // Each is centred on its own in height: 150 for the 100-high child, 175 for the
                // 50-high one.
                g = parent.AddComponent<HorizontalLayoutGroup>(); g.ChildAlignment = TextAnchor.MiddleCenter; break;
            case "horizontal, reversed":
                // Reversal puts the last child first: K1 takes x 0 to 50 and K0 follows at 50.
                g = parent.AddComponent<HorizontalLayoutGroup>(); g.ReverseArrangement = true; break;
            case "vertical, short of space shrinks towards minimum":
                g = parent.AddComponent<VerticalLayoutGroup>();
                g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
                // Preferred heights add up to 500 and minimums to 300, with 400 available. Half of
                // the gap between them can be met, so each child gets its minimum plus half its
                // own difference: 200 + 50 = 250 and 100 + 50 = 150.
                var a = kids[0].AddComponent<LayoutElement>(); a.MinHeight = 200; a.PreferredHeight = 300;
                var b = kids[1].AddComponent<LayoutElement>(); b.MinHeight = 100; b.PreferredHeight = 200;
                break;
            // A name without a setup fails loudly here instead of comparing children that no group
            // has arranged.
            default: throw new ArgumentException(scenario);
        }
        s.Host.RunFrames();
        Assert.Equal(expected, kids.Select(Box).ToArray());
    }

    [Fact]
    public void ChangingALayoutSettingLaysOutAgain()
    {
        var (s, parent, kids) = Parent((100, 100), (50, 50));
        var g = parent.AddComponent<VerticalLayoutGroup>();
        g.ChildControlHeight = true;
        var element = kids[0].AddComponent<LayoutElement>();
        element.PreferredHeight = 80;
        s.Host.RunFrames();
        // Width is not controlled, so both keep their own 100 and 50. Height is, and the second
        // child has nothing that states a height, so it collapses to 0.
        Assert.Equal(["0,0,100,80", "0,80,50,0"], kids.Select(Box).ToArray());
        // The padding belongs to the group and the height to a child's element, so both kinds of
        // change must trigger a new layout. The second child moves to 10 + 120 = 130.
        g.Padding = new RectOffset(30, 0, 10, 0);
        element.PreferredHeight = 120;
        s.Host.RunFrames();
        Assert.Equal(["30,10,100,120", "30,130,50,0"], kids.Select(Box).ToArray());
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, new[] { "0,0,100,80", "110,0,100,80", "0,90,100,80" })]
    [InlineData(GridConstraint.Flexible, 0, new[] { "0,0,100,80", "110,0,100,80", "220,0,100,80" })]
    [InlineData(GridConstraint.FixedRowCount, 3, new[] { "0,0,100,80", "0,90,100,80", "0,180,100,80" })]
    public void GridFillsRowsOfCells(GridConstraint constraint, int count, string[] expected)
    {
        var (s, parent, kids) = Parent((10, 10), (10, 10), (10, 10));
        var g = parent.AddComponent<GridLayoutGroup>();
        // Cells replace the children's own 10 by 10 size and repeat every 110 across and 90 down.
        // Flexible fits three in 400, as 3 × 100 + 2 × 10 = 320, two fixed columns push the third
        // child to the next row, and three fixed rows leave a single column.
        g.CellSize = new Vector2(100, 80); g.Spacing = new Vector2(10, 10); g.Constraint = constraint; g.ConstraintCount = count;
        s.Host.RunFrames();
        Assert.Equal(expected, kids.Select(Box).ToArray());
    }

    [Fact]
    public void FitterGrowsAColumnOfWrappedTextsAndFollowsContentChanges()
    {
        var s = new TestScreen();
        var column = s.Place("Column", 0, 0, 100, 10);
        var g = column.AddComponent<VerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.Spacing = 5;
        // The fitter sits on the same node as the group and sets the column's height from the
        // group's preferred height, replacing the initial 10.
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var texts = new List<Text>();
        foreach (var name in new[] { "A", "B" })
        {
            var t = column.CreateChild(name).AddComponent<Text>();
            t.FontSize = 10; t.Content = "twenty characters ok";
            texts.Add(t);
        }
        s.Host.RunFrames();
        // 20 characters are 100 wide at size 10: one line of 12 each, plus the gap.
        Assert.Equal(29f, column.Size.Y, 3);
        // The new text has 39 characters, 195 wide, so it wraps to two lines in the 100-wide
        // column and the height becomes 24 + 12 + 5 = 41.
        texts[0].Content = "twenty characters ok and then some more";
        s.Host.RunFrames();
        Assert.Equal(12f * 2 + 12 + 5, column.Size.Y, 3);
    }

    [Fact]
    public void AGroupInsideAPlainNodeInsideAGroupFollowsTheOuterOne()
    {
        var (s, parent, kids) = Parent((10, 100));
        var outer = parent.AddComponent<VerticalLayoutGroup>();
        outer.ChildControlWidth = outer.ChildForceExpandWidth = true;
        var card = kids[0];
        var inner = TestScreen.Place(card, "Inner", 0, 0, 10, 10);
        // The card has no group of its own, so the width reaches the inner row only through this
        // stretch: the outer group sizes the card, the inner node follows it, and the row splits
        // the result between two cells.
        inner.Stretch();
        var row = inner.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = row.ChildForceExpandWidth = true;
        var cells = new[] { TestScreen.Place(inner, "C0", 0, 0, 10, 10), TestScreen.Place(inner, "C1", 0, 0, 10, 10) };
        s.Host.RunFrames();
        Assert.Equal([200f, 200f], cells.Select(c => c.Size.X));
        parent.SizeDelta = new Vector2(600, 400);
        s.Host.RunFrames();
        Assert.Equal([300f, 300f], cells.Select(c => c.Size.X));
        // A disabled group leaves its children where they are.
        row.Enabled = false;
        parent.SizeDelta = new Vector2(100, 400);
        s.Host.RunFrames();
        Assert.Equal([300f, 300f], cells.Select(c => c.Size.X));
        // The outer group is still enabled, so the card narrows to 100 even though the cells keep
        // 300.
        Assert.Equal(100f, card.Size.X);
    }

    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, 800f, 400f)]
    [InlineData(AspectMode.WidthControlsHeight, 4f, 50f, 12.5f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 25f, 50f)]
    public void AspectFitterKeepsTheRatio(AspectMode mode, float ratio, float w, float h)
    {
        var (s, parent, kids) = Parent((50, 50));
        // The ratio is width over height. At 2 in a 400 square, fitting inside gives 400 by 200
        // and covering gives 800 by 400. The other modes keep one side of the 50 square: 50 / 4 =
        // 12.5 high, or 50 × 0.5 = 25 wide.
        var f = kids[0].AddComponent<AspectRatioFitter>(); f.Mode = mode; f.AspectRatio = ratio;
        s.Host.RunFrames();
        Assert.Equal(new Vector2(w, h), kids[0].Size);
    }
}
