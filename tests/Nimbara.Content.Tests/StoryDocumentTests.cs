/*
 * Checks story documents, the episodes attached to them, and the reading of records from a JSON
 * node tree. The Story helper deserializes into a new record without a store or server time; tests
 * that use it look at texts, lists and items, not at the picture flags. Episodes are read on their
 * own and placed into a story with SetEpisode, whose position refers to the story's
 * `allEpisodeIDs`. The last test supplies a store to see that reading also triggers the picture
 * check.
 */
using static Nimbara.Content.Tests.ContentTestJson;

namespace Nimbara.Content.Tests;

public class StoryDocumentTests
{
    private static StoryData Story(string json)
    {
        var s = new StoryData();
        s.Deserialize(El(json), store: null, serverTime: null);
        return s;
    }

    [Fact]
    public void Reads_every_key_of_a_story_document()
    {
        // The empty second clip is there to show that an entry without keys is kept, with empty
        // texts, and not skipped.
        var s = Story("""
            { 'ID': 's1', 'isLive': true,
              'assetPath_mobile_homeScreen': 's1/cover.png', 'assetPath_mobile_loadingScreen': 's1/load.png',
              'storyName': { 'English': 'Night Train', 'French': 'Train de nuit' }, 'storyGist': 'A ride',
              'audioClips': [ { 'ID': 'a', 'SoundName': 'Rain', 'assetPath_audio': 's1/rain.mp3' }, {} ],
              'gameVariables': [ { 'ID': 'v', 'VariableName': 'trust', 'TotalPoint': '7' } ],
              'allEpisodeIDs': [ 'e1', 'e2' ],
              'characterDatas': [ { 'ID': 'c0', 'charName': 'Mia' }, { 'ID': 'c1', 'charName': 'Leo' } ],
              'Language': [ 'English', 'French' ],
              'items': { 'k1': { 'img': 'key.png', 'name': 'Key' }, 'k2': { 'img': 'map.png', 'name': 'Map' } },
              'category': { 'English': 'Mystery' }, 'recommended': 's2,s3' }
            """);
        Assert.Equal(("s1", true, "s1/cover.png", "s1/load.png"), (s.ID, s.isLive, s.assetPath_mobile_homeScreen, s.assetPath_mobile_loadingScreen));
        Assert.Equal("Train de nuit", s.GetStoryName("French", "English"));
        // A gist given as plain text is stored as English, which then serves as the fallback for
        // German.
        Assert.Equal("A ride", s.GetStoryGist("German", "English"));
        Assert.Equal(["Rain", ""], s.audioClips.Select(a => a.SoundName));
        Assert.Equal("s1/rain.mp3", s.audioClips[0].assetPath_audio);
        Assert.Equal(7, s.gameVariables[0].TotalPoint);
        Assert.Equal(["e1", "e2"], s.allEpisodeIDs);
        Assert.Equal(["Mia", "Leo"], s.characterDatas.Select(c => c.charName));
        Assert.Equal(["English", "French"], s.Language);
        // Only the values of the object are kept, in document order; the keys k1 and k2 are
        // dropped.
        Assert.Equal([("key.png", "Key"), ("map.png", "Map")], s.items.Select(i => (i.img, i.name)));
        Assert.Equal("Mystery", s.GetCategories("French", "English"));
        Assert.Equal("s2,s3", s.recommended);
        // The document lists two episode IDs, but reading it creates no episode records; those
        // arrive through SetEpisode.
        Assert.Empty(s.episodeDatas);
    }

    [Fact]
    public void A_document_without_ID_leaves_the_record_as_constructed()
    {
        // Without an ID none of the other keys are applied: `isLive` stays false and the language
        // list keeps the constructed "English" instead of taking French.
        var s = Story("{ 'isLive': true, 'allEpisodeIDs': ['e1'], 'Language': ['French'] }");
        Assert.False(s.isLive);
        Assert.Empty(s.allEpisodeIDs);
        Assert.Equal(["English"], s.Language);
        Assert.Equal("", s.ID);
    }

    [Theory]
    // A plain text is the English title, and English is the fallback for every language.
    [InlineData("'storyName': 'Solo'", "English", "Solo")]
    [InlineData("'storyName': 'Solo'", "French", "Solo")]
    // An object with French only: the seeded empty English entry stays and is the fallback.
    [InlineData("'storyName': { 'French': 'Seul' }", "French", "Seul")]
    [InlineData("'storyName': { 'French': 'Seul' }", "English", "")]
    [InlineData("'storyName': { 'French': 'Seul' }", "German", "")]
    // A later pair replaces an earlier one with the same key.
    [InlineData("'storyName': { 'English': 'One', 'English': 'Two' }", "English", "Two")]
    [InlineData("'other': 1", "English", "")]
    public void Story_names_by_language(string member, string lang, string expected) =>
        Assert.Equal(expected, Story("{ 'ID': 's', " + member + " }").GetStoryName(lang, "English"));

    /// <summary>
    /// Once a document has an ID, its list replaces the constructed one: no key gives an empty
    /// list, and French alone does not get English added. Repeats are dropped and the first
    /// occurrence keeps its place.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData(", 'Language': ['English', 'French', 'English']", new[] { "English", "French" })]
    [InlineData(", 'Language': ['French']", new[] { "French" })]
    public void The_language_list_is_exactly_the_documents_without_repeats(string member, string[] expected) =>
        Assert.Equal(expected, Story("{ 'ID': 's'" + member + " }").Language);

    [Fact]
    public void Items_may_be_an_array_and_category_replaces_the_map()
    {
        // The array form gives the same records as the object form, with an empty name when the
        // key is absent.
        var s = Story("{ 'ID': 's', 'items': [ { 'img': 'a.png' } ] }");
        Assert.Equal(("a.png", ""), (s.items[0].img, s.items[0].name));
        Assert.Empty(s.category);
        Assert.Null(s.recommended);
        // The path uses the story ID without its "Live>" prefix.
        Assert.Equal("s1/items/a.png", StoryItem.ImagePath("Live>s1", "a.png"));
    }

    [Fact]
    public void Episode_document_reads_scenes_in_order_and_needs_no_ID()
    {
        // An episode without an ID is still read in full, unlike a story. Its `defaultSound` stays
        // text, "2", where a scene's is a number.
        var e = Read<EpisodeData>("""
            { 'EpisodeName': 'Start', 'EpisodeGist': 'g', 'IsLive': true, 'assetpath_MakeupBG': 's/bg.png',
              'assetPath_audio': 'theme', 'defaultSound': '2',
              'allSceneData': [ { 'ID': 'a' }, { 'ID': 'b' }, { 'ID': 'c' } ] }
            """);
        Assert.Equal(("", "Start", "g", true, "s/bg.png", "theme", "2"),
            (e.ID, e.EpisodeName, e.EpisodeGist, e.IsLive, e.assetpath_MakeupBG, e.assetPath_audio, e.defaultSound));
        Assert.Equal(["a", "b", "c"], e.allSceneData.Select(x => x.ID));
    }

    [Fact]
    public void An_episode_lands_at_its_position_with_placeholders_before_it()
    {
        var s = Story("{ 'ID': 's', 'allEpisodeIDs': ['e1', 'e2', 'e3'] }");
        // The list is still empty, so positions 0 and 1 must be filled with placeholders first,
        // each taking its ID from `allEpisodeIDs`.
        s.SetEpisode(2, new EpisodeData { ID = "e3", EpisodeName = "third" });
        // Position 0 already holds a placeholder, which must be replaced; inserting would push the
        // third episode to position 3.
        s.SetEpisode(0, new EpisodeData { ID = "e1", EpisodeName = "first" });
        Assert.Equal(["e1", "e2", "e3"], s.episodeDatas.Select(e => e.ID));
        Assert.Equal(["first", "", "third"], s.episodeDatas.Select(e => e.EpisodeName));
        // A placeholder has an empty scene list and not null, so code walking the episodes needs
        // no special case.
        Assert.Empty(s.episodeDatas[1].allSceneData);
    }

    [Fact]
    public void A_record_reads_from_a_json_node_tree_too()
    {
        // Builds the input as nodes, because this overload of Deserialize takes a tree and not a
        // parsed element.
        var node = new System.Text.Json.Nodes.JsonObject { ["ID"] = "d1", ["Dialogue"] = new System.Text.Json.Nodes.JsonObject { ["English"] = "Hi" } };
        var line = new DialogueData();
        line.Deserialize(node);
        Assert.Equal(("d1", "Hi"), (line.ID, line.GetDialogue("English")));
    }

    [Fact]
    public void Reading_a_story_runs_the_picture_check_with_the_store_given()
    {
        var s = new StoryData();
        // A store that answers null for each key means neither picture was ever downloaded, so
        // both are flagged, even though there is no server time. The ID is required, since the
        // record would otherwise be left as constructed.
        s.Deserialize(El("{ 'ID': 's1' }"), _ => null, serverTime: null);
        Assert.True(s.HomeThumbnailUpdated);
        Assert.True(s.LoadingImageUpdated);
    }
}
