/*
 * Checks how pointer and key input finds its target, from the raw hit test up to button clicks,
 * drags and tints. The tests build small overlapping layouts on a TestScreen, run a frame to
 * settle them, and then either query the Raycaster directly or queue pointer events and run frames
 * to have them handled. Most click cases share one press and release sequence and differ in what
 * is changed before, between or at the end of it.
 */
using System.Numerics;
using Nimbara.Engine.Input;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Input;

public class PointerRoutingTests
{
    [Theory]
    [InlineData("later sibling draws on top", "B")]
    [InlineData("child over its parent", "Child")]
    [InlineData("higher sort order root", "Overlay")]
    [InlineData("inactive node is skipped", "A")]
    [InlineData("group letting hits through", "A")]
    [InlineData("graphic that is not a hit target", "A")]
    [InlineData("child outside a clipping parent", "A")]
    [InlineData("transparent group still blocks", "B")]
    [InlineData("nothing under the point", null)]
    public void TheTopMostHitTargetUnderThePointerIsHit(string scenario, string? expected)
    {
        var s = new TestScreen();
        var a = s.Place("A", 100, 100, 400, 400); a.AddComponent<Image>();
        var b = s.Place("B", 200, 200, 400, 400); b.AddComponent<Image>();
        // The point lies in both squares, A covering 100 to 500 and B 200 to 600 on each axis. B
        // is the later sibling and wins unless a case changes that.
        var point = new Vector2(300, 300);
        switch (scenario)
        {
            // Child covers 250 to 350 on both axes, under the point. B is switched off because it
            // would otherwise cover A and its child.
            case "child over its parent": TestScreen.Place(a, "Child", 150, 150, 100, 100).AddComponent<Image>(); b.SetActive(false); break;
            case "higher sort order root":
                var overlay = s.Runtime.ActiveScene!.CreateCanvas("Overlay", sortOrder: 5);
                overlay.AddComponent<Image>();
                // Created after, but the canvas is first in sibling order: sort order decides.
                s.Canvas.SortOrder = 1;
                break;
            case "inactive node is skipped": b.SetActive(false); break;
            case "group letting hits through": b.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "graphic that is not a hit target": b.GetComponent<Image>()!.RaycastTarget = false; break;
            case "child outside a clipping parent":
                b.SetActive(false);
                // Mask ends at 250 and Inner reaches 400, so Inner's own rectangle contains the
                // point but its visible part does not. The hit must fall through to A behind it.
                var mask = s.Place("Mask", 0, 0, 250, 250); mask.AddComponent<RectMask>();
                TestScreen.Place(mask, "Inner", 0, 0, 400, 400).AddComponent<Image>();
                break;
            // Zero alpha hides B without letting hits through; that is the job of BlocksRaycasts
            // in the case above.
            case "transparent group still blocks": b.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "nothing under the point": point = new Vector2(1000, 1800); break;
        }
        s.Host.RunFrames();
        // A miss gives a null node, which the null-conditional turns into the null name the last
        // case expects.
        Assert.Equal(expected, Raycaster.HitTest(s.Runtime, point)?.Name);
    }

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("released elsewhere", 0)]
    [InlineData("small wobble", 1)]
    [InlineData("covered by a blocker", 0)]
    [InlineData("tap on a label inside", 1)]
    [InlineData("cancelled", 0)]
    [InlineData("hidden while pressed", 0)]
    [InlineData("destroyed while pressed", 0)]
    public void ButtonsClickOnlyOnACompletedTap(string scenario, int expectedClicks)
    {
        var s = new TestScreen();
        var (node, clicks) = s.AddButton(s.Canvas, "Play", 100, 100, 300, 150);
        // This is the centre of the button, which covers 100 to 400 across and 100 to 250 up.
        var at = new Vector2(250, 175);
        var releaseAt = at;
        switch (scenario)
        {
            case "not interactable": node.GetComponent<Button>()!.Interactable = false; break;
            case "group not interactable": s.Canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case "released elsewhere": releaseAt = new Vector2(900, 900); break;
            // The pointer ends 5 units from where it went down and is still over the button, so it
            // must count as a tap.
            case "small wobble": releaseAt = at + new Vector2(4, 3); break;
            case "covered by a blocker":
                var blocker = s.Canvas.CreateChild("Blocker"); blocker.Stretch();
                // A clear colour draws nothing visible, but the image is still a hit target and
                // takes the press.
                blocker.AddComponent<Image>().Color = Color.Clear;
                break;
            case "tap on a label inside":
                var label = node.CreateChild("Label"); label.Stretch();
                // The label becomes a hit target above the button's image, so the press lands on
                // it and has to be passed up to the button.
                label.AddComponent<Text>().RaycastTarget = true;
                break;
        }
        s.Runtime.EnqueueInput(new PointerEvent(PointerPhase.Down, at));
        // The press must be handled in a frame of its own, so that hiding or destroying the node
        // below happens while the button is held.
        s.Host.RunFrames();
        if (scenario == "hidden while pressed") node.SetActive(false);
        if (scenario == "destroyed while pressed") node.Destroy();
        s.Runtime.EnqueueInput(new PointerEvent(PointerPhase.Move, releaseAt));
        // A cancel at the very same point as the press must end it without a click.
        s.Runtime.EnqueueInput(new PointerEvent(scenario == "cancelled" ? PointerPhase.Cancel : PointerPhase.Up, releaseAt));
        s.Host.RunFrames();
        Assert.Equal(expectedClicks, clicks());
    }

    [Theory]
    [InlineData(0f, 300f, 0)]
    [InlineData(300f, 0f, 0)]
    [InlineData(4f, 4f, 1)]
    public void ADragThatStartsOnAButtonInAListIsNoTap(float dx, float dy, int expectedClicks)
    {
        var s = new TestScreen();
        var view = s.Place("View", 0, 0, 600, 600);
        view.AddComponent<Image>();
        // The content spans -1400 to 600, its top level with the view's top. Row, at 1700 inside
        // it, therefore shows at 300 to 500, and the drag starts at its centre.
        var content = TestScreen.Place(view, "Content", 0, -1400, 600, 2000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        var (_, clicks) = s.AddButton(content, "Row", 0, 1700, 600, 200);
        s.Host.RunFrames();
        // A vertical drag scrolls; a sideways one does nothing; a wobble is still a tap.
        s.Host.DragAt(new Vector2(300, 400), new Vector2(dx, dy), seconds: 0.2f, steps: 5);
        Assert.Equal(expectedClicks, clicks());
        // Of the three cases, the upward drag of 300 alone must move the content, and by more than
        // 50. The exact distance is left open, and a wobble of 4 must stay below that limit.
        Assert.Equal(dy > 100, content.AnchoredPosition.Y > -1400 + 50);
    }

    [Fact]
    public void PressedButtonIsTintedUntilReleased()
    {
        var s = new TestScreen();
        var (node, _) = s.AddButton(s.Canvas, "Play", 100, 100);
        var image = node.GetComponent<Image>()!;
        var button = node.GetComponent<Button>()!;
        s.Runtime.EnqueueInput(new PointerEvent(PointerPhase.Down, new Vector2(150, 150)));
        s.Host.RunFrames();
        Assert.Equal(button.PressedColor, image.StateTint);
        s.Runtime.EnqueueInput(new PointerEvent(PointerPhase.Up, new Vector2(150, 150)));
        s.Host.RunFrames();
        Assert.Equal(button.NormalColor, image.StateTint);
        button.Interactable = false;
        // Changing Interactable alone is not checked at once; the tint is read after a frame has
        // run.
        s.Host.RunFrames();
        Assert.Equal(button.DisabledColor, image.StateTint);
    }

    [Fact]
    public void KeysNothingTakesAreAnnounced()
    {
        var s = new TestScreen();
        var keys = new List<Key>();
        // The handler sees keys that no control has used, and here the canvas holds no controls.
        s.Runtime.Input.UnhandledKey += k => keys.Add(k.Key);
        s.Host.Key(Key.Escape);
        Assert.Equal([Key.Escape], keys);
    }
}
