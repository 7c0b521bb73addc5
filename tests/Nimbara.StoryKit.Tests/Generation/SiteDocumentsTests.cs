/*
 * Reads the generated JSON documents that surround the stories, such as settings, story lists,
 * translations and onboarding, and checks that they agree with each other and with the story
 * folders. Read turns a document into a wire record of the game, and StoryExists settles whether a
 * story id found in it has a Story.txt. Where a test needs only names, keys or languages, it walks
 * the raw JSON with JsonDocument. The expected stories come from SampleLibrary.Stories(), so the
 * lists follow the library when it grows.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Nimbara.APIData;
using Nimbara.StoryKit.Generation;

namespace Nimbara.StoryKit.Tests.Generation;

/// <summary>The documents around the stories read into the wire records the game uses, and name only what exists.</summary>
[Collection(GeneratedLibraryCollection.Name)]
public partial class SiteDocumentsTests(GeneratedLibrary library)
{
    private string Text(string path) => File.ReadAllText(Path.Combine(library.Dir, path));

    /// <summary>
    /// Deserialization gives null for a document that does not fit the record. Throwing here puts
    /// the path and the type into the failure instead of a null reference later in the test.
    /// </summary>
    private T Read<T>(string path) where T : class =>
        WireJson.TryDeserialize<T>(Text(path)) ?? throw new Xunit.Sdk.XunitException($"{path} does not read as {typeof(T).Name}");

    private bool StoryExists(string id) => File.Exists(Path.Combine(library.Dir, "uploads", id, "Story.txt"));

    [Fact]
    public void SettingsListCarriesEveryRecordTheGameReads()
    {
        // SettingsContainer is an object with an allSettings member, while the document holds only
        // that member's value, so the text is wrapped before it is read.
        var settings = WireJson.TryDeserialize<SettingsContainer>("{\"allSettings\":" + Text("api/getGameSettings.json") + "}");
        // ToDictionary throws on a repeated key, so this line also requires each setting to appear
        // once.
        var values = settings!.allSettings.ToDictionary(p => p.s_key, p => p.s_val);

        Assert.True(StoryExists(values["DEFAULT_STORY"]));
        // Some setting values are themselves JSON held in a string, and need a second
        // deserialization into their own record.
        Assert.True(WireJson.TryDeserialize<AdSettings>(values["AD_SETTING"])!.p_users.after_n_scene.enabled);
        Assert.Equal("gems", WireJson.TryDeserialize<SpinWheelSettings>(values["WHEEL_SPEEDUP"])!.type);
        // The ids are split at commas without trimming, so a space or a trailing comma in the
        // value would produce an id with no story.
        Assert.All(values["FINISHED_STORIES"].Split(','), id => Assert.True(StoryExists(id), id));
    }

    [Fact]
    public void TheFirstTwoStoriesPayChapterRewardsAndLockOneChapterBehindAShortWaitAndOneBehindALongOne()
    {
        var all = Read<AllStorySettings>("api/storySettings.json").allSettings.Select(s => s.settings).ToList();

        Assert.All(all, s => Assert.True(StoryExists(s.storyID), s.storyID));
        // "First two" means the order of SampleLibrary.Stories(). Reordering the library moves
        // these demands onto other stories.
        var firstTwo = SampleLibrary.Stories().Take(2).Select(p => p.Id).ToHashSet();
        var chapters = all.Where(s => firstTwo.Contains(s.storyID)).SelectMany(s => s.chapterSettings).ToList();
        // Pays gems and nothing else; the following check accepts a chapter that pays keys, with
        // or without gems.
        Assert.Contains(chapters, c => c.gemReward > 0 && c.keyReward == 0);
        Assert.Contains(chapters, c => c.keyReward > 0);
        Assert.Contains(chapters, c => c.allowSpin);
        var locked = chapters.Where(c => c.IsLocked()).ToList();
        // A short wait a new player sees run out while reading, and a long one to skip with a price.
        Assert.Contains(locked, c => c.UnlockHours == 0 && c.UnlockMinutes < 5 && c.unlockKeys > 0);
        // The long wait is counted in hours and can be skipped only with gems, whereas the short
        // one above asks for keys.
        Assert.Contains(locked, c => c.UnlockHours > 0 && c.unlockGems > 0 && c.unlockKeys == 0);
    }

    [Fact]
    public void StoryListsNameStoriesAndTranslatedTitles()
    {
        var lists = Read<StoryLists>("api/getStoryLists.json").lists!;
        var keys = JsonDocument.Parse(Text("uploads/locale.json")).RootElement.GetProperty("translations")
            .EnumerateArray().Select(t => t.GetProperty("key").GetString()).ToHashSet();

        // An empty t_key marks a list without a translated title of its own, so it is left out of
        // the lookup.
        Assert.All(lists.Where(l => l.t_key.Length > 0), l => Assert.Contains(l.t_key, keys));
        Assert.All(lists.SelectMany(l => l.stories), s => Assert.True(StoryExists(s.id), s.id));
        // Both forms must occur in the sample: an entry with no language list, and one that names
        // its languages. The last check treats the missing list as empty.
        Assert.Contains(lists.SelectMany(l => l.stories), s => s.lang is null);
        Assert.Contains(lists.SelectMany(l => l.stories), s => s.lang is { Count: > 0 });
        // Offered languages are the game's codes, as the home compares them with the player's.
        Assert.All(lists.SelectMany(l => l.stories).SelectMany(s => s.lang ?? []), code => Assert.Contains(code, Nimbara.PlayerData.langueWithCodes.Select(p => p.Value)));
    }

    [Fact]
    public void TheHomeGetsARankedTrendingRowAndAHotRecommendedRowOverEveryStory()
    {
        var lists = Read<StoryLists>("api/getStoryLists.json").lists!;

        // The rows are named by their role: with a key of their own they would lose the home's title and hot mark.
        var trending = Assert.Single(lists, l => Nimbara.HomePage.IsTrending(l.title));
        // A title may satisfy both role tests, so the trending row is excluded. Single then fails
        // if there is no such row and also if there are two.
        var recommended = Assert.Single(lists, l => Nimbara.HomePage.IsRecommended(l.title) && !Nimbara.HomePage.IsTrending(l.title));
        Assert.Equal(("", ""), (trending.t_key, recommended.t_key));
        Assert.True(trending.stories.Count > 1, "the slider of a new player moves through the trending stories");
        Assert.NotEmpty(recommended.stories);
        // Joins the stories of all lists, not just the two rows above, and drops repeats: each
        // library story must be offered somewhere, and no unknown id may appear.
        Assert.Equal(SampleLibrary.Stories().Select(s => s.Id).Order(), lists.SelectMany(l => l.stories).Select(s => s.id).Distinct().Order());
    }

    [Fact]
    public void SmallDocumentsRead()
    {
        Assert.All(Read<StoryDisclaimer>("api/disclaimer.json").storyIDs, id => Assert.True(StoryExists(id), id));
        Assert.NotEmpty(Read<Notifications>("api/localNotifications.json").notifications!);
        Assert.True(Read<VersionInfo>("site/version.json").android > 0);
    }

    /// <summary>
    /// Matches a placeholder with one digit, such as {0}, or a line break. A placeholder with two
    /// digits is not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d\}|\n")]
    private static partial Regex Placeholders();

    [Fact]
    public void TranslationsCoverSixLanguagesAndKeepPlaceholders()
    {
        var translations = JsonDocument.Parse(Text("uploads/locale.json")).RootElement.GetProperty("translations").EnumerateArray();
        foreach (var t in translations)
        {
            // A language given twice for one key makes ToDictionary throw, so duplicates fail as
            // well.
            var texts = t.GetProperty("locale").EnumerateArray().ToDictionary(l => l.GetProperty("lang").GetString()!, l => l.GetProperty("txt").GetString()!);
            // The comparison is exact: a missing language and an additional one both fail.
            Assert.Equal(["de", "en", "es", "fr", "pt", "ru"], texts.Keys.Order());
            // The order counts, not only the set. If the English text has {0} before {1}, a
            // translation that puts {1} first gives another list and fails.
            var english = Placeholders().Matches(texts["en"]).Select(m => m.Value).ToList();
            Assert.All(texts, x => Assert.Equal(english, Placeholders().Matches(x.Value).Select(m => m.Value).ToList()));
        }
    }

    [Fact]
    public void OnboardingHasSixLanguagesAndItsPictures()
    {
        var root = JsonDocument.Parse(Text("site/OnBoard/live/obv3.json")).RootElement;
        var pictures = new List<string> { root.GetProperty("choiceBg").GetString()! };
        // Each property under "texts" is one language's set of pages. Its pictures are only
        // collected here and looked up after the loop, once each.
        foreach (var set in root.GetProperty("texts").EnumerateObject())
        {
            var pages = set.Value.GetProperty("dialogues").EnumerateArray().ToList();
            Assert.NotEmpty(pages);
            pictures.AddRange(pages.Select(p => p.GetProperty("bg").GetString()!));
            Assert.All(set.Value.GetProperty("catOptions").EnumerateArray(), o => Assert.True(StoryExists(o.GetProperty("story").GetString()!)));
        }
        Assert.Equal(["de", "en", "es", "fr", "pt", "ru"], root.GetProperty("texts").EnumerateObject().Select(p => p.Name).Order());
        foreach (var picture in pictures.Distinct())
            foreach (var quality in new[] { "_low", "_mid" })
                Assert.True(File.Exists(Path.Combine(library.Dir, "site/OnBoard/live/img", Path.GetFileNameWithoutExtension(picture) + quality + ".png")), picture);
    }
}
