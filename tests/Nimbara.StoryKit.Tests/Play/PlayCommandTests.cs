/*
 * Runs the play command in process, with string writers in place of the console, and checks its
 * exit code, its JSON lines and its error text. SampleContent generates the library once for the
 * collection, and the Play helper turns each output line into a JSON element. The tests then
 * compare runs that differ in one option, such as answers, gems, name or language. Exit 0 is a
 * finished story, 3 a run stopped by its limit, and 2 a story or option that cannot be used.
 */
using System.Text.Json;
using Nimbara.StoryKit.Generation;
using Nimbara.StoryKit.Play;

namespace Nimbara.StoryKit.Tests.Play;

/// <summary>The sample library, generated once for the play tests.</summary>
public sealed class SampleContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "nimbara-play-" + Guid.NewGuid().ToString("N"));
    public SampleContent() => SampleLibrary.Generate(Root);
    /// <summary>
    /// Cleanup is best effort: a file still in use raises IOException, which must not turn finished
    /// tests into failures. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, recursive: true); } catch (IOException) { } }
}

/// <summary>
/// Tests within one collection already run one after another; DisableParallelization also keeps
/// this collection from running alongside others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayCollection : ICollectionFixture<SampleContent>
{
    // The story player keeps the player record in process-wide services: plays run one at a time.
    public const string Name = "storykit play";
}

[Collection(PlayCollection.Name)]
public class PlayCommandTests(SampleContent content)
{
    private const string Flagship = "starlight-atelier";

    /// <summary>
    /// The full vocabulary of the "kind" field that these tests accept. A new kind in the command's
    /// output has to be added here, or the flagship test fails.
    /// </summary>
    private static readonly HashSet<string> Kinds =
    [
        "narration", "important", "disclaimer", "main", "thought", "secondary", "call", "sms", "item", "itemChoice", "decision",
        "dressingRoom", "episodeEnd", "storyEnd",
    ];

    /// <summary>
    /// Expects one complete JSON value on each line. Splitting at the line feed also works with
    /// Windows line ends, because JSON ignores the carriage return left behind, and Clone lets an
    /// element outlive its document.
    /// </summary>
    private (int Exit, List<JsonElement> Lines, string Errors) Play(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = PlayCommand.Run(args, output, errors);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (exit, lines, errors.ToString());
    }

    private static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

    [Theory]
    [InlineData("")]
    [InlineData("--answers 1,1,1,1,1,1,1,1 --gems 200")]
    [InlineData("--answers 1,0,1,0,1 --gems 0")]
    public void The_flagship_story_plays_to_its_end_through_every_episode(string options)
    {
        // Removing empty entries matters for the first case: an empty option string must add no
        // argument, not one empty argument.
        var (exit, lines, errors) = Play([content.Root, Flagship, .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        // Used in place of Equal so that a failure shows what the command wrote to its error
        // output.
        Assert.True(exit == 0, errors);
        Assert.All(lines, l => Assert.Contains(Kind(l), Kinds));
        Assert.Equal("storyEnd", Kind(lines[^1]));
        // Requires one end for each of the three episodes, in order, so an episode that is skipped
        // or repeated fails.
        Assert.Equal([0, 1, 2], lines.Where(l => Kind(l) == "episodeEnd").Select(l => l.GetProperty("episode").GetInt32()));
        // Narration has no speaker; every spoken kind has one; every entry has its text.
        Assert.All(lines.Where(l => Kind(l) == "narration"), l => Assert.False(l.TryGetProperty("speaker", out _)));
        Assert.All(lines.Where(l => Kind(l) is "main" or "secondary" or "thought" or "call" or "sms"),
            l => Assert.False(string.IsNullOrEmpty(l.GetProperty("speaker").GetString())));
        // The three kinds left out mark a screen or an end and may have a blank text.
        Assert.All(lines.Where(l => Kind(l) is not ("dressingRoom" or "episodeEnd" or "storyEnd")),
            l => Assert.False(string.IsNullOrWhiteSpace(l.GetProperty("text").GetString())));
    }

    [Fact]
    public void Answers_are_taken_in_order_and_a_paid_answer_needs_its_gems()
    {
        // The two runs ask for the same answer and differ only in gems, so the first decision
        // shows the effect of the price alone.
        var rich = Play(content.Root, Flagship, "--answers", "1", "--gems", "100").Lines.First(l => Kind(l) == "decision");
        var poor = Play(content.Root, Flagship, "--answers", "1", "--gems", "0").Lines.First(l => Kind(l) == "decision");
        var options = rich.GetProperty("options").EnumerateArray().ToList();
        Assert.True(options[1].GetProperty("cost").GetInt32() > 0, "the flagship's first decision has a paid second answer");
        // "chosen" is a zero-based index into "options", so 1 is the second answer, the paid one.
        Assert.Equal(1, rich.GetProperty("chosen").GetInt32());
        // Without the gems the paid answer is refused and the next free one taken.
        var chosen = poor.GetProperty("chosen").GetInt32();
        Assert.NotEqual(1, chosen);
        Assert.Equal(0, options[chosen].GetProperty("cost").GetInt32());
    }

    [Fact]
    public void Different_answers_read_different_paths()
    {
        // Both runs give 0 to the first decision and differ from the second one on, so they part
        // only after a common beginning.
        var a = Play(content.Root, Flagship, "--answers", "0,0,0,0,0,0,0,0").Lines.Select(l => l.GetRawText()).ToList();
        var b = Play(content.Root, Flagship, "--answers", "0,1,1,1,1,1,1,1").Lines.Select(l => l.GetRawText()).ToList();
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void The_name_given_in_the_dressing_room_is_the_one_shown()
    {
        var lines = Play(content.Root, Flagship, "--name", "Zoé").Lines;
        var main = lines.Where(l => Kind(l) == "main").ToList();
        Assert.NotEmpty(main);
        Assert.All(main, l => Assert.Equal("Zoé", l.GetProperty("speaker").GetString()));
        // Searches the texts of all lines, not just the speaker names. GetProperty throws when the
        // member is absent, so each line must also carry a "text", the closing ones included.
        Assert.DoesNotContain(lines, l => l.GetProperty("text").GetString()!.Contains("Maya", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void French_readers_see_the_french_texts()
    {
        var english = Play(content.Root, Flagship).Lines;
        var french = Play(content.Root, Flagship, "--language", "French").Lines;
        // The language may change the words but not the course of the story, so both runs must
        // give the same kinds in the same order.
        Assert.Equal(english.Select(Kind), french.Select(Kind));
        Assert.NotEqual(english.First(l => Kind(l) == "narration").GetProperty("text").GetString(),
            french.First(l => Kind(l) == "narration").GetProperty("text").GetString());
    }

    [Fact]
    public void The_limit_stops_play_with_exit_3()
    {
        var (exit, lines, _) = Play(content.Root, Flagship, "--limit", "5");
        Assert.Equal(3, exit);
        // The limit counts output lines, and the run must stop at exactly that number without
        // adding a closing line.
        Assert.Equal(5, lines.Count);
    }

    [Theory]
    [InlineData("no-such-story")]
    [InlineData("../outside")]
    public void A_story_that_cannot_be_played_exits_2_with_a_message(string story)
    {
        var (exit, lines, errors) = Play(content.Root, story);
        Assert.Equal(2, exit);
        // A story that cannot be opened must leave the output empty, so a reader of the JSON never
        // sees part of a run.
        Assert.Empty(lines);
        Assert.Contains("storykit play:", errors);
    }

    [Theory]
    [InlineData("--answers x")]
    [InlineData("--limit 0")]
    [InlineData("--gems")]
    [InlineData("--colour blue")]
    public void Options_that_do_not_read_exit_2_with_the_usage(string options)
    {
        // The cases cover a value that is not a number, a limit below the smallest allowed, an
        // option without its value, and an unknown option. All must be refused before anything is
        // played.
        var (exit, lines, errors) = Play([content.Root, Flagship, .. options.Split(' ')]);
        Assert.Equal(2, exit);
        Assert.Empty(lines);
        Assert.StartsWith("storykit play:", errors);
    }
}
