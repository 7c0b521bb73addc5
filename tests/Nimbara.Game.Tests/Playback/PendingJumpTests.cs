namespace Nimbara.Game.Tests.Playback;

public class PendingJumpTests
{
    // Standing at scene index 1, entry 2 of that scene, with no scene target pending.
    [Theory]
    [InlineData(null, null, 3, 0)]      // no jump: the next entry
    [InlineData("", "", 3, 0)]
    [InlineData("7", "", 6, 0)]         // entry 7 of this scene (1-based)
    [InlineData("0", "", 3, 0)]         // 0 and text are no entry jump
    [InlineData("abc", null, 3, 0)]
    [InlineData("", "3", 0, 3)]         // another scene without an entry starts at its first entry
    [InlineData("1", "3", 0, 3)]
    [InlineData("4", "3", 3, 3)]        // another scene at its entry 4
    [InlineData("", "2", 3, 2)]         // scene 2 is this scene: only the next entry
    [InlineData("5", "2", 4, 2)]
    [InlineData("", "x", 3, 0)]         // a scene text that is not a number means this scene
    [InlineData("", "-4", 3, -4)]
    public void Parse_sets_entry_and_scene(string? gotoDialogue, string? gotoScene, int dialogue, int scene)
    {
        var jump = new PendingJump();
        jump.Parse(gotoDialogue, gotoScene, sceneNum: 1, dialogueNum: 2);
        Assert.Equal(dialogue, jump.Dialogue);
        Assert.Equal(scene, jump.Scene);
    }

    [Fact]
    public void A_scene_target_stays_pending_until_another_line_names_one()
    {
        var jump = new PendingJump();
        jump.Parse("", "3", sceneNum: 1, dialogueNum: 4);
        Assert.False(jump.StaysIn(1));

        // Arrived in scene index 2 (number 3): lines without a scene target keep the pending 3, so play stays.
        jump.Parse("", "", sceneNum: 2, dialogueNum: 0);
        Assert.Equal(3, jump.Scene);
        Assert.True(jump.StaysIn(2));

        // Moved on to scene index 3 by reaching the end of scene 2: the old target no longer matches.
        Assert.False(jump.StaysIn(3));
    }
}
