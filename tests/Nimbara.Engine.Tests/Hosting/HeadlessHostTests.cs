/*
 * Checks the headless host itself: whether a tap reaches its node, what the screen readers report,
 * and how frames follow the manual clock. The layout tests place nodes on a TestScreen and run
 * frames before asking, so that positions are settled.
 */
using System.Numerics;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// A tap on the label counts as a click on Play, its parent. Hidden is inactive, and Covered
    /// lies under a sheet that spans 400 to 800 on both axes and takes the press.
    /// </summary>
    [Theory]
    [InlineData("Play", true, 1)]
    [InlineData("Play/Label", true, 1)]
    [InlineData("Hidden", false, 0)]
    [InlineData("Covered", false, 0)]
    public void TapReportsWhetherThePressReachedTheNode(string target, bool reached, int playClicks)
    {
        var s = new TestScreen();
        var (play, clicks) = s.AddButton(s.Canvas, "Play", 100, 100);
        var label = play.CreateChild("Label"); label.Stretch();
        label.AddComponent<Text>().Content = "Play";
        var (hidden, _) = s.AddButton(s.Canvas, "Hidden", 500, 100);
        hidden.SetActive(false);
        var (covered, coveredClicks) = s.AddButton(s.Canvas, "Covered", 500, 500);
        s.Place("Sheet", 400, 400, 400, 400).AddComponent<Image>();
        s.Host.RunFrames();

        Assert.Equal(reached, s.Host.Tap(target));
        Assert.Equal(playClicks, clicks());
        Assert.Equal(0, coveredClicks());
    }

    [Fact]
    public void ReadersSeeWhatThePlayerSees()
    {
        var s = new TestScreen();
        var panel = s.Place("Panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>();
        var title = TestScreen.Place(panel, "Title", 0, 400, 500, 100);
        title.AddComponent<Text>().Content = "<b>Chapter</b> 1";
        var off = TestScreen.Place(panel, "Off", 0, 0, 500, 100);
        off.AddComponent<Text>().Content = "hidden";
        off.SetActive(false);
        var outside = TestScreen.Place(panel, "Outside", 2000, 0, 100, 100);
        outside.AddComponent<Text>().Content = "far away";
        s.Host.RunFrames();

        // Tags are stripped from the title; the inactive text and the one at x = 2000 are left
        // out.
        Assert.Equal(["Chapter 1"], s.Host.VisibleTexts());
        Assert.True(s.Host.ShowsText("Chapter"));
        Assert.Equal(new Rect(0, 400, 500, 100), s.Host.ScreenRect("Title"));
        Assert.Equal(new Vector2(250, 450), s.Host.ScreenCenter(title));
        Assert.False(s.Host.IsActive("Off"));
        Assert.True(s.Host.IsActive("Panel/Title"));
        group.Alpha = 0.5f;
        Assert.Equal(0.5f, s.Host.Opacity("Title"));
        group.Alpha = 0;
        Assert.Empty(s.Host.VisibleTexts());
        // The error lists the active nodes to help find the right name. The group's alpha is 0 by
        // now, hence "opacity 0" for the title.
        var missing = Assert.Throws<InvalidOperationException>(() => s.Host.Get("Nowhere"));
        Assert.Contains("Title [0,400 500x100] opacity 0 \"Chapter 1\"", missing.Message);
        Assert.DoesNotContain("Off", missing.Message);
    }

    [Fact]
    public void AdvanceRunsFramesOnTheManualClock()
    {
        var s = new TestScreen();
        var (frames, time) = (s.Host.Clock.FrameCount, s.Host.Clock.Time);
        s.Host.Advance(0.5);
        Assert.Equal(0.5, s.Host.Clock.Time - time, 5);
        // 0.5 s makes 30 frames, so a frame is 1/60 s. The 0.02 s below is 1.2 frames and is
        // rounded up to 2, giving 32.
        Assert.Equal(30, s.Host.Clock.FrameCount - frames);
        s.Host.Advance(0.02);
        Assert.Equal(32, s.Host.Clock.FrameCount - frames);
        var ran = 0;
        // True means the condition was met, here on its fifth check; false means the time ran out
        // first.
        Assert.True(s.Host.RunUntil(() => ++ran >= 5));
        Assert.False(s.Host.RunUntil(() => false, maxSeconds: 0.1));
    }
}
