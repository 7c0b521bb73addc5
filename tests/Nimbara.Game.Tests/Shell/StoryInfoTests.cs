/*
 * Drives the info sheet and the preview card by taps and keys on a home page, up to the point
 * where a story would open. A test first sets the saved progress and the scripted services, then
 * goes through Sheet, or through Card, which itself starts with Sheet, and mostly ends by pressing
 * Play. What the game asked for is read back from the recording services, in Opened, Asked, Likes
 * and Downloads, and the rest from the saved player data. Story manager flags are static, so tests
 * that leave one set put it back.
 */
using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara.Game.Tests.Shell;

/// <summary>The info sheet, the preview card and the rules between a tap on Play and the story.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class StoryInfoTests : IDisposable
{
    private readonly HomeFixture _home = new();
    private RecordingHomeServices S => _home.Services;

    public StoryInfoTests()
    {
        // The five chapters are what the expected numbers below rest on: episodes 0 to 4 can be
        // read, and episode 5 means that all of them are finished.
        _home.AddStory("f", "Story F", "Five chapters of it.", chapters: 5);
        _home.AddList("All Stories", "abf");
    }

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Opens the page and taps the story's tile, so progress and service answers must be in place
    /// before the call. The 0.4 seconds let the sheet finish opening before it is used.
    /// </summary>
    private StoryInfo Sheet(string id)
    {
        _home.Open();
        Assert.True(_home.Host.Tap("Story_" + id));
        _home.Host.Advance(0.4);
        return StoryInfo.Instance!;
    }

    /// <summary>
    /// Goes on from the sheet to the card. The sheet shows Continue when a record exists and Play
    /// when none does, so the button is looked up by being shown and not by name.
    /// </summary>
    private StoryPreview Card(string id)
    {
        Sheet(id);
        Assert.True(_home.Host.Tap(_home.ShownButton("StoryInfo/Sheet")));
        _home.Host.Advance(0.4);
        return StoryPreview.Instance!;
    }

    private void PressPlayOnCard() => Assert.True(_home.Host.Tap(_home.ShownButton("StoryPreview/Card")));

    /// <summary>
    /// Replaces the story's whole record, so arguments left out reset their values to zero. The
    /// episode counts from 0, and without waitingSince the record carries no unlock timer.
    /// </summary>
    private static void Save(string id, int episode, int scene = 0, int dialogue = 0, DateTime? waitingSince = null, int highest = 0, int claimed = 0)
    {
        var p = new StoryProgress { episodeNum = episode, sceneNum = scene, dialogueNum = dialogue, highestEpisodeNum = highest, highestEpisodeClaimed = claimed };
        if (waitingSince is { } t) p.SetChapterCompleteTime(t);
        PlayerData.SaveStory(id, p);
    }

    [Fact]
    public void A_record_at_the_very_start_continues_on_the_sheet_and_plays_on_the_card()
    {
        // The record's existence and its position are judged apart: a saved record at 0/0/0 is
        // enough for Continue on the sheet, while the card sees nothing read yet and offers Play
        // without Reset.
        Save("f", 0);
        var sheet = Sheet("f");

        Assert.Equal("Story F", sheet.titleTxt.Content);
        Assert.Equal("Chapter 1 to 5", sheet.chapterInfoTxt.Content);
        Assert.True(sheet.continueBtn.Node.ActiveSelf);
        Assert.False(sheet.playBtn.Node.ActiveSelf);
        Assert.Equal("41", sheet.likeCountsTxt.Content);
        Assert.Equal("12.3K", sheet.cmntTxt.Content);

        Assert.True(_home.Host.Tap("StoryInfo/Sheet/ContinueButton"));
        _home.Host.Advance(0.4);
        var card = StoryPreview.Instance!;
        Assert.Equal("Chapter 1/5", card.progressTxt.Content);
        Assert.Equal("Five chapters of it.", card.descriptionTxt.Content);
        Assert.True(card.playBtn.Node.ActiveSelf);
        Assert.False(card.resestBtn.Node.ActiveSelf);
    }

    [Fact]
    public void The_petals_step_away_while_the_sheet_or_the_card_is_open_and_fall_again_once_both_are_closed()
    {
        var effects = EffectsController.Instance;
        Card("f");
        // The petals stay switched on and only their drawing stops, so closing the panels brings
        // them back without another toggle.
        Assert.True(effects.PetalsShown);
        Assert.False(effects.RendererShown);

        // The first Escape closes only the card. The sheet is still open, so the petals must stay
        // hidden until the second one.
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        Assert.False(effects.RendererShown);
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        Assert.False(_home.Host.IsActive("StoryInfo"));
        Assert.True(effects.PetalsShown && effects.RendererShown);
    }

    [Fact]
    public void Without_an_answer_the_counters_stay_hidden_and_the_heart_white()
    {
        // Has to be set before the sheet opens, because opening it is what asks for the counters.
        S.Meta = null;
        var sheet = Sheet("a");
        Assert.False(sheet.likeCountsTxt.Node.ActiveSelf);
        Assert.False(sheet.cmntTxt.Node.ActiveSelf);
        Assert.Equal(Color.White, sheet.likeIcon.Color);
    }

    [Fact]
    public void A_like_counts_at_once_rests_the_button_until_answered_and_one_the_backend_refused_is_taken_back()
    {
        var sheet = Sheet("a");

        Assert.True(_home.Host.Tap("StoryInfo/Sheet/LikeButton"));
        Assert.Equal("42", sheet.likeCountsTxt.Content);
        Assert.Equal(StoryInfo.LikedColor, sheet.likeIcon.Color);
        // The result of this tap is left unchecked on purpose of the next line: whatever the tap
        // returns, no second request may be queued while the first is unanswered.
        _home.Host.Tap("StoryInfo/Sheet/LikeButton");
        Assert.Single(S.Likes);

        // The answer is held back until the test calls it, which lets the count of 42 be seen
        // before the refusal returns it to 41.
        var (like, answer) = S.Likes.Dequeue();
        Assert.Equal(1, like);
        answer(false);
        Assert.Equal("41", sheet.likeCountsTxt.Content);
        Assert.False(sheet.HasLiked);
        Assert.Equal(Color.White, sheet.likeIcon.Color);

        Assert.True(_home.Host.Tap("StoryInfo/Sheet/LikeButton"));
        S.Likes.Dequeue().Answer(true);
        Assert.True(sheet.HasLiked);
        Assert.Equal("42", sheet.likeCountsTxt.Content);
        // After an accepted like the same button takes it away again, sent as 0 where a like is
        // sent as 1.
        Assert.True(_home.Host.Tap("StoryInfo/Sheet/LikeButton"));
        Assert.Equal(0, S.Likes.Dequeue().Like);
    }

    /// <summary>
    /// Without a wait the number is the episode plus one, so 3 shows as 4/5. Episode 5 would give 6
    /// and is held at the chapter count.
    /// </summary>
    [Theory]
    // Chapter shown while the next one waits: one back, never below 1.
    [InlineData(3, true, "Chapter 3/5")]
    [InlineData(0, true, "Chapter 1/5")]
    [InlineData(3, false, "Chapter 4/5")]
    [InlineData(5, false, "Chapter 5/5")]
    public void The_card_shows_the_chapter_being_read(int episode, bool waiting, string shown)
    {
        Save("f", episode, waitingSince: waiting ? S.Now : null);
        Assert.Equal(shown, Card("f").progressTxt.Content);
    }

    [Fact]
    public void A_chapter_still_waiting_opens_the_unlock_path_and_once_opened_it_is_reached_saved_and_reported_before_loading()
    {
        // Episode 2 is the third chapter, whose settings are under "e3". It needs four hours and
        // only one has passed, so the wait still has three to run.
        S.Chapters["e3"] = new ChapterSettings { unlockTime = "4:0:0", unlockKeys = 2 };
        Save("f", 2, waitingSince: S.Now.AddHours(-1), highest: 1);
        Card("f");
        PressPlayOnCard();

        // The space in the prefix matters: it keeps "unlocked" entries out, so only the request
        // for the unlock path is matched.
        Assert.Equal(["unlock f"], S.Asked.Where(a => a.StartsWith("unlock ", StringComparison.Ordinal)));
        Assert.Empty(S.Opened);

        // Runs the callback handed to the unlock path, as a completed unlock would. The report
        // must then come before the load, with the highest chapter raised from 1 to 2 and the
        // timer cleared.
        S.Unlock!();
        _home.Host.Advance(0.5);
        Assert.Equal(["unlocked f 2", "load f"], S.Asked.Where(a => a.StartsWith("unlocked", StringComparison.Ordinal) || a.StartsWith("load", StringComparison.Ordinal)));
        var saved = PlayerData.GetStoryProgress("f");
        Assert.Equal(2, saved.highestEpisodeNum);
        Assert.False(saved.HasTimeToUnlock());
    }

    [Fact]
    public void A_wait_that_ends_this_very_second_opens_the_story_at_once()
    {
        S.Chapters["e3"] = new ChapterSettings { unlockTime = "4:0:0", unlockKeys = 2 };
        // The boundary case: the start plus four hours equals the current time exactly, and zero
        // time left counts as over. The chapter is still recorded as reached, though the unlock
        // path is never asked for.
        Save("f", 2, waitingSince: S.Now.AddHours(-4), highest: 1);
        Card("f");
        PressPlayOnCard();

        Assert.Equal(["f"], S.Opened);
        Assert.DoesNotContain("unlock f", S.Asked);
        Assert.Equal(2, PlayerData.GetStoryProgress("f").highestEpisodeNum);
    }

    [Fact]
    public void A_story_with_a_disclaimer_asks_first()
    {
        S.Disclaimed = "f";
        Card("f");
        PressPlayOnCard();
        _home.Host.Advance(0.3);
        // Nothing may open while the disclaimer is up; its button is what lets the story go on.
        Assert.Empty(S.Opened);
        Assert.True(_home.Host.ShowsText("Take care."));
        Assert.True(_home.Host.Tap("SingleButton"));
        Assert.Equal(["f"], S.Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_published_chapter_read_ends_with_the_finish_popup_or_to_be_continued(bool finished)
    {
        S.Finished = finished;
        // Episode 5 is one past the last index, so there is no chapter to open. Whether the story
        // is finished then decides between the two popups, and exactly one of them may appear.
        Save("f", 5);
        Card("f");
        PressPlayOnCard();
        _home.Host.Advance(0.3);

        Assert.Empty(S.Opened);
        Assert.Equal(finished, S.Asked.Contains("finished"));
        Assert.Equal(!finished, _home.Host.ShowsText("To be continued"));
        // The popup says why: its body is never left empty.
        Assert.Equal(!finished, _home.Host.ShowsText(StoryPlayer.ToBeContinuedText));
    }

    [Fact]
    public void Reset_story_starts_again_without_the_outfit_and_keeps_the_chapters_claimed()
    {
        Save("f", 3, scene: 2, dialogue: 4, highest: 3, claimed: 3);
        // The name serves as a marker: it reads as empty afterwards only if the reset dropped the
        // saved character too.
        PlayerData.SaveCharacter("f", new CharacterSettings { name = "Ada" }, saveOnServer: false);
        Card("f");
        Assert.True(_home.Host.Tap("StoryPreview/Card/ResetButton"));
        _home.Host.Advance(0.3);
        Assert.True(_home.Host.Tap("Button1"));

        var p = PlayerData.GetStoryProgress("f");
        Assert.Equal((0, 0, 0), (p.episodeNum, p.sceneNum, p.dialogueNum));
        // Only the reading position goes back to zero. The highest chapter reached and the highest
        // claimed both stay at 3.
        Assert.Equal((3, 3), (p.highestEpisodeNum, p.highestEpisodeClaimed));
        Assert.Equal("", PlayerData.GetCharacter("f").name);
        Assert.True(StoryManager.playFresh);
        Assert.Equal(["f"], S.Opened);
        // The flag is static and would otherwise carry over into later tests.
        StoryManager.playFresh = false;
    }

    /// <summary>
    /// A waiting 2 means index 1 was finished last, so 1 is read again. For 5 the last finished
    /// index is 4. A waiting 0 has nothing before it and stays at 0.
    /// </summary>
    [Theory]
    // Mid-chapter: the same chapter from its start. Waiting, or read to the end: the last finished chapter again.
    [InlineData(2, false, 2)]
    [InlineData(2, true, 1)]
    [InlineData(5, false, 4)]
    [InlineData(0, true, 0)]
    public void Reset_episode_reads_the_chapter_again(int episode, bool waiting, int readAgain)
    {
        Save("f", episode, scene: 1, dialogue: 3, waitingSince: waiting ? S.Now : null);
        Sheet("f");
        Assert.True(_home.Host.Tap("StoryInfo/Sheet/ResetButton"));
        _home.Host.Advance(0.3);
        Assert.True(_home.Host.Tap("Button2"));

        var p = PlayerData.GetStoryProgress("f");
        Assert.Equal((readAgain, 0, 0), (p.episodeNum, p.sceneNum, p.dialogueNum));
        // The timer must go together with the position, or the chapter being read again would
        // still count as waiting.
        Assert.False(p.HasTimeToUnlock());
        Assert.Equal(["f"], S.Opened);
    }

    [Fact]
    public void The_keyboard_reaches_every_control_of_the_sheet_and_the_card_and_nothing_under_them()
    {
        Sheet("f");
        var nav = Nimbara.Engine.Input.KeyboardNavigation.For(_home.Host.Runtime);
        // The list must match exactly and in order, so a tile under the sheet that could still be
        // reached would fail here.
        Assert.Equal(["BackButton", "ProfileButton", "LikeButton", "CommentsButton", "PlayButton", "ResetButton"],
            nav.Reachable().Select(c => c.Node.Name));

        // The loop below has no limit of its own. It ends because the list above has already shown
        // that PlayButton can be reached.
        _home.Host.Key(Nimbara.Engine.Input.Key.Down);
        while (nav.Current?.Node.Name != "PlayButton") _home.Host.Key(Nimbara.Engine.Input.Key.Tab);
        _home.Host.Key(Nimbara.Engine.Input.Key.Enter);
        _home.Host.Advance(0.4);
        Assert.True(StoryPreview.Instance!.IsShown);
        Assert.Equal(["PlayButton", "CloseButton"], nav.Reachable().Select(c => c.Node.Name));

        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        Assert.False(_home.Host.IsActive("StoryInfo"));
        Assert.Contains("Story_a", nav.Reachable().Select(c => c.Node.Name));
    }

    /// <summary>
    /// The alpha edition is asked for by the bare story id, the other one with "Live&gt;" in front.
    /// The same key must appear in the download and in the opening.
    /// </summary>
    [Theory]
    [InlineData("Button1", "f", true)]
    [InlineData("Button2", "Live>f", false)]
    public void A_tester_chooses_the_edition_and_its_document_is_fetched_before_the_story(string button, string asked, bool alpha)
    {
        S.Tester = true;
        Card("f");
        PressPlayOnCard();
        _home.Host.Advance(0.3);
        Assert.True(_home.Host.ShowsText("Continue with"));
        Assert.True(_home.Host.Tap(button));

        Assert.Equal([asked], S.Downloads);
        Assert.Equal(alpha, StoryManager.IsAlphaMode);
        Assert.Equal([asked], S.Opened);
        StoryManager.IsAlphaMode = false;
    }
}
