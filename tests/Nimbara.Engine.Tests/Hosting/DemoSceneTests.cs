/*
 * Plays the demo scene through a headless host, tapping, dragging and reading the screen as a
 * player would. Each test gets a new host from Start, then alternates input with Advance or
 * RunFrames, since the scene changes only as frames run.
 */
using Nimbara.Engine.Demo;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Hosting;

public class DemoSceneTests
{
    /// <summary>
    /// The scene has to be registered before it can be loaded by name.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        DemoScene.Register(host.Runtime);
        host.LoadScene(DemoScene.Name);
        return host;
    }

    [Fact]
    public void TheButtonFadesThePanelInAndCloseFadesItOut()
    {
        var host = Start();
        Assert.False(host.IsVisible("Panel"));
        Assert.True(host.Tap("OpenPanel"));
        host.Advance(0.1);
        var midway = host.Opacity("Panel");
        // The range is wide on purpose: it proves a fade in progress without fixing its easing.
        Assert.InRange(midway, 0.05f, 0.95f);
        Assert.True(host.Get("Panel").Scale.X < 1.1f);
        host.Advance(0.5);
        Assert.Equal(1f, host.Opacity("Panel"), 3);
        Assert.Equal(1f, host.Get("Panel").Scale.X, 3);
        Assert.True(host.ShowsText("Hello from the panel"));

        Assert.True(host.Tap("Panel/Close"));
        host.Advance(0.5);
        Assert.False(host.Get("Panel").ActiveSelf);
        Assert.False(host.ShowsText("Hello from the panel"));
    }

    [Fact]
    public void TheListShowsAThousandRowsWithAFewNodes()
    {
        var host = Start();
        Assert.True(host.ShowsText("Row 1 of 1000"));
        var list = host.Get<RecyclingListView>("List");
        host.Get<ScrollRect>("List").VerticalNormalizedPosition = 0;
        // The list needs frames after the jump to fill its rows for the new position.
        host.RunFrames(2);
        Assert.True(host.ShowsText("Row 1000 of 1000"));
        Assert.False(host.ShowsText("Row 1 of 1000"));
        // A handful of row nodes for 1000 entries shows that rows are reused.
        Assert.InRange(list.RowsCreated, 5, 20);
        // A drag on the list scrolls it back up.
        host.Drag("List", new(0, -600), seconds: 0.3f);
        host.Advance(2);
        Assert.False(host.ShowsText("Row 1000 of 1000"));
    }
}
