/*
 * Checks the story's panels and what happens around them: hiding, building a decision, renaming
 * the heroine, the end of a chapter and the placing of answers over the figure. Each test starts a
 * story fixture, waits until it is ready, calls the panels or moves the story on, and then
 * advances the host's clock before it looks. Panels fade and build over time, so an assertion made
 * without that advance would see a half-finished state. The classes share one collection, so their
 * tests do not run in parallel with each other.
 */
using Nimbara.Engine;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class PanelTests
{
    /// <summary>
    /// Builds a decision whose option indexes follow the order of the answers. Having no answers
    /// gives a decision without options.
    /// </summary>
    private static DMQsData Decision(params string[] answers)
    {
        var d = new DMQsData { ID = "Decision_3", DecisionQuestion = { ["English"] = "Which?" } };
        for (var i = 0; i < answers.Length; i++)
            d.allOptions.Add(new DMQsData.DMOptions { Statement = { ["English"] = answers[i] }, index = i, GoToSceneID = "0" });
        return d;
    }

    private static StoryFixture Screen() => new(new TestStory().Scene(0, Line("Waiting.")));

    /// <summary>
    /// The narrator panel is put away first and given half a second to go, so nothing is left to
    /// fade. The callback must still not run inside the call: the count is 0 straight after it and
    /// 1 a frame later.
    /// </summary>
    [Fact]
    public void Hiding_all_with_nothing_visible_still_waits_a_frame()
    {
        using var f = Screen();
        Assert.True(f.WaitReady());
        f.Panels.narratorPanel.Hide(null);
        f.Host.Advance(0.5);
        var done = 0;
        f.Panels.HideAllDialogues(() => done++);
        Assert.Equal(0, done);
        f.Host.RunFrames(1);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Half a second in, the three answers are still being built. The second call must then leave
    /// no trace: its answer "X" does not appear and its callback does not run, even after two more
    /// seconds.
    /// </summary>
    [Fact]
    public void A_decision_shown_while_the_last_one_builds_is_ignored()
    {
        using var f = Screen();
        Assert.True(f.WaitReady());
        var panel = f.Panels.decisionPanel;
        var reported = new List<string>();
        panel.ShowDecision(Decision("A", "B", "C"), "Ava", () => reported.Add("first"));
        f.Host.Advance(0.5);
        panel.ShowDecision(Decision("X"), "Ava", () => reported.Add("second"));
        f.Host.Advance(2);
        Assert.Equal(["first"], reported);
        Assert.Equal(["A", "B", "C"], panel.allOptions.Select(o => o.optionTxt.Content));
    }

    /// <summary>
    /// The short answer must come out at 160 to two decimals, the minimum height. The limit of
    /// 160.01 for the long one demands a button that has really grown.
    /// </summary>
    [Theory]
    [InlineData("Yes", 160f)]
    [InlineData("A very long answer that goes on and on, far wider than one line of the answer button can hold, and wraps twice or more", 160.01f)]
    public void An_answer_button_is_as_tall_as_its_text_needs_and_never_below_160(string answer, float atLeast)
    {
        using var f = Screen();
        Assert.True(f.WaitReady());
        f.Panels.decisionPanel.ShowDecision(Decision(answer), "Ava", null);
        f.Host.Advance(1.5);
        var height = f.Panels.decisionPanel.allOptions[0].Node.Size.Y;
        Assert.True(height >= atLeast, $"height {height}");
        if (atLeast == 160f) Assert.Equal(160f, height, 2);
    }

    /// <summary>
    /// Both panels are open here. The rename changes the text and the speaker's name in the main
    /// panel, while the decision panel behind it in the order keeps "Ava".
    /// </summary>
    [Fact]
    public void A_new_name_goes_into_the_first_visible_panel_only()
    {
        using var f = Screen();
        Assert.True(f.WaitReady());
        var c = f.Panels;
        c.ShowMainDialogue("Ava waves.", "Ava", null);
        c.ShowDecisionPanel(Decision("Ava, go"), "Ava", null);
        f.Host.Advance(1.5);
        c.ApplyNameInDialogue("Ava", "Zoe");
        Assert.Equal(("Zoe waves.", "Zoe"), (c.mainDialoguePanel.ShownText, c.mainDialoguePanel.ShownName));
        Assert.Equal("Ava", c.decisionPanel.ShownName);
    }
}

/// <summary>
/// Plays off the last line of a first episode and reads the order of the chapter-end steps from the
/// calls that the services recorded.
/// </summary>
[Collection(GameServicesCollection.Name)]
public class ChapterEndTests
{
    /// <summary>Services whose chapter-end screens exist and record the order they were shown in.</summary>
    private sealed class ChapterScreens : RecordingServices
    {
        /// <summary>
        /// Calls back before it returns, so the steps that follow a reward are recorded within the
        /// same call and no screen has to be closed by the test.
        /// </summary>
        public override bool TryShowChapterComplete(string storyID, string chapterID, int gems, int keys, Action onDone)
        {
            Calls.Add($"Reward {chapterID} {gems}/{keys}");
            onDone();
            return true;
        }

        public override bool TryOpenFreeSpin(Action? onClose)
        {
            Calls.Add("Spin");
            onClose?.Invoke();
            return true;
        }
    }

    /// <summary>
    /// The reward entry reads chapter, gems, keys: 5 gems and no keys give "Reward e1 5/0". With 0
    /// gems and 0 keys there is no reward step.
    /// </summary>
    [Theory]
    [InlineData(5, true, "Reward e1 5/0,Spin,UnlockChapter 1")]
    [InlineData(0, true, "Spin,UnlockChapter 1")]     // a spin without a reward opens at once
    [InlineData(5, false, "Reward e1 5/0,UnlockChapter 1")]
    public void The_chapter_end_runs_reward_then_spin_then_the_next_episode(int gems, bool spin, string order)
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("Last of one.")).Scene(1, Line("Two."));
        using var f = new StoryFixture(story, services: new ChapterScreens());
        // The rules have to be in place before Next, which leaves the episode's last line and
        // starts the chapter end.
        f.Services.Chapters["e1"] = new ChapterRules(false, gems, 0, spin);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal(order.Split(','), f.Services.Calls.Where(c => c.StartsWith("Reward") || c == "Spin" || c.StartsWith("Unlock")));
        // A claim is saved along with a reward: 5 gems raise the highest claimed episode to 1, and
        // 0 gems leave it at 0.
        Assert.Equal(gems > 0 ? 1 : 0, PlayerData.GetStoryProgress(TestStory.Id).highestEpisodeClaimed);
        Assert.Equal("1.0.0 narration", f.Trail.Last());
    }

    [Fact]
    public void A_chapter_already_claimed_gives_no_reward_again()
    {
        // The saved progress already claims episode 1 before the story starts, so the 5 gems on
        // offer are not paid out. The count of chapters read stays at 0 too.
        var story = new TestStory(episodeCount: 2).Scene(0, Line("Last of one.")).Scene(1, Line("Two."));
        using var f = new StoryFixture(story, services: new ChapterScreens(), beforeStart: () =>
            PlayerData.SaveStory(TestStory.Id, new StoryProgress { dialogueNum = 0, sceneNum = 0, highestEpisodeClaimed = 1, highestEpisodeNum = 1 }));
        f.Services.Chapters["e1"] = new ChapterRules(false, 5, 0, false);
        f.Next();
        Assert.True(f.WaitReady());
        Assert.DoesNotContain(f.Services.Calls, c => c.StartsWith("Reward", StringComparison.Ordinal));
        Assert.Equal(0, PlayerData.TotalChaptersRead);
    }
}

[Collection(GameServicesCollection.Name)]
public class DecisionLiftTests
{
    /// <summary>
    /// Two answers fit without moving the panel, while seven need it raised by more than 1 unit.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(7, true)]
    public void A_decision_settles_with_its_answers_over_the_figures_feet_and_on_the_screen(int answers, bool lifted)
    {
        var d = new DMQsData { ID = "Decision_9", DecisionQuestion = { ["English"] = "So many roads. Which one?" } };
        for (var i = 0; i < answers; i++)
            d.allOptions.Add(new DMQsData.DMOptions { Statement = { ["English"] = "Road number " + i }, index = i, GoToSceneID = "0" });
        using var f = new StoryFixture(new TestStory().Scene(0, TestStory.Line("Waiting.")));
        Assert.True(f.WaitReady());
        var panel = f.Panels.decisionPanel;
        panel.ShowDecision(d, "Ava", null);
        // The wait grows with the number of answers: 1.9 s for two and 2.9 s for seven, so the
        // positions are read once the panel has settled.
        f.Host.Advance(answers * 0.2 + 1.5);
        Assert.Equal(lifted, panel.Lift > 1f);
        // Lifted or not, the last answer stays on the canvas.
        var lowest = panel.allOptions[^1].Node.WorldRect.YMin;
        Assert.True(lowest >= 0, $"last answer at {lowest}");
        // Few answers or many, the figure's feet stand behind the lowest answer, never in view beneath it.
        var feet = f.Player.mainCharacter.bodyImg.Node.WorldRect.YMin;
        Assert.True(lowest <= feet, $"last answer ends at {lowest}, the feet stand at {feet}");
    }
}
