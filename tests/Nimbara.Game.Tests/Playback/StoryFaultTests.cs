using System.Text.Json.Nodes;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

/// <summary>
/// Stories that read but cannot be played as written: the player reports each fault to the error log and moves the
/// reader on, never leaving a frozen or black screen.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class StoryFaultTests
{
    private static JsonObject Jump(string text, string scene, string entry) => Line(text, edit: l =>
    {
        l["GoToSceneID"] = scene;
        l["GoToDialogueID"] = entry;
    });

    public static TheoryData<string, string, string[]> Faults => new()
    {
        // A scene with no entry index: the next scene.
        { "no-index", "the scene has no entries", ["One.", "Two."] },
        // A decision with no answers: the entry after it.
        { "no-answers", "has no answers", ["One.", "Two."] },
        // A jump into a scene past its last entry: the scene after that one.
        { "nowhere", "there is no entry 9", ["One.", "Three."] },
        // A jump to a scene the episode does not have: the episode's end.
        { "no-scene", "a jump to scene 9", ["One."] },
        // An episode with no scenes: its end, then the next.
        { "empty-episode", "the episode has no scenes", ["One.", "Two."] },
    };

    private static TestStory Story(string fault) => fault switch
    {
        "no-index" => new TestStory().Scene(0, Line("One.")).Scene(0, s => s.Remove("allIndexes"), Line("Lost.")).Scene(0, Line("Two.")),
        "no-answers" => new TestStory().Scene(0, Line("One."), Decision("Decision_1", "Which way?"), Line("Two.")),
        "nowhere" => new TestStory().Scene(0, Jump("One.", "2", "9")).Scene(0, Line("Lost.")).Scene(0, Line("Three.")),
        "no-scene" => new TestStory().Scene(0, Jump("One.", "9", "")).Scene(0, Line("Lost.")),
        "empty-episode" => new TestStory(3).Scene(0, Line("One.")).Scene(2, Line("Two.")),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_the_story_is_reported_and_the_reader_moves_on_to_the_end(string fault, string reported, string[] read)
    {
        using var f = new StoryFixture(Story(fault));
        foreach (var _ in read) f.Next();
        Assert.True(f.Host.RunUntil(() => f.Player.storyEnd!.IsShown, 20), $"{fault}: the story did not end; log: " + string.Join(" / ", f.Log));
        Assert.Equal(read, f.Shown.Where(e => e.Kind == "narration").Select(e => e.Text));
        Assert.Contains(f.Services.Errors, e => e.Error.Contains(reported, StringComparison.Ordinal));
        Assert.Contains(f.Log, l => l.Contains(reported, StringComparison.Ordinal));
    }

    [Fact]
    public void An_episode_that_does_not_read_mid_story_says_so_instead_of_a_black_screen()
    {
        var story = new TestStory(2).Scene(0, Line("One.")).Scene(1, Line("Two."));
        // Bytes that are not UTF-8, as a damaged copy of the second episode would hold.
        using var f = new StoryFixture(story, editFiles: files => files.WriteAllBytes($"{TestStory.Id}/e2/Data.txt", [(byte)'{', 0xFF, 0xFE, (byte)'}']));
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Services.Calls.Contains("Message Error [Okay]"), 20), "no message; log: " + string.Join(" / ", f.Log));
        Assert.Contains(f.Services.Errors, e => e.Error.Contains("not valid UTF-8", StringComparison.Ordinal));
    }
}
