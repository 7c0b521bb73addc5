/*
 * Opens a dropdown by tapping it and checks where its list appears, how it closes and what it
 * reports. Make builds the control at a chosen height, and the list's parts are then found by node
 * name: Dropdown List, Blocker and one Item per index.
 */
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class DropdownTests
{
    private static (TestScreen s, Dropdown d, List<int> changes) Make(int options, float y = 1000)
    {
        var s = new TestScreen();
        var node = s.Place("Language", 100, y, 500, 100);
        node.AddComponent<Image>();
        var caption = node.CreateChild("Caption"); caption.Stretch();
        var d = node.AddComponent<Dropdown>();
        d.CaptionText = caption.AddComponent<Text>();
        d.SetOptions(Enumerable.Range(0, options).Select(i => $"Option {i}"));
        var changes = new List<int>();
        // Attached after SetOptions, so the list records what happens from here on and not the
        // filling of the options.
        d.OnValueChanged.AddListener(changes.Add);
        s.Host.RunFrames();
        return (s, d, changes);
    }

    [Fact]
    public void ChoosingAnOptionClosesTheListAndReportsIt()
    {
        var (s, d, changes) = Make(3);
        Assert.Equal("Option 0", s.Host.TextOf("Caption"));
        Assert.True(s.Host.Tap("Language"));
        Assert.True(d.IsExpanded);
        // The list opens below the control.
        Assert.True(s.Host.ScreenRect("Dropdown List").YMax <= s.Host.ScreenRect("Language").YMin + 0.01f);
        Assert.True(s.Host.Tap("Item 2"));
        Assert.False(d.IsExpanded);
        // The blocker must go along with the list, or it would be left over the screen.
        Assert.Null(s.Host.Find("Blocker"));
        Assert.Equal([2], changes);
        Assert.Equal("Option 2", s.Host.TextOf("Caption"));
    }

    [Theory]
    [InlineData("tap outside")]
    [InlineData("Escape")]
    public void ATapOutsideOrEscapeClosesWithoutChoosing(string how)
    {
        var (s, d, changes) = Make(3);
        Nimbara.Engine.Shortcuts.KeyShortcuts.Attach(s.Runtime);
        s.Host.Tap("Language");
        if (how == "Escape") s.Host.Key(Nimbara.Engine.Input.Key.Escape);
        else s.Host.TapAt(new(1000, 1900));
        Assert.False(d.IsExpanded);
        Assert.Empty(changes);
    }

    [Fact]
    public void AListWithNoRoomBelowOpensAboveAndLongListsScroll()
    {
        // At y 50 there are 50 units below the control, too few for the list. Thirty options also
        // exceed MaxListHeight, so the height is capped and the last item starts out of view.
        var (s, d, _) = Make(30, y: 50);
        s.Host.Tap("Language");
        var list = s.Host.ScreenRect("Dropdown List");
        Assert.True(list.YMin >= s.Host.ScreenRect("Language").YMax - 0.01f);
        Assert.Equal(d.MaxListHeight, list.Height, 2);
        Assert.False(s.Host.IsVisible("Item 29"));
        Assert.True(s.Host.IsVisible("Item 0"));
    }
}
