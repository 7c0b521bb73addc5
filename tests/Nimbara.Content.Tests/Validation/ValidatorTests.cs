/*
 * Runs the story validator, the story list checks and the command line over the library that
 * LibraryFixture writes. Planted is the contract with that fixture: its rows name the document,
 * JSON path and message words of the faults, and the main test compares them with the findings in
 * both directions. The other tests cover line numbers, exit codes, list checks and output. Exit
 * code 0 means no findings, 1 means findings in readable documents, and 2 means something could
 * not be read or found. Each test creates its own fixture, so files changed by one do not affect
 * another.
 */
using System.Text.Json;
using Nimbara.StoryKit.Validation;

namespace Nimbara.Content.Tests.Validation;

public class ValidatorTests
{
    /// <summary>Every fault planted in the broken story: document, JSON path, words of the message, unreadable.</summary>
    private static readonly (string Document, string Path, string Words, bool Unreadable)[] Planted =
    [
        ("broken/Story.txt", "$.assetPath_mobile_homeScreen", "broken/cover_mid.png\" not found", false),
        ("broken/Story.txt", "$.audioClips[1].assetPath_audio", "outside the story folder", false),
        ("broken/Story.txt", "$.allEpisodeIDs[2]", "episode id \"e1\" repeats", false),
        ("broken/Story.txt", "$.characterDatas[2].ID", "character id \"leo\" repeats", false),
        ("broken/Story.txt", "$.characterDatas[0].DressData[1].AssetPath_Image", "leaves the story folder", false),
        ("broken/e1/Data.txt", "$.ID", "\"ep1\" but the story lists it as \"e1\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[1].assetpath_staticTexture", "broken/bg/two.png", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[3].ID", "line id \"c\" repeats", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[2]", "\"gone\" names no line", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[3]", "\"Decision_9\" names no decision", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[0].Speaker_ID", "speaker 4 is outside the story's 3 characters", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[0].GoToSceneID", "no scene 5", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].Dialogue", "no \"English\" text", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].Mood_ID", "3 is outside the 1 expressions of \"Kai\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].Sound_ID", "sound 7 is outside the story's 2 sounds", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].GoToDialogueID", "no entry 9 in scene 2", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[2].Caller_Outfit", "5 is outside the 1 dresses of \"Leo\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[2].outfit.hair", "9 is outside the 1 hair styles", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDialogueData[3].itemToShow", "broken/items/lost.png", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDMQs[0].DecisionQuestion", "no \"English\" text", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions[0].Statement", "lacks \"Spanish\", which its question has", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions[0].GoToSceneID", "no scene 3 (the episode has 2, numbered from 0)", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions[1].makeUpDresses[0].id", "7 is outside the 2 dresses of the main character", false),
        ("broken/e2/Data.txt", "$.allSceneData[0].allDMQs[0].DecisionQuestion", "decision \"e2_Decision_3\": \"DecisionQuestion\" is missing", true),
        ("broken/e3/Data.txt", "$", "missing", true),

        ("noid/Story.txt", "$", "has no \"ID\": the game ignores the whole story", false),
        ("odd/Story.txt", "$.ID", "\"odd2\" but its folder is \"odd\"", false),
        ("odd/Story.txt", "$.audioClips[1].ID", "sound id \"s0\" repeats", false),
        ("odd/Story.txt", "$.allEpisodeIDs[1]", "\"a..b/c\" is not a folder name", false),
        ("odd/Story.txt", "$.characterDatas[0].BodyTintData[0].connectedData", "has 2 faces but the character names 3 expressions", false),
        ("odd/e1/Data.txt", "$.defaultSound", "sound 9 is outside", false),
        ("odd/e1/Data.txt", "$.assetPath_audio", "\"theme\" is part of no sound's path", false),
        ("odd/e1/Data.txt", "$.allSceneData[1].ID", "scene id \"one\" repeats", false),
        ("odd/e1/Data.txt", "$.allSceneData[1].allDMQs[0].ID", "\"y_Decision_7\" ends like \"x_Decision_7\"", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].defaultSound", "sound 5 is outside", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[1].ID", "decision id \"x_Decision_7\" repeats", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].defaults.charVals[0].id", "character 9 is outside", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].defaults.charVals[1].dress", "5 is outside the 1 dresses of \"Leo\"", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[0].Speaker_ID", "\"abc\" is not a character number", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[0].GoToSceneID", "\"soon\" is not a scene number", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].OtherSpeakerImage_ID", "4 is outside the 1 dresses of \"Leo\"", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[1].Caller_Mood", "2 is outside the 2 expressions of \"Leo\"", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[2].dType", "5 is not a kind of notice", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[3].itemsChoice[0].id", "odd/items/gone.png", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[3].itemsChoice[0].goto", "no entry 40 in scene 1 (it has 6)", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDialogueData[3].makeUpDresses[0].goto", "no entry 50 in scene 1", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[0].Sound_ID", "sound 4 is outside the story's 2 sounds", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[0].Mood_ID", "2 is outside the 2 expressions of the main character", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[0].Caller_ID", "caller 8 is outside", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions[1].index", "answer id \"1\" repeats", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions[0].MakeUpGoToDialogueID", "no entry 70 in scene 1", false),
        ("odd/e1/Data.txt", "$.allSceneData[1].allDMQs[0].allOptions[0].GoToSceneID", "leads back to the first scene from scene 2", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allDMQs[1].allOptions", "the decision has no answers", false),

        // Paths: the first line's jump past the last scene ends the episode at once; every answer of the odd episode leads back.
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[1]", "no path reaches scene 1 entry 2 \"b\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[2]", "no path reaches scene 1 entry 3 \"gone\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[3]", "no path reaches scene 1 entry 4 \"Decision_9\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[4]", "no path reaches scene 1 entry 5 \"Decision_1\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[0].allIndexes[5]", "no path reaches scene 1 entry 6 \"c\"", false),
        ("broken/e1/Data.txt", "$.allSceneData[1]", "no path reaches scene 2", false),
        ("odd/e1/Data.txt", "$.allSceneData", "no path from the episode's start reaches its end", false),
        ("odd/e1/Data.txt", "$.allSceneData[0].allIndexes[0]", "a loop that cannot be left: scene 1 entry 1 \"a\" → scene 1 entry 2 \"b\"", false),
    ];

    /// <summary>
    /// A new validator rule that fires on the fixture fails here until its finding has a row in
    /// Planted, and a rule that stops firing fails as a missed row.
    /// </summary>
    [Fact]
    public void The_broken_library_gives_every_planted_fault_and_nothing_else()
    {
        using var lib = new LibraryFixture();
        // Null in place of a list of names checks the whole library. The clean story is part of it
        // and has no row in Planted, so a finding there shows up as unexpected.
        var report = StoryValidator.Validate(lib.Uploads, null);

        // Both lists are turned into text so that a failing Assert.Empty shows which findings or
        // rows are to blame.
        var unexpected = report.Findings.Where(f => !Planted.Any(p => Matches(p, f))).Select(f => f.ToString()).ToList();
        var missed = Planted.Where(p => !report.Findings.Any(f => Matches(p, f))).Select(p => $"{p.Document} {p.Path} {p.Words}").ToList();
        Assert.Empty(unexpected);
        Assert.Empty(missed);
        // The two lists alone would let a duplicate finding through, since both copies match the
        // same row. Equal counts rule that out.
        Assert.Equal(Planted.Length, report.Findings.Count);
        // The four stories are clean, broken, noid and odd. The exit code is 2 because broken/e2
        // cannot be read and broken/e3 is missing.
        Assert.Equal((4, 5, 2), (report.StoriesChecked, report.EpisodesChecked, report.ExitCode));
    }

    /// <summary>
    /// Document and path must be equal, while the words need only occur in the message, with case
    /// respected. The words are needed because one path can carry two faults: allIndexes[2] of
    /// broken/e1 both names no line and is unreachable. Whether a finding is a warning is not
    /// compared.
    /// </summary>
    private static bool Matches((string Document, string Path, string Words, bool Unreadable) p, Finding f) =>
        f.Document == p.Document && f.Path == p.Path && f.Message.Contains(p.Words, StringComparison.Ordinal) && f.Unreadable == p.Unreadable;

    [Fact]
    public void Findings_carry_the_line_of_their_value()
    {
        using var lib = new LibraryFixture();
        var report = StoryValidator.Validate(lib.Uploads, ["broken"]);
        var text = File.ReadAllLines(Path.Combine(lib.Uploads, "broken/e1/Data.txt"));
        // Two findings share this path, and Single throws unless exactly one is left, so the
        // warning flag is used to choose between them.
        var gone = report.Findings.Single(f => f.Path == "$.allSceneData[0].allIndexes[2]" && !f.Warning);
        // Line counts from 1 and the array from 0, hence the minus one. The Replace turns the
        // quotes into the double quotes that the fixture wrote to disk.
        Assert.Contains("'gone'".Replace('\'', '"'), text[gone.Line!.Value - 1]);
        // A missing key points at the object that lacks it.
        var missing = report.Findings.Single(f => f.Document == "broken/e2/Data.txt");
        Assert.Equal(1, missing.Line);
    }

    /// <summary>
    /// The second case shows that a clean story does not lower the code of a broken one. A name
    /// with no folder and a name containing ".." give 2 as an ordinary result instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { "clean" }, 0)]
    [InlineData(new[] { "clean", "broken" }, 2)]
    [InlineData(new[] { "nowhere" }, 2)]
    [InlineData(new[] { "../clean" }, 2)]
    public void Exit_codes(string[] stories, int exitCode)
    {
        using var lib = new LibraryFixture();
        Assert.Equal(exitCode, StoryValidator.Validate(lib.Uploads, stories).ExitCode);
    }

    /// <summary>
    /// Covers exit code 1 by planting one fault in the clean episode and checking that it is the
    /// sole finding.
    /// </summary>
    [Fact]
    public void Findings_without_unreadable_documents_exit_with_1()
    {
        using var lib = new LibraryFixture();
        // The file on disk already has double quotes, so the search text does too. Only line m1
        // stores its sound as the string "1"; the decision stores the number 1 and is not touched.
        // The story has sounds 0 and 1, so 2 is the first value out of range.
        lib.Write("clean/e1/Data.txt", File.ReadAllText(Path.Combine(lib.Uploads, "clean/e1/Data.txt")).Replace("\"Sound_ID\": \"1\"", "\"Sound_ID\": \"2\""));
        var report = StoryValidator.Validate(lib.Uploads, ["clean"]);
        Assert.Equal(1, report.ExitCode);
        Assert.Equal("$.allSceneData[0].allDialogueData[1].Sound_ID", Assert.Single(report.Findings).Path);
    }

    [Fact]
    public void Listed_stories_must_be_in_the_library_and_written_in_the_languages_offered()
    {
        using var lib = new LibraryFixture();
        // The list document lives under api, beside uploads and not inside it, so it is written
        // directly and not through the fixture's Write.
        var lists = Path.Combine(lib.ContentRoot, "api", "getStoryLists.json");
        Directory.CreateDirectory(Path.GetDirectoryName(lists)!);
        File.WriteAllText(lists, """
            { "lists": [ { "title": "New", "stories": [ { "id": "clean", "lang": [ "fr", "de", "English" ] }, { "id": "ghost" } ] },
                         { "title": "All", "stories": [ { "id": "clean" } ] } ] }
            """);
        var report = new ValidationReport();
        StoryListChecks.Check(lib.ContentRoot, lib.Uploads, report);
        // The order counts in this comparison: findings follow the document. The second listing of
        // clean has no languages and gives no finding.
        Assert.Equal(["$.lists[0].stories[0].lang[1]", "$.lists[0].stories[1].id"], report.Findings.Select(f => f.Path));
        Assert.All(report.Findings, f => Assert.Equal((StoryListChecks.Document, 1, false), (f.Document, f.Line!.Value, f.Unreadable)));

        var output = new StringWriter();
        // The fixture's broken stories already make the exit code 2 here, so it is the text below
        // that proves the command also ran the list checks.
        Assert.Equal(2, ValidateCommand.Run([lib.ContentRoot], output, TextWriter.Null));
        Assert.Contains("\"ghost\" is not in the library", output.ToString());
    }

    /// <summary>
    /// Both folders must lead to the same library: the command has to find uploads below the
    /// content folder or accept it directly.
    /// </summary>
    [Fact]
    public void The_command_takes_the_content_folder_or_the_uploads_folder_and_prints_json()
    {
        using var lib = new LibraryFixture();
        foreach (var root in new[] { lib.ContentRoot, lib.Uploads })
        {
            var output = new StringWriter();
            // The error output goes to TextWriter.Null and stays out of the JSON; extra text in
            // the captured output would make the parse below fail.
            Assert.Equal(2, ValidateCommand.Run([root, "broken", "--json"], output, TextWriter.Null));
            using var json = JsonDocument.Parse(output.ToString());
            Assert.Equal(2, json.RootElement.GetProperty("exitCode").GetInt32());
            var first = json.RootElement.GetProperty("findings")[0];
            Assert.Equal("broken/Story.txt", first.GetProperty("document").GetString());
            // GetInt32 throws on a JSON null, so this also requires that the first finding has a
            // line.
            Assert.True(first.GetProperty("line").GetInt32() > 0);
        }

        var text = new StringWriter();
        Assert.Equal(0, ValidateCommand.Run([lib.ContentRoot, "clean"], text, TextWriter.Null));
        // With one story and one episode the summary must use the singular. Trim removes the line
        // end.
        Assert.Equal("1 story, 1 episode checked: no findings", text.ToString().Trim());
        // A folder that does not exist gives 2, and so does the existing but empty one below, so a
        // mistyped path cannot pass as a library without findings.
        Assert.Equal(2, ValidateCommand.Run([Path.Combine(lib.ContentRoot, "none")], TextWriter.Null, TextWriter.Null));
        var empty = Directory.CreateDirectory(Path.Combine(lib.ContentRoot, "empty")).FullName;
        Assert.Equal(2, ValidateCommand.Run([empty], TextWriter.Null, TextWriter.Null));
    }
}
