using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class AuthorPreviewTests
{
    private static string At(StoryPlayer p) => $"{p.storyProgress.episodeNum}.{p.storyProgress.sceneNum}.{p.storyProgress.dialogueNum}";

    [Fact]
    public void The_preview_starts_with_the_gems_it_is_given_and_keeps_what_was_spent_when_it_opens_again()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("One."), Line("Two.")).Scene(1, Line("Three."));
        using var f = new StoryFixture(story, services: new PreviewHome(), gems: 20);
        Assert.Equal(20, PlayerData.Gems);
        f.Next();
        Assert.True(f.WaitReady());
        PlayerData.Gems = 8; // spent on an answer
        var first = f.Player;
        first.BackToHomePage();
        Assert.True(f.Host.RunUntil(() => StoryPlayer.Instance is { } p && p != first && p.canMoveNext, 20));
        Assert.Equal(("0.0.1", 8), (At(StoryPlayer.Instance!), PlayerData.Gems));
    }

    /// <summary>The preview's own way home: the story screen opened again.</summary>
    private sealed class PreviewHome : RecordingServices
    {
        public override void LoadHome(Engine.EngineRuntime runtime) => new PreviewServices().LoadHome(runtime);
    }
}
