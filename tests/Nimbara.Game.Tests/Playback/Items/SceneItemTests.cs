/*
 * Plays three lines to follow the item shown beside the text: a known item, an unknown one, and a
 * line without any. Animations run on the host's time, so visibility is checked at once, but
 * scale, alpha and the container's state only after advancing by the animation's length.
 */
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Items;

[Collection(GameServicesCollection.Name)]
public class SceneItemTests
{
    [Fact]
    public void A_named_item_pops_in_with_its_line_as_caption_until_the_story_moves_on_and_an_unknown_one_shows_only_the_line()
    {
        var story = new TestStory().Scene(0,
            Line("A ring.", edit: l => l["itemToShow"] = "ring.png"),
            Line("Nothing to see.", edit: l => l["itemToShow"] = "nowhere.png"),
            Line("After."));
        using var f = new StoryFixture(story);
        var item = f.Player._sceneItem!;
        Assert.True(f.WaitReady());
        Assert.True(item.IsVisible);
        Assert.Equal("s1/items/ring_mid.png", item.Shown?.Name);
        Assert.Equal("A ring.", item.Caption);
        f.Host.Advance(item._animationSpeed);
        Assert.True(f.Host.IsVisible(item._captionRT!));
        Assert.Equal((1f, 1f), (item._bgCG.Alpha, item._itemBgRT.Scale.X));
        Assert.True(f.Host.IsVisible(item._itemImg.Node));

        // The unknown item shows no picture, only its line, and counts as shown.
        f.Next();
        Assert.True(f.WaitReady());
        f.Host.Advance(item._animationSpeed);
        // The frame is switched off while the caption stays, so a wrong item id never hides the
        // line itself.
        Assert.Equal(("Nothing to see.", false, true), (item.Caption, item._itemBgRT.ActiveSelf, f.Host.IsVisible(item._captionRT!)));
        // Two entries for one picture: the unknown item must be reported too.
        Assert.Equal(["item", "item"], f.Shown.Where(e => e.Kind == "item").Select(e => e.Kind));

        // The next line hides it (frame back to 0.8, faded out).
        f.Next();
        Assert.True(f.WaitReady());
        Assert.False(item.IsVisible);
        // The item counts as hidden at once, but its container is switched off only after the
        // fade, hence the small margin.
        f.Host.Advance(item._animationSpeed + 0.05);
        Assert.False(item._containerGo.ActiveSelf);
        Assert.Equal(0.8f, item._itemBgRT.Scale.X, 3);
        Assert.Equal("After.", f.Shown[^1].Text);
    }
}
