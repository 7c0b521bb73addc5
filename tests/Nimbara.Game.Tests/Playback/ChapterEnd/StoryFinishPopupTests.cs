/*
 * Opens the story-finished popup and checks that either button removes it and calls the
 * continuation a single time, even when tapped twice.
 */
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Playback.ChapterEnd;

[Collection(GameServicesCollection.Name)]
public sealed class StoryFinishPopupTests : HeadlessGameTest
{
    [Theory]
    [InlineData("RateUsButton")]
    [InlineData("CloseButton")]
    public void Either_button_closes_the_popup_and_leads_the_reader_on_once(string button)
    {
        var led = 0;
        new StoryBackendServices().ShowStoryFinished(() => led++);
        Host.RunFrames(1);
        var node = Host.Get(button);
        Assert.True(Host.Tap(node));
        // The first tap may already have destroyed the button, and then there is nothing left to
        // tap.
        if (!node.IsDestroyed) Host.Tap(node);
        Host.RunFrames(2);
        Assert.Equal(1, led);
        Assert.Null(Host.Find("StoryFinishPopup"));
    }
}
