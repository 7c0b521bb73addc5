/*
 * Checks who stands on the story stage, in which face, dress and hair, as lines are played. Each
 * test writes a scene whose JSON names the look, runs it in a StoryFixture until the player is
 * ready, and compares the texture names of the stage's layers, such as s1/maya/dress0_mid.png. The
 * look comes from the line, the scene defaults or the saved settings in PlayerData, and several
 * tests check that what is worn is also what is saved. A second class covers putting an outfit
 * back and the contact button.
 */
using System.Text.Json.Nodes;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class StagingTests
{
    /// <summary>
    /// Gives character 1 the scene defaults dress 2 and expression 1, which show up as dress2 and
    /// face1.
    /// </summary>
    private static void MayaDefaults(JsonObject scene) =>
        scene["defaults"] = new JsonObject { ["charVals"] = new JsonArray(new JsonObject { ["id"] = 1, ["dress"] = 2, ["exp"] = 1 }) };

    /// <summary>
    /// Face and dress are resolved separately. In the last case mood "2" is used as it stands,
    /// while dress "7" is out of range and falls back to dress0.
    /// </summary>
    [Theory]
    [InlineData("", "", true, "face0", "dress0")]      // an empty position is 0, not the scene default
    [InlineData("-1", "-1", true, "face1", "dress2")]  // an explicit negative one takes the scene default
    [InlineData("-1", "-1", false, "face0", "dress0")] // ... which is 0 when the scene names none
    [InlineData("2", "7", true, "face2", "dress0")]    // beyond the three dresses: the first
    public void A_secondary_speaker_wears_the_dress_and_face_its_line_names(string mood, string dress, bool defaults,
        string face, string expectedDress)
    {
        var line = Line("Hi.", 1, l => { l["Mood_ID"] = mood; l["OtherSpeakerImage_ID"] = dress; });
        var story = new TestStory().Scene(0, defaults ? MayaDefaults : null, line);
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        var stage = f.Player.secondaryCharacter;
        Assert.Equal($"s1/maya/{face}_mid.png", stage.faceImg.Texture?.Name);
        Assert.Equal($"s1/maya/{expectedDress}_mid.png", stage.dressImg.Texture?.Name);
        // A secondary speaker is drawn with face and dress alone; the body layer stays off.
        Assert.False(stage.bodyImg.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(2, "dress2", 2)]
    [InlineData(9, "dress0", 0)] // beyond the wardrobe: nothing changes on screen, the settings are still saved
    public void An_outfit_change_on_a_line_dresses_the_main_character_and_is_saved(int dress, string shown, int saved)
    {
        var story = new TestStory().Scene(0, Line("New look.", 0, l => l["outfit"] = new JsonObject { ["dress"] = dress, ["mood"] = 1 }));
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        var stage = f.Player.mainCharacter;
        Assert.Equal($"s1/ava/{shown}_mid.png", stage.dressImg.Texture?.Name);
        Assert.Equal("s1/ava/hair0_mid.png", stage.hairImg.Texture?.Name);
        Assert.Equal("s1/ava/body0_mid.png", stage.bodyImg.Texture?.Name);
        Assert.Equal(saved, PlayerData.GetCharacter(TestStory.Id).dress);
        // The key has to exist even in the case where the saved dress is 0, which reading the
        // value alone could not tell from nothing saved.
        Assert.True(f.Store.HasKey(TestStory.Id + "char"));
    }

    [Fact]
    public void The_main_character_shows_the_face_of_its_line_and_the_other_stage_leaves()
    {
        // The moods are text: "2" gives face2, and "x", which is no number, reads as 0 and gives
        // face0.
        var story = new TestStory().Scene(0, Line("Hi.", 1), Line("Yes!", 0, l => l["Mood_ID"] = "2"), Line("Hm.", 0, l => l["Mood_ID"] = "x"));
        using var f = new StoryFixture(story);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal("s1/ava/face2_mid.png", f.Player.mainCharacter.faceImg.Texture?.Name);
        Assert.Equal(1f, f.Player.mainCharacter.Opacity, 3);
        // The main character's line has to clear the secondary stage that the first line filled.
        Assert.Equal(0f, f.Player.secondaryCharacter.Opacity, 3);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal("s1/ava/face0_mid.png", f.Player.mainCharacter.faceImg.Texture?.Name);
    }

    [Fact]
    public void A_new_speaker_is_restaged_while_the_same_one_stays_on_stage()
    {
        var story = new TestStory().Scene(0, Line("One.", 1), Line("Two.", 1), Line("Three.", 2));
        using var f = new StoryFixture(story);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal(1f, f.Player.secondaryCharacter.Opacity, 3);
        Assert.Equal("s1/maya/dress0_mid.png", f.Player.secondaryCharacter.dressImg.Texture?.Name);
        f.Next();
        // Leo comes on: the stage leaves first, then returns dressed as Leo.
        f.Host.RunFrames(3);
        // Three frames in, the stage must already be fading; a swap of pictures at full opacity
        // would fail here.
        Assert.True(f.Player.secondaryCharacter.Opacity < 1f);
        Assert.True(f.WaitReady());
        // Gives the stage time to fade back in before full opacity is expected.
        f.Host.Advance(0.4);
        Assert.Equal(1f, f.Player.secondaryCharacter.Opacity, 3);
        Assert.Equal("s1/leo/v0dress0_mid.png", f.Player.secondaryCharacter.dressImg.Texture?.Name);
    }

    [Theory]
    [InlineData(false, 0, "v0dress0")] // first meeting: the look is offered; closing without a choice keeps the first
    [InlineData(true, 1, "v1dress0")]  // a look chosen before is worn
    public void A_secondary_main_character_wears_the_chosen_look(bool picked, int variant, string dress)
    {
        var story = new TestStory().Scene(0, Line("Start.", 0), Line("Hey.", 2));
        // Saved before the player starts, so the story opens at entry 1, counted from 0: the line
        // on which character 2 appears.
        using var f = new StoryFixture(story, beforeStart: () =>
            PlayerData.SaveStory(TestStory.Id, new StoryProgress { dialogueNum = 1, secondaryMain = variant, secondaryMainPicked = picked }));
        Assert.True(f.WaitReady());
        Assert.Equal($"s1/leo/{dress}_mid.png", f.Player.secondaryCharacter.dressImg.Texture?.Name);
        // True in both cases: leaving the offer without a choice also counts as picked.
        Assert.True(PlayerData.GetStoryProgress(TestStory.Id).secondaryMainPicked);
    }

    [Fact]
    public void The_players_name_replaces_the_main_characters_in_any_letter_case()
    {
        var story = new TestStory().Scene(0,
            Line("AVA meets ava.", 0),
            Decision("Decision_1", "Ava, what now?", ("Go, Ava", 0, "0", "")));
        // The name is put in exactly as typed, in lower case, whether the text had AVA, ava or
        // Ava.
        using var f = new StoryFixture(story, playerName: "zoë");
        Assert.True(f.WaitReady());
        Assert.Equal("zoë meets zoë.", f.Panels.mainDialoguePanel.ShownText);
        Assert.Equal("zoë", f.Panels.mainDialoguePanel.ShownName);
        // The event carries the text as written in the story; the player's name is put in only for
        // display.
        Assert.Contains("OnDialogueDisplay AVA meets ava.|s1|0|0", f.Events);
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Panels.decisionPanel.allOptions.Count == 1, 10));
        Assert.Equal("zoë, what now?", f.Panels.decisionPanel.ShownText);
        Assert.Equal("zoë", f.Panels.decisionPanel.ShownName);
    }

    [Fact]
    public void Her_feet_stand_behind_the_text_panels_and_the_phone_never_below_them()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Hello.", 0), Line("Hi.", 1)));
        Assert.True(f.WaitReady());
        // Max picks the highest of the three bottom edges, which is the strictest limit. With
        // edges at 40, 60 and 55, feet at 60 or above are hidden behind all three.
        var lowestPanel = new[] { f.Panels.mainDialoguePanel, f.Panels.secondaryDialoguePanel, f.Panels.narratorPanel }
            .Max(p => p.Node.WorldRect.YMin);
        // The phone's lower edge may be higher still and then sets the limit.
        var lowest = MathF.Max(lowestPanel, f.Host.Get("PhoneBody").WorldRect.YMin);
        // Both stages are measured, whichever of them is on show, because the limit concerns their
        // layout.
        foreach (var stage in new[] { f.Player.mainCharacter, f.Player.secondaryCharacter })
            Assert.True(stage.bodyImg.Node.WorldRect.YMin >= lowest,
                $"{stage.Node.Name}'s feet at {stage.bodyImg.Node.WorldRect.YMin} show below the panels ending at {lowest}");
    }
}

/// <summary>
/// Uses the same fixture for two behaviours outside plain staging: an outfit that is undone, and a
/// button that is held back while a popup is open.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class RevertAndContactTests
{
    [Fact]
    public void A_line_that_reverts_the_outfit_puts_back_the_one_kept_when_the_dressing_room_closed()
    {
        // The first line changes dress and hair together, so the revert has to restore both and
        // not just the dress.
        var story = new TestStory().Scene(0,
            Line("Costume on.", 0, l => l["outfit"] = new JsonObject { ["dress"] = 1, ["hair"] = 1 }),
            Line("Back to me.", 0, l => l["revertOutfit"] = true));
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        Assert.Equal("s1/ava/dress1_mid.png", f.Player.mainCharacter.dressImg.Texture?.Name);
        f.Next();
        Assert.True(f.WaitReady());
        // The dressing room of the new story kept dress 0 and hair 0.
        Assert.Equal("s1/ava/dress0_mid.png", f.Player.mainCharacter.dressImg.Texture?.Name);
        Assert.Equal("s1/ava/hair0_mid.png", f.Player.mainCharacter.hairImg.Texture?.Name);
        // The saved settings go back as well, so the costume does not return when the story is
        // next loaded.
        Assert.Equal((0, 0), (PlayerData.GetCharacter(TestStory.Id).dress, PlayerData.GetCharacter(TestStory.Id).hair));
    }

    [Fact]
    public void The_contact_button_waits_for_the_support_popup_to_close()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Hi.")));
        Assert.True(f.WaitReady());
        var pressed = new List<string>();
        // A named local function, so that the same handler can be removed again in the finally
        // block. The event is static and would otherwise keep calling into this test.
        void OnPressed(string code) => pressed.Add(code);
        GameEventsManager.OnButtonPressed += OnPressed;
        try
        {
            var states = new List<bool>();
            // The callback gets false when the button must stop taking presses and true when it
            // may again; both arrive before the call returns.
            f.Player.OnContactPressed(states.Add);
            Assert.Equal(["CONTACT_BUTTON_STORY"], pressed);
            Assert.Equal([false, true], states); // the popup that is not there closes at once
        }
        finally
        {
            GameEventsManager.OnButtonPressed -= OnPressed;
        }
    }
}
