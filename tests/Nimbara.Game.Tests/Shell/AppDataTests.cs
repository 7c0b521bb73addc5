/*
 * Tests how AppData treats story ids, disclaimers and the limited-story filter, on an app that
 * ShellFixture makes. xUnit constructs the class anew for each test, so each one gets its own
 * fixture, which Dispose tears down. Sharing a collection keeps these tests from running in
 * parallel with the others in it.
 */
using Nimbara.APIData;

namespace Nimbara.Game.Tests.Shell;

[Collection(GameServicesCollection.Name)]
public sealed class AppDataTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Only_the_published_prefix_itself_is_taken_off_an_id()
    {
        var app = _f.App();
        app.UpdateStoryData("Live>tale", new StoryData { ID = "tale" });
        // "LiveWire" begins with the same letters as the prefix but has no ">", so it must stay
        // whole; cutting off "Live" alone would file it under "Wire".
        app.UpdateStoryData("LiveWire", new StoryData { ID = "LiveWire" });
        Assert.Equal("tale", app.GetStory("Live>tale")?.ID);
        Assert.Equal("LiveWire", app.GetStory("LiveWire")?.ID);
        Assert.Equal("LiveWire", app.GetStory("Live>LiveWire")?.ID);
        Assert.Null(app.GetStory("Wire"));
        Assert.Equal("Live>LiveWire", AppData.LiveId("LiveWire"));
        Assert.Equal("Live>LiveWire", StoryManager.StoryFolder("LiveWire"));
        Assert.Equal("Live>tale", StoryManager.StoryFolder("Live>tale"));
    }

    [Fact]
    public void A_disclaimer_names_its_stories_exactly()
    {
        var app = _f.App();
        Assert.False(app.HasDisclaimer("tale"));
        app.storyDisclaimer = new StoryDisclaimer { disclaimerText = "Take care.", storyIDs = ["tale"] };
        Assert.True(app.HasDisclaimer("Live>tale"));
        Assert.False(app.HasDisclaimer("tales"));
        Assert.False(app.HasDisclaimer("fairytale"));
        // An empty text switches the disclaimer off, although "tale" is still listed.
        app.storyDisclaimer.disclaimerText = "";
        Assert.False(app.HasDisclaimer("tale"));
        Assert.Equal("", app.DisclaimerText);
    }

    [Fact]
    public void The_limited_filter_keeps_the_listed_stories_and_an_empty_limited_list_filters_nothing()
    {
        var app = _f.App();
        _f.Platform.Store.SetInt(PlayerKeys.LimitedStories, 1);
        // Builds new lists on each call, so the last case starts from three stories again, not
        // from the filtered two.
        StoryLists Lists() => new() { lists = [new StoryLists.StoryList { stories = [new() { id = "a" }, new() { id = "b" }, new() { id = "Live>c" }] }] };

        app.storyLists = Lists();
        app.ApplyLimitedStoryFilter();
        Assert.Equal(3, app.storyLists.lists![0].stories.Count);

        // "c" matches the entry "Live>c", and the result keeps the order of the list, not that of
        // the limited ids.
        app.limitedStories = ["c", "a"];
        app.ApplyLimitedStoryFilter();
        Assert.Equal(["a", "Live>c"], app.storyLists.lists![0].stories.Select(s => s.id));

        _f.Platform.Store.SetInt(PlayerKeys.LimitedStories, 0);
        app.storyLists = Lists();
        app.ApplyLimitedStoryFilter();
        Assert.Equal(3, app.storyLists.lists![0].stories.Count);
    }
}
