/*
 * Follows chapter settings from their raw fields to what the story screen reads: first
 * ChapterSettings alone, then AppData's lookup by story and chapter, then StoryBackendServices,
 * which turns the result into ChapterRules. The services are not handed the app, so a test makes
 * one through ShellFixture before it asks them anything.
 */
using Nimbara.APIData;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Shell;

[Collection(GameServicesCollection.Name)]
public sealed class ChapterSettingsTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A lock needs both a wait and a price: "0:30:0" is open at no cost but locked for 2 keys,
    /// while an empty time stays open even at 10 gems and 2 keys.
    /// </summary>
    [Theory]
    [InlineData("0:0:0", 10, 0, 0, 0, 0, false)]
    [InlineData("0:30:0", 0, 0, 0, 30, 0, false)]
    [InlineData("0:30:0", 0, 2, 0, 30, 0, true)]
    [InlineData("", 10, 2, 0, 0, 0, false)]
    // Hand-edited texts: unreadable or missing parts read as 0 instead of failing.
    [InlineData("1:x:5", 5, 0, 1, 0, 5, true)]
    [InlineData("2", 0, 1, 2, 0, 0, true)]
    [InlineData("a:b", 5, 5, 0, 0, 0, false)]
    public void The_wait_reads_part_by_part_and_locks_only_with_a_price(string unlockTime, int gems, int keys, int h, int m, int s, bool locked)
    {
        var c = new ChapterSettings { unlockTime = unlockTime, unlockGems = gems, unlockKeys = keys };
        Assert.Equal((h, m, s, locked), (c.UnlockHours, c.UnlockMinutes, c.UnlockSeconds, c.IsLocked()));
    }

    /// <summary>
    /// "e1" must not stop at "e10", which contains it and stands earlier in the list. "p2" has no
    /// exact match and falls to "ep2"; "e7" is found neither way.
    /// </summary>
    [Theory]
    [InlineData("e1", "e1")]
    [InlineData("e10", "e10")]
    [InlineData("p2", "ep2")]
    [InlineData("e7", null)]
    public void The_lookup_prefers_the_exact_id_then_a_containing_one(string chapter, string? expected)
    {
        var app = _f.App();
        app.allStorySettings = WireJson.TryDeserialize<AllStorySettings>("""
            {"allSettings":[{"settings":{"storyID":"other","chapterSettings":[{"id":"e1","gemReward":99}]}},
              {"settings":{"storyID":"tale","chapterSettings":[
                {"id":"e10","gemReward":10},{"id":"e1","gemReward":1},{"id":"ep2","gemReward":2}]}}]}
            """);
        var found = app.GetChapterSettings("Live>tale", chapter);
        // A miss gives settings with an empty id and no reward rather than null, so callers can
        // read the result without a check.
        Assert.Equal(expected ?? "", found.id);
        Assert.Equal(expected is null, !found.HasReward());
    }

    [Fact]
    public void A_story_without_settings_and_a_game_without_any_get_an_open_chapter_without_reward()
    {
        var app = _f.App();
        var before = app.GetChapterSettings("tale", "e1");
        Assert.False(before.HasReward() || before.IsLocked());
        // Settings that are present but hold no stories lead to the same empty result as having
        // none.
        app.allStorySettings = new AllStorySettings();
        Assert.Equal("", app.GetChapterSettings("tale", "e1").id);
    }

    [Fact]
    public void The_story_screen_reads_the_chapter_rules_finished_stories_time_and_texts_from_the_application()
    {
        var app = _f.App();
        var services = new StoryBackendServices();
        Assert.Equal(ChapterRules.Open, services.GetChapterSettings("tale", "e1"));

        app.allStorySettings = WireJson.TryDeserialize<AllStorySettings>("""
            {"allSettings":[{"settings":{"storyID":"tale","chapterSettings":[
              {"id":"e3","gemReward":15,"keyReward":1,"allowSpin":true,"unlockTime":"2:0:0","unlockGems":15}]}}]}
            """);
        app.finishedStories = ["tale"];
        Translations.Fetch("""{"translations":[{"key":"StoryToBeContinue","locale":[{"lang":"en","txt":"More soon"}]}]}""");

        // The two-hour wait with its price of 15 gems makes the chapter locked, and the 1 is the
        // key reward, as no key price is given.
        Assert.Equal(new ChapterRules(true, 15, 1, true), services.GetChapterSettings("Live>tale", "e3"));
        Assert.True(services.StoryFinished("Live>tale"));
        Assert.False(services.StoryFinished("Live>tales"));
        // The fetched text wins over the fallback passed as the second argument.
        Assert.Equal("More soon", services.Translate("StoryToBeContinue", "To be continued"));
    }
}
