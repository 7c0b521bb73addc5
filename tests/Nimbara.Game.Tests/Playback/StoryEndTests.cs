using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

/// <summary>A story read to its end, with no home screen to go to: the end screen, opening it again, reading it again.</summary>
[Collection(GameServicesCollection.Name)]
public class StoryEndTests
{
    private static TestStory TwoLines() => new TestStory().Scene(0, Line("One."), Line("Two."));

    /// <summary>The popup of a finished story closes at once, as the game's own does while it has no such popup.</summary>
    private sealed class ClosingPopups : RecordingServices
    {
        public override void ShowStoryFinished(Action onClose)
        {
            base.ShowStoryFinished(onClose);
            onClose();
        }
    }

    [Theory]
    [InlineData(false, "To be continued")]
    [InlineData(true, "The End")]
    public void The_end_shows_the_end_screen_and_the_story_opens_on_it_again_until_read_again(bool finished, string title)
    {
        var store = new Engine.Hosting.MemoryKeyValueStore();
        using (var f = new StoryFixture(TwoLines(), store: store, services: new ClosingPopups()))
        {
            f.Services.Finished = finished;
            f.Next();
            f.Next();
            Assert.True(f.Host.RunUntil(() => f.Player.storyEnd!.IsShown, 20), "no end screen; log: " + string.Join(" / ", f.Log));
            Assert.True(f.Host.IsVisible("StoryEnd"));
            Assert.True(f.Host.ShowsText(title));
            Assert.True(f.Host.ShowsText("Test Story"));
            Assert.False(f.Host.IsActive("StoryEnd/Card/HomeButton"));
            Assert.Contains("OnStoryCompleted s1|Test Story", f.Events);
            // A tap anywhere else lands on the end screen, not on the story under it.
            f.Host.TapAt(new System.Numerics.Vector2(540, 1800));
            Assert.True(f.Player.storyEnd!.IsShown);
            Assert.Empty(f.Log);
        }

        // The game started again on the same data: the end screen, not an error nor the last chapter once more.
        using (var f = new StoryFixture(TwoLines(), store: store, services: new ClosingPopups()))
        {
            f.Services.Finished = finished;
            Assert.True(f.Host.RunUntil(() => f.Player.storyEnd!.IsShown, 5));
            f.Host.Advance(1);
            Assert.DoesNotContain(f.Shown, e => e.Kind != "dressingRoom");
            Assert.True(f.Host.Tap("ReadAgainButton"));
            Assert.True(f.Host.RunUntil(() => StoryPlayer.Instance is { canMoveNext: true }, 20));
            Assert.Equal("One.", StoryPlayer.Instance!.dialogueData?.GetDialogue());
            // Read again keeps what the chapters already paid: nothing is handed out twice.
            Assert.Equal(1, PlayerData.GetStoryProgress(TestStory.Id).highestEpisodeNum);
            Assert.Empty(f.Log);
        }
    }
}
