/*
 * Checks how story and episode documents that do not read are reported: the document, the JSON
 * path, the reason and, for episodes, the decision concerned. The theories pass bad JSON through
 * StoryError or EpisodeError, which require the read to fail and hand back the ContentError for
 * closer checks. The last test goes through StoryLibrary instead and checks that a bad document
 * leaves earlier records in place and is listed in Errors. Paths start at $ and count array
 * positions from zero.
 */
namespace Nimbara.Content.Tests;

public class BadInputTests
{
    /// <summary>
    /// Swaps single quotes for double quotes, so sample texts cannot contain an apostrophe. The
    /// story handed out on failure must be a usable record with an empty ID, even where the JSON
    /// gives a valid ID before the bad value.
    /// </summary>
    private static ContentError StoryError(string json)
    {
        Assert.False(StoryDocuments.TryReadStory(json.Replace('\'', '"'), "s1/Story.txt", null, null, out var story, out var error));
        Assert.Equal("", story.ID);
        return error!;
    }

    /// <summary>
    /// The same for episodes: after a failure the scene list must be empty, even when good scenes
    /// precede the bad one.
    /// </summary>
    private static ContentError EpisodeError(string json)
    {
        Assert.False(StoryDocuments.TryReadEpisode(json.Replace('\'', '"'), "s1/e1/Data.txt", out var episode, out var error));
        Assert.Empty(episode.allSceneData);
        return error!;
    }

    /// <summary>
    /// Each row holds the JSON, the path of the bad value and a piece of the reason, matched with
    /// Contains. Broken syntax and a wrong root type both report plain $. A key with a space
    /// appears in the path as ['k 1'] instead of after a dot.
    /// </summary>
    [Theory]
    [InlineData("{ 'ID': 's1', ", "$", "not valid JSON")]
    [InlineData("[ 1, 2 ]", "$", "expected an object, found an array")]
    [InlineData("{ 'ID': { 'x': 1 } }", "$.ID", "expected a text, found an object")]
    [InlineData("{ 'ID': 's1', 'isLive': 'yes' }", "$.isLive", "expected true or false")]
    [InlineData("{ 'ID': 's1', 'audioClips': { 'a': {} } }", "$.audioClips", "expected an array, found an object")]
    [InlineData("{ 'ID': 's1', 'gameVariables': [ {}, { 'TotalPoint': 'many' } ] }", "$.gameVariables[1].TotalPoint", "expected a whole number, found the text \"many\"")]
    [InlineData("{ 'ID': 's1', 'gameVariables': [ { 'TotalPoint': 1.5 } ] }", "$.gameVariables[0].TotalPoint", "expected a whole number")]
    [InlineData("{ 'ID': 's1', 'characterDatas': [ { 'DressData': [ {}, { 'connectedData': 3 } ] } ] }", "$.characterDatas[0].DressData[1].connectedData", "expected an array")]
    [InlineData("{ 'ID': 's1', 'storyName': { 'French': [] } }", "$.storyName.French", "expected a text")]
    [InlineData("{ 'ID': 's1', 'items': { 'k 1': 5 } }", "$.items['k 1']", "expected an object")]
    [InlineData("{ 'ID': 's1', 'category': 'Drama' }", "$.category", "expected an object")]
    [InlineData("{ 'ID': 's1', 'Language': [ 'English', {} ] }", "$.Language[1]", "expected a text")]
    public void A_story_that_does_not_read_names_the_path(string json, string path, string reason)
    {
        var e = StoryError(json);
        Assert.Equal(("s1/Story.txt", path), (e.Document, e.Path));
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith("s1/Story.txt: " + path + ": ", e.Message);
    }

    /// <summary>
    /// The first five rows go wrong outside a decision and expect null; the last three go wrong
    /// inside one and expect its ID. A missing key is reported at the path where it would stand: in
    /// Decision_6 the first option has a Statement and the second has none, so the path ends in
    /// allOptions[1].Statement.
    /// </summary>
    [Theory]
    [InlineData("{ 'allSceneData': [ {}, { 'allDialogueData': [ { 'outfit': [] } ] } ] }", "$.allSceneData[1].allDialogueData[0].outfit", null)]
    [InlineData("{ 'allSceneData': [ { 'allDialogueData': [ { 'makeUpDresses': [ { 'id': 'x' } ] } ] } ] }", "$.allSceneData[0].allDialogueData[0].makeUpDresses[0].id", null)]
    [InlineData("{ 'allSceneData': [ { 'allDialogueData': [ { 'itemsChoice': { 'a': { 'cost': 'free' } } } ] } ] }", "$.allSceneData[0].allDialogueData[0].itemsChoice.a.cost", null)]
    [InlineData("{ 'allSceneData': [ { 'defaults': [] } ] }", "$.allSceneData[0].defaults", null)]
    [InlineData("{ 'allSceneData': [ { 'defaults': { 'charVals': [ { 'id': true } ] } } ] }", "$.allSceneData[0].defaults.charVals[0].id", null)]
    [InlineData("{ 'allSceneData': [ {}, {}, { 'allDMQs': [ { 'ID': 'Decision_4', 'allOptions': [] } ] } ] }", "$.allSceneData[2].allDMQs[0].DecisionQuestion", "Decision_4")]
    [InlineData("{ 'allSceneData': [ { 'allDMQs': [ { 'ID': 'Decision_5', 'DecisionQuestion': 'Go?' } ] } ] }", "$.allSceneData[0].allDMQs[0].DecisionQuestion", "Decision_5")]
    [InlineData("{ 'allSceneData': [ { 'allDMQs': [ { 'ID': 'Decision_6', 'DecisionQuestion': {}, 'allOptions': [ { 'Statement': {} }, { 'OptionCost': 2 } ] } ] } ] }", "$.allSceneData[0].allDMQs[0].allOptions[1].Statement", "Decision_6")]
    public void An_episode_that_does_not_read_names_the_path_and_the_decision(string json, string path, string? decision)
    {
        var e = EpisodeError(json);
        Assert.Equal(("s1/e1/Data.txt", path, decision), (e.Document, e.Path, e.Decision));
        if (decision is not null) Assert.Contains($"(decision \"{decision}\")", e.Message);
    }

    [Fact]
    public void A_document_that_is_not_JSON_says_where_and_a_byte_order_mark_is_harmless()
    {
        // The comma after 's1' is missing, so parsing stops at the quote that opens the next key.
        // Two spaces precede it on the third line, and both numbers count from one, hence position
        // 3.
        var e = StoryError("{\n  'ID': 's1'\n  'isLive': true }");
        Assert.Contains("(line 3, position 3)", e.Reason);
        // U+FEFF is not JSON whitespace, so the reader has to get past it before parsing.
        Assert.True(StoryDocuments.TryReadStory("\uFEFF{ \"ID\": \"s1\" }", "s1/Story.txt", null, null, out var story, out _));
        Assert.Equal("s1", story.ID);
        // Nesting 200 arrays goes beyond the accepted depth, which must come back as an ordinary
        // error and not as an exception.
        Assert.False(StoryDocuments.TryReadStory(new string('[', 200) + new string(']', 200), "deep", null, null, out _, out var deep));
        Assert.Contains("depth", deep!.Reason);
    }

    [Fact]
    public void The_library_keeps_every_story_that_read_and_the_record_it_had()
    {
        var lib = new StoryLibrary();
        Assert.True(lib.AddStory("a", """{ "ID": "a", "allEpisodeIDs": ["e1"] }"""));
        Assert.False(lib.AddStory("b", "not json"));
        Assert.True(lib.AddStory("c", """{ "ID": "c" }"""));
        // This second document for "a" fails, and the e1 check below proves that the first one is
        // still held.
        Assert.False(lib.AddStory("a", """{ "ID": "a", "audioClips": 1 }"""));
        Assert.Equal(["a", "c"], lib.Stories.Select(s => s.ID));
        Assert.Equal(["e1"], lib.Get("a")!.allEpisodeIDs);

        // The failed add leaves no half-read episode behind, and index 0 can still be filled by
        // the good document that follows.
        Assert.False(lib.AddEpisode("a", 0, """{ "allSceneData": [ { "allDMQs": [ { "ID": "Decision_1" } ] } ] }"""));
        Assert.Empty(lib.Get("a")!.episodeDatas);
        Assert.True(lib.AddEpisode("a", 0, """{ "ID": "e1", "allSceneData": [ {} ] }"""));
        Assert.Single(lib.Get("a")!.episodeDatas[0].allSceneData);
        // Story "a" lists one episode, so index 1 has no ID. The refusal is therefore filed under
        // a/Story.txt, the last entry in the error list below, which is in order of failure.
        Assert.False(lib.AddEpisode("a", 1, "{}"));

        Assert.Equal(["b/Story.txt", "a/Story.txt", "a/e1/Data.txt", "a/Story.txt"], lib.Errors.Select(e => e.Document));
        Assert.Equal("$.audioClips", lib.Errors[1].Path);
    }
}
