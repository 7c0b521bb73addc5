using Nimbara.APIData;

namespace Nimbara.Game.Tests.Shell;

[Collection(GameServicesCollection.Name)]
public sealed class ProgressMergeTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Local position and counters, the backend's, and what the local record holds after the merge.
    [Theory]
    [InlineData("1 2 5 / 1 1", "1 2 3 / 0 0", "1 2 5 / 1 1")] // behind in the same scene
    [InlineData("1 2 5 / 1 1", "0 4 9 / 0 0", "1 2 5 / 1 1")] // an earlier episode, a later scene
    [InlineData("1 2 5 / 1 1", "2 0 0 / 2 2", "2 0 0 / 2 2")] // further on: taken
    [InlineData("1 2 5 / 1 1", "1 2 6 / 0 0", "1 2 6 / 1 1")] // one line further, lower counters: counters stay
    [InlineData("2 0 0 / 2 1", "1 0 0 / 1 2", "2 0 0 / 2 2")] // behind, but a chapter claimed that was not known here
    public void The_backend_never_moves_the_player_backwards_and_the_counters_keep_the_larger_value(string local, string backend, string expected)
    {
        static int[] N(string s) => s.Replace("/", "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        var l = N(local);
        PlayerData.SaveStory("tale", new StoryProgress { episodeNum = l[0], sceneNum = l[1], dialogueNum = l[2], highestEpisodeNum = l[3], highestEpisodeClaimed = l[4] });
        var b = N(backend);
        AppData.MergeProgress(new PlayerStoryProgress { storyProgress = [new StoryProgressData
        {
            storyID = "Live>tale", episodeNum = b[0], sceneNum = b[1], dialogueNum = b[2], highestChapterNum = b[3], highestChapterClaimed = b[4],
        }] });
        var p = PlayerData.GetStoryProgress("tale");
        Assert.Equal(expected, $"{p.episodeNum} {p.sceneNum} {p.dialogueNum} / {p.highestEpisodeNum} {p.highestEpisodeClaimed}");
    }

    [Fact]
    public void The_recent_list_keeps_its_order_and_outfits_left_at_their_defaults_replace_nothing()
    {
        // Entries may name the published edition; the records are the story's own.
        PlayerData.AddToLastPlayed("b");
        PlayerData.AddToLastPlayed("a");
        PlayerData.SaveCharacter("a", new CharacterSettings { name = "Mia", dress = 2 }, false);
        AppData.MergeProgress(new PlayerStoryProgress { storyProgress =
        [
            new StoryProgressData { storyID = "Live>c", dressing = new CharacterSettings { name = "Zoe", hair = 1 }, dressingUnlocked = new DressingUnlocked { purchased = ["d7"] } },
            new StoryProgressData { storyID = "Live>b" },
            new StoryProgressData { storyID = "Live>a", dressing = new CharacterSettings(), dressingM = new CharacterSettings() },
        ] });
        Assert.Equal(["a", "b", "c"], PlayerData.LastPlayedStories);
        Assert.Equal("Mia", PlayerData.GetCharacter("a").name);
        Assert.Null(PlayerData.GetPreservedDressingData("a"));
        Assert.Equal("Zoe", PlayerData.GetCharacter("c").name);
        Assert.True(PlayerData.HasPurchasedMakeup("d7"));
    }
}
