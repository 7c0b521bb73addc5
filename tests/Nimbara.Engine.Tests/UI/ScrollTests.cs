/*
 * Checks scrolling by drag, wheel, code and tween, and a list view that reuses its rows. The List
 * helper builds a masked 500-tall viewport whose content hangs from the top edge, so the content's
 * AnchoredPosition.Y is the distance scrolled, from 0 at the top to 1,500 at the bottom for the
 * default height. Tests move the content through the simulated pointer or the ScrollRect, advance
 * time, and compare that offset or the normalized position, which runs the other way: 1 at the top
 * and 0 at the bottom.
 */
using System.Numerics;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 500-tall viewport at (0, 0) with content 2,000 tall pinned to its top.</summary>
    private static (TestScreen s, ScrollRect scroll, Node content) List(MovementType movement = MovementType.Elastic, float contentHeight = 2000)
    {
        var s = new TestScreen();
        var view = s.Place("View", 0, 0, 400, 500);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = view.CreateChild("Content");
        // The anchors span the viewport's top edge and the pivot is the content's top, so a
        // position of zero aligns the two tops and a positive y moves the content up to show what
        // lies below.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero; content.SizeDelta = new Vector2(0, contentHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.MovementType = movement;
        s.Host.RunFrames();
        return (s, scroll, content);
    }

    [Fact]
    public void AFlickGlidesOnSlowsDownAndStops()
    {
        var (s, scroll, content) = List();
        // The pointer covers 300 units in 0.1 s, about 3,000 units a second, well above the 500
        // asked of the velocity at release.
        s.Host.DragAt(new Vector2(200, 100), new Vector2(0, 300), seconds: 0.1f, steps: 6);
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 500, $"velocity {scroll.Velocity.Y}");
        s.Host.Advance(0.2);
        var soon = content.AnchoredPosition.Y;
        Assert.True(soon > atRelease + 50, $"{soon} after {atRelease}");
        s.Host.Advance(8);
        // The velocity must reach exactly zero, not merely a small value, and the position must
        // then hold still for another second.
        Assert.Equal(0f, scroll.Velocity.Y);
        var settled = content.AnchoredPosition.Y;
        s.Host.Advance(1);
        Assert.Equal(settled, content.AnchoredPosition.Y);
        // Gliding slows down: the first 0.2 s covered more than any later 0.2 s could.
        Assert.True(settled - soon < (soon - atRelease) * 5);
    }

    [Theory]
    [InlineData(MovementType.Elastic, true)]
    [InlineData(MovementType.Clamped, false)]
    public void PullingPastTheTopStretchesOrStopsAndComesBack(MovementType movement, bool stretches)
    {
        var (s, scroll, content) = List(movement);
        // The pointer stays down so that the stretched position can be read before anything pulls
        // it back. The content moves down, which makes its y negative, hence the sign change
        // below.
        s.Host.DragAt(new Vector2(200, 100), new Vector2(0, -300), seconds: 0.3f, steps: 10, release: false);
        var pulled = -content.AnchoredPosition.Y;
        // Elastic movement follows the pointer with resistance, so the pull is less than the 300
        // dragged. Clamped movement does not leave the edge.
        if (stretches) Assert.InRange(pulled, 20f, 299f);
        else Assert.Equal(0f, pulled, 3);
        // The release is sent at the point where the drag ended, 100 - 300 = -200, so it adds no
        // movement of its own.
        s.Runtime.EnqueueInput(new Nimbara.Engine.Input.PointerEvent(Nimbara.Engine.Input.PointerPhase.Up, new Vector2(200, -200)));
        s.Host.Advance(1.5);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1500f)]
    [InlineData(0.5f, 750f)]
    public void NormalizedPositionMapsToTheContentOffset(float normalized, float offset)
    {
        var (s, scroll, content) = List();
        scroll.VerticalNormalizedPosition = normalized;
        // The scrollable range is 2,000 - 500 = 1,500, and the offset is (1 - normalized) × 1,500.
        // It applies at once, and the later check shows that a position set by code does not
        // drift.
        Assert.Equal(offset, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
        s.Host.Advance(0.5);
        Assert.Equal(offset, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(0f, 200f, "page")]
    [InlineData(-200f, 10f, "row")]
    public void ARowInsideAPageTakesOnlyDragsAlongIt(float dx, float dy, string moved)
    {
        var (s, page, pageContent) = List();
        // The content's bottom lies 1,500 below the viewport's, so a row at 1,600 from that bottom
        // appears 100 above the viewport's lower edge, where the pointer can reach it.
        var rowView = TestScreen.Place(pageContent, "Row", 0, 1600, 400, 200);
        rowView.AddComponent<Image>();
        var rowContent = rowView.CreateChild("RowContent");
        // The row content is pinned to the left edge and is 2,000 wide in a 400-wide view, so
        // scrolling it to the right makes its x negative.
        rowContent.AnchorMin = Vector2.Zero; rowContent.AnchorMax = new Vector2(0, 1); rowContent.Pivot = new Vector2(0, 0.5f);
        rowContent.SizeDelta = new Vector2(2000, 0);
        var row = rowView.AddComponent<ScrollRect>();
        row.Content = rowContent; row.Horizontal = true; row.Vertical = false;
        s.Host.RunFrames();
        s.Host.DragAt(s.Host.ScreenCenter(rowView), new Vector2(dx, dy), seconds: 0.2f);
        // Both offsets are checked in both cases: the scroller the drag is meant for must move
        // more than 50, and the other must not. A drag of (-200, 10) counts as horizontal despite
        // its slight slope.
        Assert.Equal(moved == "page", pageContent.AnchoredPosition.Y > 50);
        Assert.Equal(moved == "row", rowContent.AnchoredPosition.X < -50);
    }

    [Fact]
    public void TheWheelOverARowThatScrollsSidewaysScrollsThePage()
    {
        var (s, page, pageContent) = List();
        var rowView = TestScreen.Place(pageContent, "Row", 0, 1600, 400, 200);
        rowView.AddComponent<Image>();
        var rowContent = rowView.CreateChild("RowContent");
        rowContent.AnchorMin = Vector2.Zero; rowContent.AnchorMax = new Vector2(0, 1); rowContent.Pivot = new Vector2(0, 0.5f);
        rowContent.SizeDelta = new Vector2(2000, 0);
        var row = rowView.AddComponent<ScrollRect>();
        row.Content = rowContent; row.Horizontal = true; row.Vertical = false;
        s.Host.RunFrames();

        // The row lies under the pointer but scrolls only sideways, so the wheel movement passes
        // to the page, which moves the full 120.
        s.Host.Scroll("Row", 120);

        Assert.Equal(120f, pageContent.AnchoredPosition.Y, 2);
        Assert.Equal(0f, rowContent.AnchoredPosition.X, 2);
    }

    [Fact]
    public void TheWheelScrollsAndStopsAtTheEdge()
    {
        var (s, scroll, content) = List();
        s.Host.Scroll("View", 120);
        Assert.Equal(120f, content.AnchoredPosition.Y, 2);
        // From 120 this would lead to -880, but the wheel stops at the top edge even though the
        // list is elastic by default.
        s.Host.Scroll("View", -1000);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AScrollTweenMovesTheListAndADragStopsIt()
    {
        var (s, scroll, content) = List();
        scroll.TweenVerticalTo(0, 1f);
        // Slightly longer than the tween's one second, so it has finished by the time of the
        // check.
        s.Host.Advance(1.1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        var tween = scroll.TweenVerticalTo(1, 1f);
        s.Host.Advance(0.2);
        // The drag starts 0.2 s into a one-second tween. Left running, the tween would reach 1
        // during the next 1.5 s, so a position below 0.9 shows that it really stopped.
        s.Host.DragAt(new Vector2(200, 200), new Vector2(0, 50), seconds: 0.05f, steps: 3);
        Assert.True(tween.IsKilled);
        s.Host.Advance(1.5);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f, $"{scroll.VerticalNormalizedPosition}");
    }

    [Fact]
    public void TheRecyclingListReusesAFewRowsForAThousandItems()
    {
        var (s, scroll, content) = List();
        var list = scroll.Node.AddComponent<RecyclingListView>();
        list.RowHeight = 100;
        list.CreateRow = parent => { var row = parent.CreateChild("Row"); row.CreateChild("Label").AddComponent<Text>(); return row; };
        // Rows are made once and bound again for other items, so the text has to be set here and
        // not when the row is created.
        list.BindRow = (row, i) => row.Find("Label")!.GetComponent<Text>()!.Content = $"Item {i}";
        list.ItemCount = 1000;
        s.Host.RunFrames();
        Assert.Equal(100_000f, content.Size.Y);

        for (var step = 0; step <= 40; step++)
        {
            // Forty-one stops go from the top (1) to the bottom (0) in steps of 1/40, about 2,490
            // units each, so a step jumps far past the rows on show.
            scroll.VerticalNormalizedPosition = 1 - step / 40f;
            s.Host.RunFrames();
            // Every row in use shows its own item and sits where that item belongs.
            foreach (var (index, row) in list.VisibleRows)
            {
                Assert.Equal($"Item {index}", row.Find("Label")!.GetComponent<Text>()!.Content);
                Assert.Equal(-index * 100f, row.AnchoredPosition.Y, 2);
            }
        }
        // Five rows of 100 fill the viewport and a partly scrolled position shows six. The count
        // covers rows created over the whole run, so a small number proves reuse.
        Assert.InRange(list.RowsCreated, 5, 9);
        Assert.Contains("Item 999", s.Host.VisibleTexts());
        Assert.DoesNotContain("Item 0", s.Host.VisibleTexts());

        // Shrinking while scrolled to the end must bring the list back to its first items and hide
        // the surplus rows. The texts are sorted because their order among reused rows is not
        // fixed.
        list.ItemCount = 3;
        s.Host.RunFrames();
        Assert.Equal(["Item 0", "Item 1", "Item 2"], s.Host.VisibleTexts().Order());
    }

    [Fact]
    public void RowsOfDifferentHeightsAreStackedAndRecycled()
    {
        var (s, scroll, content) = List();
        var list = scroll.Node.AddComponent<RecyclingListView>();
        float HeightOf(int i) => i % 3 == 0 ? 250 : 100;
        list.Spacing = 10;
        list.RowHeightOf = HeightOf;
        list.CreateRow = parent => parent.CreateChild("Row");
        var bound = new Dictionary<Node, int>();
        // Remembers the last item bound to each row node, so a row that was moved without being
        // bound again would be caught below.
        list.BindRow = (row, i) => bound[row] = i;
        list.ItemCount = 300;
        s.Host.RunFrames();
        var tops = new float[301];
        // Expected tops are running sums of height and gap: 0, 260, 370, 480 and so on. The final
        // entry includes a gap after the last row, which the content does not have, hence the - 10
        // in the height check.
        for (var i = 0; i < 300; i++) tops[i + 1] = tops[i] + HeightOf(i) + 10;
        Assert.Equal(tops[300] - 10, content.Size.Y, 1);

        // The targets cover both ends, long jumps and a jump back up, so rows are reused in both
        // directions.
        foreach (var target in new[] { 0, 37, 150, 299, 5 })
        {
            list.ScrollToIndex(target);
            s.Host.RunFrames();
            Assert.Contains(target, list.VisibleRows.Keys);
            foreach (var (index, row) in list.VisibleRows)
            {
                Assert.Equal(index, bound[row]);
                Assert.Equal(-tops[index], row.AnchoredPosition.Y, 1);
                Assert.Equal(HeightOf(index), row.Size.Y, 1);
            }
        }
        Assert.InRange(list.RowsCreated, 4, 10);
    }
}
