namespace Nimbara.Game.Tests.Player;

[Collection(GameServicesCollection.Name)]
public class MigrationTests
{
    private readonly TestPlatform _platform = new TestPlatform().Install();

    [Theory]
    [InlineData("2_5_17", true, 2, 5, 17)]
    [InlineData("2_5", false, 0, 0, 0)]        // too few pieces: nothing changes
    [InlineData("2_x_17", false, 0, 0, 0)]     // a piece that is not a number: the old key is kept for later
    [InlineData("", false, 0, 0, 0)]
    public void Older_progress_text_becomes_a_progress_record(string old, bool migrated, int episode, int scene, int dialogue)
    {
        _platform.Store.SetString("s1_STATUS", old);
        Nimbara.Utils.RecoverV1StoryProgress("s1");

        Assert.Equal(migrated, PlayerData.HasStoryProgressData("s1"));
        Assert.Equal(!migrated, _platform.Store.HasKey("s1_STATUS"));
        var p = PlayerData.GetStoryProgress("s1");
        Assert.Equal((episode, scene, dialogue), (p.episodeNum, p.sceneNum, p.dialogueNum));
    }
}
