/*
 * Checks how window input becomes game events: PointerTranslator turns mouse and touch states into
 * pointer and scroll events, and TextInputFilter decides which typed characters pass. The
 * translator receives the whole current state on each call and compares it with what it remembers,
 * so the order of calls matters and a test often clears the event list after a first call that
 * only sets the scene. Positions pass through a Letterbox from window to canvas.
 */
using System.Numerics;
using Nimbara.Desktop.Input;
using Nimbara.Desktop.Rendering;
using Nimbara.Engine.Input;

namespace Nimbara.Desktop.Tests.Input;

public sealed class PointerTranslatorTests
{
    /// <summary>
    /// The window is half the canvas size with no bars, so a point maps to (2x, 1920 - 2y): (270,
    /// 610) becomes (540, 700).
    /// </summary>
    private static readonly Letterbox Box = Letterbox.Fit(new(1080, 1920), 540, 960);
    private readonly List<object> _events = [];
    private readonly PointerTranslator _t = new();

    private void Mouse(float x, float y, bool down, int wheel = 0) => _t.Mouse(new(x, y), down, wheel, Box, _events.Add);

    [Fact]
    public void A_click_becomes_down_then_up_in_canvas_space_with_y_up()
    {
        Mouse(270, 610, false);
        _events.Clear();
        Mouse(270, 610, true);
        Mouse(270, 610, true); // held: nothing new
        Mouse(272, 600, true);
        Mouse(272, 600, false);

        Assert.Equal(
        [
            new PointerEvent(PointerPhase.Down, new(540, 700)),
            new PointerEvent(PointerPhase.Move, new(544, 720)),
            new PointerEvent(PointerPhase.Up, new(544, 720)),
        ], _events);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_only_over_the_canvas()
    {
        // This window is wider than the canvas shape: the picture takes 540 of 720 pixels, leaving
        // bars of 90 on each side. So x = 360 maps to (360 - 90) * 2 = 540, while x = 20 lies on a
        // bar.
        var wide = Letterbox.Fit(new(1080, 1920), 720, 960);
        _t.Mouse(new(360, 480), false, 0, wide, _events.Add);
        _t.Mouse(new(360, 480), false, -120, wide, _events.Add); // one notch towards the player
        _t.Mouse(new(20, 480), false, -240, wide, _events.Add);  // over the bar: moves the pointer only
        var scrolls = _events.OfType<ScrollEvent>().ToList();
        Assert.Equal(new ScrollEvent(new(540, 960), PointerTranslator.WheelStep), Assert.Single(scrolls));
    }

    [Fact]
    public void Touches_are_their_own_pointers_and_hold_back_the_mouse()
    {
        Mouse(100, 100, false);
        _events.Clear();
        _t.Touches([new(0, new(100, 100), true), new(1, new(200, 200), true)], Box, _events.Add);
        Mouse(300, 300, true); // the windowing layer's copy of a touch: ignored while fingers are down
        // Finger 0 is missing from the list, which is how a lift shows. Its Up comes after the
        // other finger's Move and uses its last known position.
        _t.Touches([new(1, new(210, 200), true)], Box, _events.Add);
        _t.Touches([], Box, _events.Add);

        // Touch ids are shifted by one, 0 to 1 and 1 to 2, which keeps them apart from the mouse's
        // events, built without an id.
        Assert.Equal(
        [
            new PointerEvent(PointerPhase.Down, new(200, 1720), 1),
            new PointerEvent(PointerPhase.Down, new(400, 1520), 2),
            new PointerEvent(PointerPhase.Move, new(420, 1520), 2),
            new PointerEvent(PointerPhase.Up, new(200, 1720), 1),
            new PointerEvent(PointerPhase.Up, new(420, 1520), 2),
        ], _events);
    }

    [Fact]
    public void Losing_focus_mid_press_cancels_it()
    {
        Mouse(50, 50, true);
        _events.Clear();
        // The cancel carries the last position, (50, 50) in the window, which is (100, 1820) on
        // the canvas.
        _t.CancelAll(_events.Add);
        Assert.Equal(new PointerEvent(PointerPhase.Cancel, new(100, 1820)), Assert.Single(_events));
        Mouse(50, 50, false); // the release that follows is not a second ending
        Assert.Single(_events);
    }

    [Theory]
    [InlineData('a', "a")]
    [InlineData('é', "é")]
    [InlineData('\b', null)]
    [InlineData('\r', null)]
    [InlineData('\t', null)]
    public void Typed_characters_pass_and_control_characters_do_not(char c, string? expected) =>
        Assert.Equal(expected, new TextInputFilter().Accept(c));

    [Fact]
    public void A_character_outside_the_basic_plane_arrives_whole()
    {
        var f = new TextInputFilter();
        var pair = "😀";
        // The emoji is two UTF-16 units. The filter holds the first and answers null, then returns
        // both together, so one filter must see the characters in order.
        Assert.Null(f.Accept(pair[0]));
        Assert.Equal(pair, f.Accept(pair[1]));
    }
}
