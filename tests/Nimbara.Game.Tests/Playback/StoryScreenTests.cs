/*
 * Runs short stories built with TestStory in a StoryFixture and checks what the story screen
 * shows, hides, plays and lets through. A test builds its story, opens the fixture, waits until
 * the player can move on, then advances the host's clock, taps nodes or sends raw input. Results
 * are read from the player's own fields and from the records the fixture keeps, such as Shown,
 * Events, Pictures and Services. The three classes share one xunit collection, so their tests do
 * not run in parallel with each other, which matters because they write the static PlayerData.
 */
using System.Text.Json.Nodes;
using Nimbara.Engine.UI;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class StoryScreenTests
{
    [Fact]
    public void The_top_bar_hides_after_a_minute_and_the_toggle_brings_it_back()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Wait.")));
        Assert.True(f.WaitReady());
        var bar = f.Player._topUIContainerRt!;
        // Advances only by what is left of the hide time, since the bar's clock has been running
        // while the line came in. With a limit of 60 and 2 seconds already counted that is 58, and
        // the extra 0.5 leaves time for the bar to slide out.
        f.Host.Advance(TimeSpanUntil(f, StoryPlayer.TopBarHideSeconds) + 0.5);
        Assert.False(f.Player.topUIVisible);
        // Hidden means moved up by 200 units, and 0 is the place at rest; both are compared to two
        // decimals because the slide ends on a float.
        Assert.Equal(200f, bar.AnchoredPosition.Y, 2);
        Assert.True(f.Host.Tap("ToggleUi"));
        f.Host.Advance(0.4);
        Assert.True(f.Player.topUIVisible);
        Assert.Equal(0f, bar.AnchoredPosition.Y, 2);
        f.Player.ToggleTopUI(true); // already visible: stays visible
        f.Host.Advance(0.4);
        Assert.True(f.Player.topUIVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_top_bar_button_is_there_only_when_something_answers_it(bool hasScreens)
    {
        // Only HasScreens differs between the two cases, so a missing button can be put down to
        // the services and not to the story. The dressing room button must be there in both.
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Wait.")), services: new RecordingServices { HasScreens = hasScreens });
        Assert.True(f.WaitReady());
        Assert.True(f.Host.IsVisible(f.Host.Get("DressingRoomButton")));
        // Find gives null for a node that is not there, so its result can be compared directly
        // with hasScreens.
        Assert.Equal(hasScreens, f.Host.Find("SettingsButton") is not null);
        Assert.Equal(hasScreens, f.Host.Find("ContactButton") is not null);
        if (!hasScreens) return;
        // The pill that only brings the bar back is not named like any button of the bar.
        string LabelOf(string node) => f.Host.Get(node).Find("Label")!.GetComponent<Text>()!.Content;
        var labels = new[] { "ToggleUi", "SettingsButton", "DressingRoomButton", "ContactButton" }.Select(LabelOf).ToArray();
        // Two equal labels would make the distinct count 3 against a length of 4.
        Assert.Equal(labels.Length, labels.Distinct().Count());
        Assert.True(f.Host.Tap("SettingsButton"));
        Assert.True(f.Host.Tap("ContactButton"));
        // The list is compared in order, so it must follow the taps above; the contact button is
        // recorded as "Support".
        Assert.Equal(["Settings", "Support"], f.Services.Calls);
    }

    /// <summary>
    /// Returns plain seconds, not a TimeSpan: the given limit less the time the bar has already
    /// been visible. Call it just before advancing, because the visible time keeps growing with the
    /// clock.
    /// </summary>
    private static double TimeSpanUntil(StoryFixture f, float seconds) => seconds - f.Player.optionsVisibleTime;

    [Fact]
    public void The_tap_hint_shows_after_fifteen_idle_seconds_and_hides_at_the_next_advance()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("One."), Line("Two.")));
        Assert.True(f.WaitReady());
        var hand = f.Player._handIndicatorGO!;
        // 14.5 and then 1 more second step over the fifteen-second mark, so the hint is seen both
        // just before and just after it. Time spent between WaitReady and this step would eat into
        // the half second of margin.
        f.Host.Advance(14.5);
        Assert.False(hand.ActiveSelf);
        f.Host.Advance(1);
        Assert.True(hand.ActiveSelf);
        f.Next();
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void A_press_begun_while_the_next_scene_comes_in_does_not_skip_its_first_line_when_let_go()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Here.")).Scene(0, Line("There."), Line("And on.")));
        f.Next();
        // Raw pointer events carry a screen position instead of a node, so the button's centre is
        // worked out once and used for both the press and the release.
        var at = f.Host.ScreenCenter(f.Host.Get("NextButton"));
        // Pressed during the scene change, held until the new scene's first line is in, then let go.
        f.Host.Advance(2.5);
        // Down is queued without its Up, so the pointer stays held through the whole wait below; a
        // Tap would end too early to show the case.
        f.Host.Runtime.EnqueueInput(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Down, at, 0));
        Assert.True(f.WaitReady());
        f.Host.Runtime.EnqueueInput(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Up, at, 0));
        // Gives the release a full second to take effect. Had it counted as a tap, the last entry
        // shown would be "And on." and not "There.".
        f.Host.Advance(1);
        Assert.Equal("There.", f.Shown[^1].Text);
        // A tap begun once the line is in moves on.
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal("And on.", f.Shown[^1].Text);
    }

    [Theory]
    [InlineData("decision")]
    [InlineData("message")]
    [InlineData("items")]
    [InlineData("dressing room")]
    public void The_tap_hint_never_shows_where_a_tap_would_not_move_the_story_on(string over)
    {
        var offer = new JsonArray(new JsonObject { ["id"] = "ring.png", ["cost"] = 0, ["goto"] = 0 });
        // Only the decision and the item picker are entries of the story itself. The message and
        // the dressing room are opened over a plain line further down, once that line is ready.
        var first = over switch
        {
            "decision" => Decision("Hint_Decision_1", "Which way?", ("Left", 0, "0", "2"), ("Right", 0, "0", "2")),
            "items" => Line("Pick a gift.", edit: l => l["itemsChoice"] = offer),
            _ => Line("One."),
        };
        // Read from its second entry on, so the story does not open in the dressing room as a new one does.
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Zero."), first, Line("Two.")), realDressingRoom: over == "dressing room",
            beforeStart: () => PlayerData.SaveStory(TestStory.Id, new StoryProgress { dialogueNum = 1 }));
        // The covering screen must come after this wait, so that the hint is held back by what
        // lies over the line and not by a line still coming in.
        Assert.True(f.Host.RunUntil(() => f.Player.canMoveNext, 15));
        if (over == "message") GenericPopup.Show("Gems", "You have no gems.", "Okay");
        if (over == "dressing room") Assert.True(f.Host.Tap("DressingRoomButton"));
        // Five seconds past the hint time, so a hint that was merely late would still be caught.
        f.Host.Advance(StoryPlayer.TapHintSeconds + 5);
        Assert.False(f.Player._handIndicatorGO!.ActiveSelf);
        // Nor does a key move the story on behind it (in the item picker a key takes the item shown).
        if (over == "items") return;
        f.Host.Key(Engine.Input.Key.Space);
        f.Host.Advance(1);
        Assert.DoesNotContain(f.Shown, e => e.Text == "Two.");
    }

    [Theory]
    [InlineData(8000, "s1/sounds/s2.mp3")] // the line's own sound
    [InlineData(2048, "s1/sounds/s1.mp3")] // a small-memory device plays the episode's one sound instead
    public void Lines_play_their_sound_or_the_episode_sound_on_small_memory_devices(int memoryMb, string clip)
    {
        // The numbers are positions in the story's audioClips: the line asks for 2, s2.mp3, and
        // the scene's default is 1, s1.mp3. EpisodeSound stays empty here, and the small device
        // ends up with the scene's default.
        var story = new TestStory().Scene(0, s => s["defaultSound"] = 1, Line("Bang.", edit: l => l["Sound_ID"] = "2"));
        using var f = new StoryFixture(story, memoryMb);
        Assert.True(f.WaitReady());
        Assert.Equal(clip, f.Player.soundManager.CurrentAudioClip?.Name);
    }

    [Fact]
    public void A_scenes_background_is_released_when_play_leaves_it_and_the_next_one_is_ready_ahead()
    {
        var story = new TestStory().Scene(0, Line("Here.")).Scene(0, Line("There."));
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        // The texture is kept in a local because the image holds another one after the scene
        // change, and the disposal check needs the old object.
        var first = f.Player.sceneBackgroundImg.Texture!;
        // The story document names s1/bg/e0s0.png, while the texture loaded carries the _mid form
        // of that name.
        Assert.Equal("s1/bg/e0s0_mid.png", first.Name);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.True(first.IsDisposed);
        Assert.Equal("s1/bg/e0s1_mid.png", f.Player.sceneBackgroundImg.Texture?.Name);
        Assert.False(f.Player.sceneBackgroundImg.Texture!.IsDisposed);
        // The new background was decoded ahead, while the screen faded out.
        Assert.Contains("s1/bg/e0s1_mid.png", f.Pictures.MadeAhead);
        // Exactly one texture of this name may be made: the one decoded ahead has to be the one
        // put on screen, not decoded a second time.
        Assert.Single(f.Pictures.Made, t => t.Name == "s1/bg/e0s1_mid.png");
    }

    [Fact]
    public void A_line_that_sends_to_the_dressing_room_goes_on_at_the_entry_of_the_dress_worn()
    {
        // The goto counts entries from 1, so dress 2 leads to the third entry, "Dressed for it.",
        // and passes over "Skipped.".
        var limits = new JsonArray(new JsonObject { ["id"] = 2, ["goto"] = "3" });
        var story = new TestStory().Scene(0,
            Line("Time to change.", edit: l => { l["GoFOrMakeUp"] = true; l["limitMakeup"] = true; l["makeUpDresses"] = limits; }),
            Line("Skipped."), Line("Dressed for it."));
        using var f = new StoryFixture(story);
        f.Next();
        Assert.True(f.WaitReady());
        // The first dressing room is the one a new story opens with; the second is the one the
        // line sends to.
        Assert.Equal(["dressingRoom", "narration", "dressingRoom", "narration"], f.Shown.Select(e => e.Kind));
        Assert.Equal("Dressed for it.", f.Shown[^1].Text);
        // The dress must be in both records, the character's current look and the preserved
        // dressing data.
        Assert.Equal(2, PlayerData.GetCharacter(TestStory.Id).dress);
        Assert.Equal(2, PlayerData.GetPreservedDressingData(TestStory.Id)!.dress);
    }

    [Fact]
    public void Space_moves_on_like_a_tap_but_not_while_a_decision_waits()
    {
        var story = new TestStory().Scene(0, Line("One."), Decision("Decision_1", "Now?", ("Yes", 0, "0", "")));
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        var space = new Engine.Input.KeyEvent(Engine.Input.Key.Space, IsDown: true);
        // The shortcut handler is called directly so that its return value can be checked: true
        // when the key was taken, false when it was left alone.
        Assert.True(Engine.Shortcuts.KeyShortcuts.Handle(f.Host.Runtime, space));
        // Waits for canMoveNext as well as isDecision, so the refusal below comes from the waiting
        // decision and not from an entry that is still appearing.
        Assert.True(f.Host.RunUntil(() => f.Player.isDecision && f.Player.canMoveNext, 10));
        Assert.False(Engine.Shortcuts.KeyShortcuts.Handle(f.Host.Runtime, space));
    }
}

/// <summary>
/// Checks which clip plays in the opening dressing room and then in the scene, with the episode's
/// sound set to a different clip from the scene's.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class EpisodeSoundTests
{
    [Theory]
    [InlineData(2048, "s1/sounds/s2.mp3", "s1/sounds/s2.mp3")] // small memory: the episode's sound everywhere
    [InlineData(8000, "s1/sounds/s2.mp3", "s1/sounds/s0.mp3")] // the dressing room plays the episode's, the scene its own
    public void The_episode_sound_plays_in_the_dressing_room_and_on_small_devices_everywhere(int memoryMb, string inRoom, string inScene)
    {
        // The episode's sound is position 2, s2.mp3. The line names none and Scene writes
        // defaultSound 0, so the scene's own sound is s0.mp3, and the two can be told apart.
        var story = new TestStory { EpisodeSound = "2" }.Scene(0, Line("Quiet.", edit: l => l["Sound_ID"] = ""));
        using var f = new StoryFixture(story, memoryMb);
        // Two frames only, because the clip has to be read while the dressing room is still open;
        // WaitReady then carries play on to the line.
        f.Host.RunFrames(2); // the new story's dressing room is open
        Assert.Equal(inRoom, f.Player.soundManager.CurrentAudioClip?.Name);
        Assert.True(f.WaitReady());
        Assert.Equal(inScene, f.Player.soundManager.CurrentAudioClip?.Name);
    }
}

[Collection(GameServicesCollection.Name)]
public class ScriptedItemChoiceTests
{
    [Fact]
    public void A_scripted_item_choice_pays_a_priced_item_once_and_follows_its_jump()
    {
        // The ring's goto of 1 is the first entry counted from 1, which is the choice line itself,
        // so taking the ring brings the same choice up again.
        var choices = new JsonArray(
            new JsonObject { ["id"] = "rose.png", ["cost"] = 0, ["goto"] = 0 },
            new JsonObject { ["id"] = "ring.png", ["cost"] = 5, ["goto"] = 1 });
        var story = new TestStory().Scene(0, Line("Pick one.", edit: l => l["itemsChoice"] = choices), Line("Skipped once."));
        // The gems are set before the player starts, and the chooser answers 1 each time, which is
        // the ring's position in the offer.
        using var f = new StoryFixture(story, beforeStart: () => PlayerData.Gems = 12, itemChooser: _ => 1);
        // The ring's jump leads back to the choice; the second time it is already bought.
        Assert.True(f.Host.RunUntil(() => f.Shown.Count(e => e.Kind == "itemChoice") == 3, 20));
        // 12 less one payment of 5 is 7; paying at each of the three choices would leave -3.
        Assert.Equal(7, PlayerData.Gems);
        Assert.Single(f.Events, e => e == "UpdateDataOnServer ITEM_ring.png|GEMS|-5|0");
        Assert.All(f.Shown.Where(e => e.Kind == "itemChoice"), e => Assert.Equal(1, e.Chosen));
        // First is taken on purpose: it shows the offer as it stood before the ring was bought,
        // with its price of 5.
        Assert.Equal([new ShownOption("rose.png", 0), new ShownOption("ring.png", 5)], f.Shown.First(e => e.Kind == "itemChoice").Options!);
    }
}
