/*
 * Plays small stories through StoryFixture and checks what the reader sees and what is saved and
 * reported: jumps, panels, bus events, resuming, chapter locks and rewards, speaker names and the
 * end of a story. A typical test builds a TestStory, starts a fixture, advances with Next or
 * Choose, waits for a condition and then compares the recorded lists. The classes share one xUnit
 * collection, which keeps them from running in parallel over the fixture's static state. Expected
 * positions count from 0, while jump targets and episode folders count from 1.
 */
using System.Text.Json.Nodes;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class StoryFlowTests
{
    /// <summary>
    /// A null target leaves the field as Line made it, while an empty string is written into the
    /// line. Targets count from 1: entry "4" leads to position 0.3.
    /// </summary>
    private static JsonObject Jump(string text, string? entry, string? scene) =>
        Line(text, edit: l => { if (entry is not null) l["GoToDialogueID"] = entry; if (scene is not null) l["GoToSceneID"] = scene; });

    private static JsonObject[] Plain(int n) => Enumerable.Range(0, n).Select(i => Line("line " + i)).ToArray();

    /// <summary>Each case: the story's scenes, how many advances to make, and the trail of positions shown.</summary>
    public static TheoryData<string, string[]> JumpCases => new()
    {
        { "no jump: next entry, then the next scene at its end", ["0.0", "0.1", "0.2", "1.0"] },
        { "entry 4 of this scene", ["0.0", "0.3", "1.0"] },
        { "an entry that is not a number is no jump", ["0.0", "0.1"] },
        { "scene 3 without an entry starts at its first", ["0.0", "2.0"] },
        { "scene 1 is this scene: only the entry jump", ["0.0", "0.2"] },
        { "a scene target stays pending until play moves past it", ["0.0", "2.0", "2.1", "3.0", "2.1"] },
    };

    /// <summary>
    /// Picks the story by the first four characters of the case name, so renaming a case can
    /// silently select another story. An unmatched name falls to the default, which serves the "a
    /// scene target" case.
    /// </summary>
    private static TestStory JumpStory(string name)
    {
        var s = new TestStory();
        switch (name[..4])
        {
            case "no j": s.Scene(0, Plain(3)).Scene(0, Plain(1)); break;
            // The jumping line and three plain ones make entries 0 to 3, so the target is the last
            // entry and the next tap leads to scene 1.0.
            case "entr": s.Scene(0, [Jump("a", "4", null), .. Plain(3)]).Scene(0, Plain(1)); break;
            case "an e": s.Scene(0, [Jump("a", "abc", ""), .. Plain(2)]); break;
            // Must stand before the unguarded "scen" case, which would otherwise take this name as
            // well. Target scene "3" is index 2, so scene 1 is skipped.
            case "scen" when name.Contains("3 without"): s.Scene(0, Jump("a", null, "3")).Scene(0, Plain(1)).Scene(0, Plain(1)); break;
            // Scene "1" is index 0, where play already stands, so entry "3" alone decides and play
            // goes from 0.0 to 0.2.
            case "scen": s.Scene(0, [Jump("a", "3", "1"), .. Plain(2)]); break;
            // The jump from 0.0 skips scene 1 and shows 2.0 and 2.1, then play runs on to 3.0. The
            // target has not been cleared by then, so the next tap returns to scene 2, at 2.1.
            default: s.Scene(0, Jump("a", null, "3")).Scene(0, Plain(1)).Scene(0, Plain(2)).Scene(0, Plain(1)); break;
        }
        return s;
    }

    [Theory]
    [MemberData(nameof(JumpCases))]
    public void Jumps_lead_play_to_the_entries_they_name(string name, string[] trail)
    {
        using var f = new StoryFixture(JumpStory(name));
        // Starts at 1 because the first position appears without a tap: a trail of five positions
        // takes four taps.
        for (var i = 1; i < trail.Length; i++) f.Next();
        Assert.True(f.WaitReady());
        // Dressing room entries are dropped because they are not lines of the test story and would
        // shift the trail.
        Assert.Equal(trail, f.Shown.Where(e => e.Kind != "dressingRoom").Select(e => $"{e.Scene}.{e.Entry}"));
    }

    [Fact]
    public void Each_kind_of_line_goes_to_its_panel()
    {
        // The first nine lines match the nine expected rows in order. The tenth gives the last
        // Next a line to land on after the call. A dType of 5 matches no notice panel and is
        // expected to fall back to narration.
        var story = new TestStory().Scene(0,
            Line("Night falls."),
            Line("Read this first.", edit: l => l["dType"] = 1),
            Line("A note from the author.", edit: l => l["dType"] = 2),
            Line("Odd notice kind.", edit: l => l["dType"] = 5),
            Line("I am here.", 0),
            Line("Am I?", 0, l => l["isThinking"] = true),
            Line("You are.", 1),
            Line("It gleams.", edit: l => l["itemToShow"] = "ring.png"),
            Line("Hello? It's me.", 1, l => { l["isCall"] = true; l["Caller_ID"] = 1; }),
            Line("The end.", 2));
        using var f = new StoryFixture(story);
        // A null panel means that no dialogue panel may be visible: items and calls are expected
        // outside the dialogue panels.
        var expected = new (string Kind, string? Panel)[]
        {
            ("narration", "NarratorPanel"), ("important", "NoticeImportantPanel"), ("disclaimer", "NoticeDisclaimerPanel"),
            ("narration", "NarratorPanel"), ("main", "MainDialoguePanel"), ("thought", "MainThoughtPanel"),
            ("secondary", "SecondaryDialoguePanel"), ("item", null), ("call", null),
        };
        foreach (var (kind, panel) in expected)
        {
            Assert.True(f.WaitReady());
            f.Host.Advance(0.4); // a panel that was hiding has gone
            Assert.Equal(kind, f.Shown[^1].Kind);
            Assert.Equal(panel, f.Panels.VisiblePanel?.Node.Name);
            // Checked before Next, while the item is still on screen; the check after the loop
            // makes sure that it has gone by then.
            if (kind == "item") Assert.Equal("s1/items/ring_mid.png", f.Player._sceneItem!.Shown?.Name);
            f.Next();
        }
        Assert.False(f.Player._sceneItem!.IsVisible);
        Assert.Equal("Maya", f.Shown.Single(e => e.Kind == "call").Speaker);
    }

    [Fact]
    public void Bus_events_carry_the_line_the_story_episode_and_scene()
    {
        var story = new TestStory().Scene(0, Line("One.")).Scene(0, Line("Two."));
        using var f = new StoryFixture(story);
        f.Next();
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Events.Any(e => e.StartsWith("OnEpisodeCompleted", StringComparison.Ordinal)), 15));
        // The order is part of the check: a line's display comes before its scene's completion,
        // and the episode's completion comes last. OnStoryCompleted is left out because the wait
        // ends at the episode event, and the story event may or may not have followed by then.
        Assert.Equal(
            ["OnDialogueDisplay One.|s1|0|0", "OnSceneCompleted s1|0|0", "OnDialogueDisplay Two.|s1|0|1", "OnSceneCompleted s1|0|1",
                "OnEpisodeCompleted s1|0"],
            f.Events.Where(e => e.StartsWith("On", StringComparison.Ordinal) && !e.StartsWith("OnStory", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_position_is_saved_at_every_line_and_play_resumes_there()
    {
        var story = new TestStory().Scene(0, Plain(4));
        // Held outside both fixtures so that the second one finds what the first one saved.
        var store = new Engine.Hosting.MemoryKeyValueStore();
        using (var f = new StoryFixture(story, store: store))
        {
            f.Next();
            Assert.True(f.WaitReady());
            // Entry 1 is saved once the second line is ready, with no further tap and no closing
            // of the story needed.
            Assert.Equal(1, PlayerData.GetStoryProgress(TestStory.Id).dialogueNum);
            f.Next();
            Assert.True(f.WaitReady());
            Assert.Equal(2, PlayerData.GetStoryProgress(TestStory.Id).dialogueNum);
            Assert.Equal((0, 0, 2), (f.Services.Progress[^1].Episode, f.Services.Progress[^1].Scene, f.Services.Progress[^1].Dialogue));
        }
        // Opened only after the first fixture is disposed, since both use the same static hooks.
        // The trail must hold the third line alone, which shows that earlier lines are not played
        // again.
        using (var again = new StoryFixture(story, store: store))
        {
            Assert.True(again.WaitReady());
            Assert.Equal(["0.0.2 narration"], again.Trail);
            Assert.Equal("CONTINUE", again.Services.Reports[0].Name);
        }
    }

    /// <summary>
    /// One report for each advance, with the position it lands on: a line in the scene, an answer that leads into
    /// another scene (reported once that scene is in place, with the question and answer), the end of an episode.
    /// </summary>
    [Fact]
    public void Each_advance_reports_the_reading_position_once_where_it_lands()
    {
        var story = new TestStory(episodeCount: 2)
            .Scene(0, Line("One."), Decision("Door_Decision_1", "Stay or go?", ("Stay", 0, "0", "3"), ("Go", 0, "1", "1")), Line("Stayed."))
            .Scene(0, Line("Away."))
            .Scene(1, Line("Two."));
        using var f = new StoryFixture(story);
        Assert.True(f.WaitReady());
        var reports = f.Services.Progress;

        // Reports made while the story opens are not counted. Comparing everything after this mark
        // with a single tuple makes a missing report fail as well as a doubled one.
        var before = reports.Count;
        f.Next();
        // WaitReady would time out here because it refuses decisions, so the two answer buttons
        // are awaited instead.
        Assert.True(f.Host.RunUntil(() => f.Panels.decisionPanel.allOptions.Count == 2, 10));
        Assert.Equal([(0, 0, 1, "", "")], reports.Skip(before));

        before = reports.Count;
        f.Choose(1);
        Assert.True(f.WaitReady());
        // The position is where the answer leads, scene 1 entry 0, and not the decision's own
        // 0.0.1. Question and answer belong to this one report; the next advance has them empty
        // again.
        Assert.Equal([(0, 1, 0, "Stay or go?", "Go")], reports.Skip(before));

        before = reports.Count;
        f.Next();
        // Waits for an entry of the second episode first, so that the ready state checked next
        // belongs to its line and not to the one just left.
        Assert.True(f.Host.RunUntil(() => f.Shown.Any(e => e.Episode == 1), 15));
        Assert.True(f.WaitReady());
        Assert.Equal([(1, 0, 0, "", "")], reports.Skip(before));
    }

    [Fact]
    public void A_locked_next_chapter_stores_the_wait_and_play_goes_home()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("End of one.")).Scene(1, Line("Two."));
        using var f = new StoryFixture(story);
        // Set before the tap that ends the first episode, since that is when the lock has to be
        // known. "e2" is the episode at index 1.
        f.Services.Chapters["e2"] = new ChapterRules(Locked: true, GemReward: 0, KeyReward: 0, AllowSpin: false);
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Services.Calls.Contains("Home"), 15));
        var saved = PlayerData.GetStoryProgress(TestStory.Id);
        Assert.True(saved.HasTimeToUnlock());
        Assert.Equal(f.Services.Now, saved.GetChapterCompleteTime());
        // The saved position already points at the locked episode, although none of its entries
        // has been shown; reopening the story therefore meets the wait.
        Assert.Equal(1, saved.episodeNum);
        Assert.Equal(1, PlayerData.TotalChaptersRead);
        Assert.DoesNotContain(f.Shown, e => e.Episode == 1);
    }

    [Fact]
    public void An_open_next_chapter_plays_on_with_its_chapter_number()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("End of one.")).Scene(1, Line("Two begins."));
        using var f = new StoryFixture(story);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal("1.0.0 narration", f.Trail.Last());
        // The label counts from 1 while UnlockChapter and the saved progress use the index: the
        // second episode is "Ch-2" but 1 in both of the others.
        Assert.Equal("Ch-2", f.Player._chapterNumTxt!.Content);
        Assert.Contains("UnlockChapter 1", f.Services.Calls);
        Assert.Equal(1, PlayerData.GetStoryProgress(TestStory.Id).highestEpisodeNum);
    }

    [Theory]
    [InlineData(false, "Message To be continued [Home]")]
    [InlineData(true, "StoryFinished")]
    public void The_last_published_episode_ends_the_story(bool finished, string popup)
    {
        var story = new TestStory().Scene(0, Line("The end?"));
        using var f = new StoryFixture(story);
        f.Services.Finished = finished;
        // Needed for the case with the Home button: without a home screen that message is not
        // shown, as PreviewEndTests checks.
        f.Services.HomeScreen = true;
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Events.Any(e => e.StartsWith("OnStoryCompleted", StringComparison.Ordinal)), 15));
        Assert.Contains(popup, f.Services.Calls);
        Assert.Contains("OnStoryCompleted s1|Test Story", f.Events);
        // Skips the two entries shown before the end. The story has a single line, so one of them
        // is not a line of the story.
        Assert.Equal(["episodeEnd", "storyEnd"], f.Shown.Skip(2).Select(e => e.Kind));
    }
}

/// <summary>
/// Checks which text and which name reach the panel, in cases where the story data alone does not
/// decide it.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class LanguageAndNameTests
{
    [Fact]
    public void A_language_change_shows_the_same_line_again_without_reporting_it_twice()
    {
        var line = Line("Good morning.", 1, l => l["Dialogue"]!["French"] = "Bonjour.");
        using var f = new StoryFixture(new TestStory().Scene(0, line));
        Assert.True(f.WaitReady());
        // Set before the player is told, because the fixture's PlayerLanguage hook reads this
        // property whenever text is looked up.
        PlayerData.Language = "French";
        f.Player.OnLanguageChanged("French");
        Assert.True(f.WaitReady());
        Assert.Equal("Bonjour.", f.Panels.secondaryDialoguePanel.ShownText);
        // The line is drawn twice but may be announced once; a second event would count it as read
        // again.
        Assert.Single(f.Events, e => e.StartsWith("OnDialogueDisplay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "", "Zoe")]            // the player's name for the main character
    [InlineData(0, "Stranger", "Stranger")] // a line's own name wins
    [InlineData(1, "Voice", "Voice")]
    [InlineData(1, "", "Maya")]
    public void The_name_plate_shows_the_lines_own_name_or_the_speakers(int speaker, string customName, string shown)
    {
        // An empty customName counts as none. Speaker 0 then takes the player's name, "Zoe", and
        // speaker 1 the character's name from the story, "Maya".
        var story = new TestStory().Scene(0, Line("Hello.", speaker, l => l["customName"] = customName));
        using var f = new StoryFixture(story, playerName: "Zoe");
        Assert.True(f.WaitReady());
        Assert.Equal(shown, f.Shown[^1].Speaker);
        Assert.Equal(shown, f.Panels.VisiblePanel!.ShownName);
    }
}

/// <summary>
/// Checks that calls and message threads choose the speaker's name by different rules from the same
/// fields.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class PhoneLineTests
{
    [Theory]
    [InlineData(true, "1", "Maya")]   // on a call: the line's speaker
    [InlineData(true, "0", "Zoe")]
    [InlineData(false, "0", "Zoe")]   // in a thread: her own message
    [InlineData(false, "2", "Maya")]  // someone else's: the one writing, the thread's other party
    public void A_phone_line_is_said_by_the_one_the_reader_sees(bool call, string speaker, string shown)
    {
        var line = Line("Hello?", edit: l =>
        {
            // Line marks a line without a speaker as narration, so the flag is turned off to let
            // Speaker_ID count.
            l["isNarrator"] = false;
            l["Speaker_ID"] = speaker;
            l[call ? "isCall" : "isSMS"] = true;
            // The other party is character 1, Maya, in all four cases. So on a call speaker "0"
            // still gives Zoe, while in a thread speaker "2" gives Maya, the thread's party, and
            // not a name of character 2.
            l["Caller_ID"] = 1;
        });
        using var f = new StoryFixture(new TestStory().Scene(0, line), playerName: "Zoe");
        Assert.True(f.WaitReady());
        Assert.Equal((call ? "call" : "sms", shown), (f.Shown[^1].Kind, f.Shown[^1].Speaker));
    }
}

[Collection(GameServicesCollection.Name)]
public class PreviewEndTests
{
    /// <summary>The preview's services, except that the message box is confirmed at once.</summary>
    private sealed class ConfirmingPreview : RecordingServices
    {
        public override void ShowMessage(string title, string description, string confirm, Action onClose)
        {
            // Recorded before it is closed, so the message is in Calls ahead of anything that
            // closing it sets off.
            base.ShowMessage(title, description, confirm, onClose);
            onClose();
        }

        /// <summary>
        /// Runs the preview's own way home in place of the recording one, so "Home" does not appear
        /// in Calls.
        /// </summary>
        public override void LoadHome(Engine.EngineRuntime runtime) => new PreviewServices().LoadHome(runtime);
    }

    [Fact]
    public void At_the_end_of_a_preview_the_end_screen_offers_to_read_again_rather_than_the_last_episode()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("One.")).Scene(1, Line("Two."));
        using var f = new StoryFixture(story, services: new ConfirmingPreview());
        f.Next();
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Player.storyEnd!.IsShown, 20));
        Assert.DoesNotContain("Message To be continued [Home]", f.Services.Calls);
        Assert.True(f.Host.Tap("ReadAgainButton"));
        // Reading again creates a new player, while f.Player still returns the old one. The wait
        // therefore looks at StoryPlayer.Instance and asks for a different object whose line is
        // ready.
        Assert.True(f.Host.RunUntil(() => StoryPlayer.Instance is { canMoveNext: true } p && p != f.Player, 20));
        // Starting at "One." shows that the whole preview begins again, not the last episode,
        // which would open with "Two."
        Assert.Equal("One.", StoryPlayer.Instance!.dialogueData?.GetDialogue());
    }
}

[Collection(GameServicesCollection.Name)]
public class SavedPositionTests
{
    [Theory]
    [InlineData(0, 9, 0, "0.0.0")]   // a scene the story no longer has: its first scene
    [InlineData(0, 1, 7, "0.1.0")]   // an entry beyond the scene: the scene's first
    [InlineData(0, 1, 1, "0.1.1")]   // a position that exists is kept
    public void A_saved_position_the_story_no_longer_has_starts_at_the_nearest_place_that_exists(int episode, int scene, int entry, string at)
    {
        // Scenes and entries both have the valid indices 0 and 1. Scene 9 therefore falls back to
        // 0.0.0, while entry 7 keeps its scene and falls back to 0.1.0.
        var story = new TestStory().Scene(0, Line("A."), Line("B.")).Scene(0, Line("C."), Line("D."));
        using var f = new StoryFixture(story, beforeStart: () =>
            PlayerData.SaveStory(TestStory.Id, new StoryProgress { episodeNum = episode, sceneNum = scene, dialogueNum = entry, highestEpisodeNum = episode }));
        Assert.True(f.WaitReady());
        Assert.Equal(at, $"{f.Shown[^1].Episode}.{f.Shown[^1].Scene}.{f.Shown[^1].Entry}");
    }
}

[Collection(GameServicesCollection.Name)]
public class WaitingChapterTests
{
    /// <summary>
    /// Stands in for the reward and unlock popups. Returning true tells the player that a popup is
    /// up, and the stored callback lets the test decide when it is answered. Both callbacks are
    /// null until their popup has been requested, so tests check Calls before they invoke one.
    /// </summary>
    private sealed class UnlockServices : RecordingServices
    {
        public Action? Unlock { get; private set; }
        public Action? Claimed { get; private set; }

        public override bool TryShowChapterComplete(string storyID, string chapterID, int gems, int keys, Action onDone)
        {
            Calls.Add($"Reward {chapterID} {gems} {keys}");
            Claimed = onDone;
            return true;
        }

        public override bool TryShowChapterUnlock(string storyID, string chapterID, Action onClose, Action onUnlock)
        {
            Calls.Add("Unlock " + chapterID);
            Unlock = onUnlock;
            return true;
        }
    }

    [Fact]
    public void A_chapter_still_waiting_opens_with_the_unlock_popup_and_is_read_only_once_it_opens()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("One.")).Scene(1, Line("Two."));
        var services = new UnlockServices();
        services.Chapters["e2"] = new ChapterRules(Locked: true, GemReward: 0, KeyReward: 0, AllowSpin: false);
        using var f = new StoryFixture(story, services: services, beforeStart: () =>
        {
            // Claimed up to 1 means that the first episode's reward is settled, so the unlock
            // popup is the one thing left to show.
            var waiting = new StoryProgress { episodeNum = 1, highestEpisodeNum = 1, highestEpisodeClaimed = 1 };
            // The server clock stands still at this same time, so the wait cannot run out during
            // the test.
            waiting.SetChapterCompleteTime(services.Now);
            PlayerData.SaveStory(TestStory.Id, waiting);
        });
        // Lets time pass instead of calling WaitReady, because the point is that no line of the
        // waiting episode appears.
        f.Host.Advance(2);
        Assert.Equal(["Unlock e2"], services.Calls);
        Assert.DoesNotContain(f.Shown, e => e.Episode == 1);

        var progress = PlayerData.GetStoryProgress(TestStory.Id);
        // Does the popup's share of the work: the wait is cleared and saved first, then the
        // callback runs. In the other order the player would be told to go on while the saved
        // progress still held a wait.
        progress.ResetTimer();
        PlayerData.SaveStory(TestStory.Id, progress);
        services.Unlock!();
        Assert.True(f.WaitReady());
        Assert.Equal("1.0.0 narration", f.Trail.Last());
    }

    [Fact]
    public void A_reward_left_unclaimed_is_shown_when_the_story_opens_again_and_only_once()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("One.")).Scene(1, Line("Two."));
        var services = new UnlockServices();
        // The reward belongs to the finished episode, "e1", although the saved position is already
        // at index 1. Leaving highestEpisodeClaimed unset below is what makes it outstanding.
        services.Chapters["e1"] = new ChapterRules(Locked: false, GemReward: 5, KeyReward: 0, AllowSpin: false);
        using var f = new StoryFixture(story, services: services,
            beforeStart: () => PlayerData.SaveStory(TestStory.Id, new StoryProgress { episodeNum = 1, highestEpisodeNum = 1 }));
        f.Host.Advance(2);
        Assert.Equal(["Reward e1 5 0"], services.Calls);
        Assert.DoesNotContain(f.Shown, e => e.Episode == 1);

        services.Claimed!();
        Assert.True(f.WaitReady());
        Assert.Equal("1.0.0 narration", f.Trail.Last());
        // Claiming raises the mark to 1, the same value the test above saves to show a settled
        // reward.
        Assert.Equal(1, PlayerData.GetStoryProgress(TestStory.Id).highestEpisodeClaimed);
        // Checked after the line is ready, so a second reward popup raised on the way into the
        // episode would be caught.
        Assert.Single(services.Calls, c => c.StartsWith("Reward", StringComparison.Ordinal));
    }
}
