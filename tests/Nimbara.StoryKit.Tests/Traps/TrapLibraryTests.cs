/*
 * Runs the validator and the play command over a library of deliberately broken stories, with one
 * sound story as the control. The trap table ties each broken document to the JSON path and
 * wording its finding must carry. One test checks those findings, another plays each story and
 * checks its exit code, and the last reads the clean story's event lines. A trap added to the
 * library needs a finding that stops play or marks the document unreadable, or the first test
 * fails.
 */
using System.Text.Json;
using Nimbara.StoryKit.Play;
using Nimbara.StoryKit.Tests.Play;
using Nimbara.StoryKit.Validation;

namespace Nimbara.StoryKit.Tests.Traps;

/// <summary>
/// Sharing a collection with the playthrough tests keeps xUnit from running these classes in
/// parallel with each other.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class TrapLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test writes its own library
    /// under a fresh folder name. Building it runs mkfifo and links to /dev/zero, so it needs a
    /// Unix-like system.
    /// </summary>
    private readonly TrapLibrary _library = new();

    public void Dispose() => _library.Dispose();

    /// <summary>Each trap: its document, the JSON path of the finding, and words of its message.</summary>
    private static readonly (string Document, string Path, string Words)[] Traps =
    [
        ("no-episodes/Story.txt", "$.allEpisodeIDs", "the story has no episodes"),
        ("empty-episode/e1/Data.txt", "$.allSceneData", "the episode has no scenes"),
        ("no-index/e1/Data.txt", "$.allSceneData[0].allIndexes", "the scene has no \"allIndexes\""),
        ("no-index/e1/Data.txt", "$.allSceneData[0].allIndexes", "play cannot start: scene 1 has no entries to show"),
        ("no-answers/e1/Data.txt", "$.allSceneData[0].allDMQs[0].allOptions", "the decision has no answers"),
        ("no-answers/e1/Data.txt", "$.allSceneData[0].allIndexes[1]", "the reader is stuck at scene 1 entry 2 \"Decision_1\""),
        ("no-answers/e1/Data.txt", "$.allSceneData", "no path from the episode's start reaches its end"),
        ("nowhere/e1/Data.txt", "$.allSceneData[0].allDialogueData[0].GoToDialogueID", "there is no entry 9 in scene 2"),
        ("nowhere/e1/Data.txt", "$.allSceneData[0].allIndexes[0]", "after scene 1 entry 1 \"n1\" play cannot go on: scene 2 has no entry 9"),
        ("self-loop/e1/Data.txt", "$.allSceneData[0].allIndexes[0]", "a loop that cannot be left: scene 1 entry 1 \"n1\""),
        ("self-loop/e1/Data.txt", "$.allSceneData", "no path from the episode's start reaches its end"),
        ("ping-pong/e1/Data.txt", "$.allSceneData[0].allIndexes[0]", "a loop that cannot be left: scene 1 entry 1 \"a\" → scene 2 entry 1 \"b\""),
        ("back-to-start/e1/Data.txt", "$.allSceneData[0].allIndexes[0]", "a loop that cannot be left: scene 1 entry 1 \"n1\" → scene 1 entry 2 \"Decision_1\""),
        ("paid-only/e1/Data.txt", "$.allSceneData", "without paying gems no path from the episode's start reaches its end"),
        ("surrogate/Story.txt", "$", "(line 1, position 4): the escape \\uDFAA stands for half of a character pair"),
        ("bad-utf8/e1/Data.txt", "$", "not valid UTF-8 (line 1, byte 41 of the line)"),
        ("pipe/Story.txt", "$", "the document is not a regular file but a named pipe"),
        ("zero/Story.txt", "$", "the document is not a regular file but a character device"),
    ];

    [Fact]
    public void Validate_lists_every_trap_with_its_file_and_path_and_finds_nothing_in_the_clean_story()
    {
        var output = new StringWriter();
        Assert.Equal(2, ValidateCommand.Run([_library.Root], output, TextWriter.Null));
        // The command above yields only an exit code and text, so the validator runs again on the
        // uploads folder for findings that can be compared field by field.
        var report = StoryValidator.Validate(_library.Uploads, null);
        // Document and path must match exactly, the message only in part, and extra findings do
        // not count as misses. Offsets follow from the library's bytes: bad-utf8 keeps 40 good
        // bytes before 0xFF, hence byte 41; in surrogate the backslash is the fourth character,
        // hence position 4.
        var missed = Traps.Where(t => !report.Findings.Any(f => f.Document == t.Document && f.Path == t.Path && f.Message.Contains(t.Words, StringComparison.Ordinal)))
            .Select(t => $"{t.Document} {t.Path}: {t.Words}").ToList();
        Assert.True(missed.Count == 0, "missed:\n" + string.Join("\n", missed) + "\nfound:\n" + output);
        Assert.DoesNotContain(report.Findings, f => f.Document.StartsWith("clean/", StringComparison.Ordinal));
        // Every trapped story is known to stop play (or not to read), which is what keeps the player out of it.
        Assert.All(_library.Stories.Where(s => s != "clean"),
            s => Assert.Contains(report.Findings, f => f.Document.StartsWith(s + "/", StringComparison.Ordinal) && (f.StopsPlay || f.Unreadable)));
    }

    [Fact]
    public void Play_ends_every_story_as_finished_or_unplayable_never_at_the_limit_or_with_a_crash()
    {
        foreach (var story in _library.Stories)
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // The clean story has two lines, so 200 leaves it ample room, while stories such as
            // ping-pong would otherwise jump between scenes forever.
            var exit = PlayCommand.Run([_library.Root, story, "--limit", "200"], output, errors);
            Assert.True(exit is 0 or 2, $"{story}: exit {exit}\n{errors}");
            // Three spaces and "at" begin a .NET stack trace frame, so this catches an exception
            // printed to either writer even when the exit code looks right.
            Assert.DoesNotContain("   at ", output + errors.ToString());
            Assert.True(exit == (story == "clean" ? 0 : 2), $"{story}: exit {exit}\n{errors}");
        }
    }

    [Fact]
    public void A_story_with_nothing_to_download_opens_in_the_dressing_room_like_any_new_story()
    {
        var output = new StringWriter();
        Assert.Equal(0, PlayCommand.Run([_library.Root, "clean"], output, TextWriter.Null));
        // Output is one JSON object per line; a line without "kind" makes GetProperty throw and
        // fails the test.
        var kinds = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()).ToList();
        // The two narrations are the clean story's entries n1 and n2, and the comparison covers
        // order as well as content.
        Assert.Equal(["dressingRoom", "narration", "narration", "episodeEnd", "storyEnd"], kinds);
    }
}
