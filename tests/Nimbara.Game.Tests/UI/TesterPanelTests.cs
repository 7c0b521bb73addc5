/*
 * Runs a short story on the story screen and checks the tester panel on it. StoryFixture starts
 * the story, WaitReady waits until it can be played, and taps open the panel and jump ahead. The
 * tester flag is set through beforeStart, so it is in place before the screen starts.
 */
using Nimbara.Game.Tests.Playback;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.UI;

/// <summary>The tester panel on the story screen: there only for a tester, sliding out, jumping a scene.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class TesterPanelTests
{
    /// <summary>
    /// Two scenes, with "Three." in the second one alone, so seeing that line proves that the jump
    /// reached it.
    /// </summary>
    private static TestStory Story() => new TestStory().Scene(0, Line("One."), Line("Two.")).Scene(0, Line("Three."));

    [Fact]
    public void A_player_who_is_no_tester_never_has_the_panel()
    {
        using var f = new StoryFixture(Story());
        Assert.True(f.WaitReady());
        Assert.Null(f.Host.Find("TesterPanel"));
    }

    [Fact]
    public void A_tester_slides_the_panel_out_and_jumps_to_the_next_scene()
    {
        using var f = new StoryFixture(Story(), beforeStart: () => PlayerData.IsTester = true);
        Assert.True(f.WaitReady());
        var panel = f.Host.Get<TesterPanel>("TesterPanel");
        Assert.False(panel.isOpened);
        // Closed means X at 0 and the icon at 180 degrees; open means X at the panel's width and
        // the icon at 0.
        Assert.Equal(0f, panel.panelRt.AnchoredPosition.X);
        Assert.Equal(180f, panel._iconRt.Rotation);

        Assert.True(f.Host.Tap("TesterPanel/Panel/OpenClose"));
        f.Host.Advance(0.4);
        Assert.True(panel.isOpened);
        Assert.Equal(panel.width, panel.panelRt.AnchoredPosition.X, 1);
        Assert.Equal(0f, panel._iconRt.Rotation, 1);

        Assert.True(f.Host.Tap("NextScene"));
        // The jump has to be ready before the text is read. The further 0.4 seconds let the panel
        // slide back, since jumping closes it too.
        Assert.True(f.WaitReady());
        f.Host.Advance(0.4);
        Assert.Equal("Three.", f.Shown[^1].Text);
        Assert.False(panel.isOpened);
        Assert.Equal(0f, panel.panelRt.AnchoredPosition.X, 1);
    }
}
