/*
 * Plays the real dressing room inside a whole story screen, so the hand-over between story and
 * room is tested along with the room. FirstVisit starts a story with no saved progress, waits for
 * the room to open on its own and returns the fixture; the tests then tap buttons by node path and
 * check the room, the recorded service calls and PlayerData. PlayerData is static, and the shared
 * xUnit collection keeps these tests from running beside others that use it.
 */
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Dressing;

/// <summary>The real dressing room on the story screen, played as a player taps through it.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DressingFlowTests
{
    private static StoryFixture FirstVisit(bool homeScreen, TestStory? story = null)
    {
        var f = new StoryFixture(story ?? new TestStory().Scene(0, Line("Hello there.", 0), Line("Goodbye.")),
            services: new RecordingServices { HomeScreen = homeScreen }, realDressingRoom: true);
        Assert.True(f.Host.RunUntil(() => Room(f).IsOpen, 5), "the dressing room did not open");
        f.Host.Advance(0.5);
        return f;
    }

    private static DressingRoom Room(StoryFixture f) => Assert.IsType<DressingRoom>(f.Player.dressingRoom);

    private static void ConfirmAndWait(StoryFixture f)
    {
        Assert.True(f.Host.Tap("DressingRoom/Controls/ConfirmButton"));
        // Moving on to the next tab takes a while after a confirm; with a shorter wait the next
        // tap could still land on the tab being left.
        f.Host.Advance(2.6);
    }

    [Fact]
    public void Without_a_home_screen_the_room_offers_no_home_button()
    {
        using var f = FirstVisit(homeScreen: false);
        Assert.False(f.Host.IsActive("DressingRoom/HomeButton"));
    }

    [Fact]
    public void Home_leaves_at_once_with_the_look_chosen_so_far_and_the_story_does_not_go_on_behind_it()
    {
        using var f = FirstVisit(homeScreen: true);
        var room = Room(f);
        ConfirmAndWait(f);
        Assert.True(f.Host.Tap("DressingRoom/Controls/NextButton"));
        ConfirmAndWait(f);
        // The first confirm took the body and led to the hair, so Next moved the hair from style 0
        // to 1 and the second confirm took it.
        Assert.Equal(1, room.playerCharacter.hair);

        Assert.True(f.Host.Tap("DressingRoom/HomeButton"));
        Assert.False(room.IsOpen);
        Assert.False(f.Host.IsActive("DressingRoom"));
        // Gives the story time to go on, if it were going to; without this wait the check that no
        // line was shown would prove little.
        f.Host.Advance(2);
        Assert.Contains("Home", f.Services.Calls);
        Assert.Equal(1, PlayerData.GetCharacter(TestStory.Id).hair);
        Assert.DoesNotContain(f.Shown, e => e.Kind is "main" or "narrator");
        Assert.Empty(f.Log);
    }

    [Fact]
    public void What_the_story_puts_on_her_is_hers_and_the_room_shows_it_owned_not_priced()
    {
        var story = new TestStory().Scene(0,
            Line("Welcome back."),
            Line("Wear the gala dress.", 0, l => l["outfit"] = new System.Text.Json.Nodes.JsonObject { ["dress"] = 2 }),
            Line("Let me look again.", 0, l => l["GoFOrMakeUp"] = true),
            Line("Perfect."));
        // A price on dress 2 makes the test mean something: a free dress would have no Buy button
        // whether or not the story had given it to her.
        story.StoryDocument["characterDatas"]![0]!["DressData"]![2]!["MakeupCost"] = 20;
        // Progress past the first line keeps the room from opening on its own, so it is the
        // GoFOrMakeUp line that opens it.
        using var f = new StoryFixture(story, beforeStart: () => PlayerData.SaveStory(TestStory.Id, new StoryProgress { dialogueNum = 1 }),
            realDressingRoom: true);
        var room = Room(f);
        for (var i = 0; i < 4 && !room.IsOpen; i++) f.Next();
        Assert.True(f.Host.RunUntil(() => room.IsOpen, 5), "the dressing room did not open");
        Assert.True(f.Host.Tap("DressingRoom/Controls/Tabs/OutfitTab"));
        Assert.Equal(2, room.SelectedIndex);
        Assert.Equal("Owned", room.optionTypeLabelTxt.Content);
        Assert.True(f.Host.IsActive("DressingRoom/Controls/ConfirmButton"));
        Assert.False(f.Host.IsActive("DressingRoom/Controls/BuyButton"));
        Assert.True(PlayerData.HasPurchasedMakeup("dress2"));
    }
}
