/*
 * Drives keyboard focus through a headless host and checks which control holds it, what Enter and
 * Space do to it, and when the focus ring shows. The tests lay out buttons by hand, run a frame so
 * that the layout exists, then send keys and read the focused node's name. They cover wrapping and
 * arrow movement, a popup that confines focus, and a masked list that must scroll to its focused
 * button.
 */
using System.Numerics;
using Nimbara.Engine.Input;
using Nimbara.Engine.Tests.Hosting;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Input;

/// <summary>Tab, the arrows and Enter reach the controls a tap could reach, and only those.</summary>
public class KeyboardNavigationTests
{
    private readonly TestScreen _s = new();
    private KeyboardNavigation Nav => KeyboardNavigation.For(_s.Runtime);
    /// <summary>
    /// An empty string stands for no focus, so a failed name check shows what was focused instead
    /// of throwing on null.
    /// </summary>
    private string Focused => Nav.Current?.Node.Name ?? "";

    private Func<int> Button(Node parent, string name, float x, float y) => _s.AddButton(parent, name, x, y).clicks;

    [Fact]
    public void Tab_goes_round_the_controls_in_order_and_Enter_presses_the_one_in_focus()
    {
        // Y grows upwards: A and B share the top row and C lies 500 units below A. Tab therefore
        // goes A, B, C and wraps to A, while Up from C lands on A and Right from A on B.
        var a = Button(_s.Canvas, "A", 100, 1500);
        Button(_s.Canvas, "B", 500, 1500);
        Button(_s.Canvas, "C", 100, 1000);
        _s.Host.RunFrames();

        _s.Host.Key(Key.Tab);
        Assert.Equal("A", Focused);
        _s.Host.Key(Key.Tab);
        _s.Host.Key(Key.Tab);
        Assert.Equal("C", Focused);
        _s.Host.Key(Key.Tab);
        Assert.Equal("A", Focused);
        _s.Host.Key(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("C", Focused);

        _s.Host.Key(Key.Up);
        Assert.Equal("A", Focused);
        _s.Host.Key(Key.Right);
        Assert.Equal("B", Focused);
        _s.Host.Key(Key.Left);
        _s.Host.Key(Key.Enter);
        Assert.Equal(1, a());
        Assert.True(_s.Host.IsActive("FocusRing"));

        // The pointer takes over: the ring goes and Enter no longer presses anything.
        _s.Host.TapAt(new Vector2(1000, 100));
        Assert.Null(Nav.Current);
        Assert.False(_s.Host.IsActive("FocusRing"));
    }

    [Fact]
    public void A_popup_over_the_screen_keeps_the_keyboard_to_its_own_controls()
    {
        Button(_s.Canvas, "Under", 100, 1500);
        var popup = _s.Place("Popup", 0, 0, 1080, 1920);
        popup.AddComponent<Image>();
        var ok = Button(popup, "Ok", 400, 900);
        // It lies below Ok, so Tab visits Ok, then Switch, then Ok again; Under never gets its
        // turn although it was created first.
        var toggleNode = TestScreen.Place(popup, "Switch", 400, 600, 200, 100);
        toggleNode.AddComponent<Image>();
        var toggle = toggleNode.AddComponent<Toggle>();
        _s.Host.RunFrames();

        _s.Host.Key(Key.Down);
        Assert.Equal("Ok", Focused);
        _s.Host.Key(Key.Tab);
        Assert.Equal("Switch", Focused);
        _s.Host.Key(Key.Space);
        Assert.True(toggle.IsOn);
        _s.Host.Key(Key.Tab);
        Assert.Equal("Ok", Focused);
        _s.Host.Key(Key.Enter);
        Assert.Equal(1, ok());
    }

    [Fact]
    public void A_control_scrolled_out_of_its_list_is_reached_and_scrolled_into_view()
    {
        var view = _s.Place("List", 0, 400, 1080, 400);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = TestScreen.Place(view, "Content", 0, 0, 3000, 400);
        scroll.Content = content;
        Button(content, "Near", 100, 100);
        // The view is 1080 wide and the content 3000, so a button at x 2600 starts outside the
        // mask. Scrolling by up to 1920 can bring it to x 680.
        Button(content, "Far", 2600, 100);
        _s.Host.RunFrames();
        Assert.False(_s.Host.IsVisible("Far"));

        _s.Host.Key(Key.Tab);
        _s.Host.Key(Key.Tab);
        Assert.Equal("Far", Focused);
        // Focus moves with the key, but visibility is checked after another run of frames so that
        // the scroll can take effect.
        _s.Host.RunFrames();
        Assert.True(_s.Host.IsVisible("Far"));
    }
}
