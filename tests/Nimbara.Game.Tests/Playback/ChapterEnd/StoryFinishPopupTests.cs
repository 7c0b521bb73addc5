using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Playback.ChapterEnd;

[Collection(GameServicesCollection.Name)]
public sealed class StoryFinishPopupTests : IDisposable
{
    private readonly HeadlessHost _host;

    public StoryFinishPopupTests()
    {
        _host = new HeadlessHost(new TestPlatform().Install().Services);
        EngineRuntime.Current = _host.Runtime;
    }

    public void Dispose()
    {
        foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }

    [Theory]
    [InlineData("RateUsButton")]
    [InlineData("CloseButton")]
    public void Either_button_closes_the_popup_and_leads_the_reader_on_once(string button)
    {
        var led = 0;
        new StoryBackendServices().ShowStoryFinished(() => led++);
        _host.RunFrames(1);
        var node = _host.Get(button);
        Assert.True(_host.Tap(node));
        if (!node.IsDestroyed) _host.Tap(node);
        _host.RunFrames(2);
        Assert.Equal(1, led);
        Assert.Null(_host.Find("StoryFinishPopup"));
    }
}
