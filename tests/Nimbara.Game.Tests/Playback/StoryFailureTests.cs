/*
 * Makes the story screen throw, from a tap handler or from a component's Update, and checks how
 * the game recovers. ReopeningServices lets going home open the story again and records the
 * errors, so a test can follow one player after another. Reopened waits for the next player, whose
 * line shows where the story resumed. The three tests go up in severity: a single failure returns
 * to the saved line, a line that fails twice is passed over, and a screen that keeps failing ends
 * in a message.
 */
using Nimbara.Engine;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

/// <summary>The game's own code failing on the story screen: logged, reported, and the player put back where the story stood.</summary>
[Collection(GameServicesCollection.Name)]
public class StoryFailureTests
{
    /// <summary>Leaving for home opens the story again, as the game does while it has no home; failures are recorded.</summary>
    private sealed class ReopeningServices : RecordingServices
    {
        /// <summary>
        /// Hands over to the real services' way home; everything else stays with the recording base
        /// class.
        /// </summary>
        public override void LoadHome(EngineRuntime runtime) => new StoryScreenServices().LoadHome(runtime);
    }

    /// <summary>Throws in every frame while the current story line is the one named.</summary>
    private sealed class FailsOnLine : Component
    {
        public string Text = "";
        /// <summary>
        /// Stays silent until the named line is current, then throws each frame until the line
        /// changes or its scene is gone.
        /// </summary>
        protected override void Update()
        {
            if (StoryPlayer.Instance?.dialogueData?.GetDialogue() == Text) throw new InvalidOperationException("the screen broke on " + Text);
        }
    }

    private sealed class AlwaysFails : Component
    {
        protected override void Update() => throw new InvalidOperationException("the screen is broken for good");
    }

    private static TestStory ThreeLines() => new TestStory().Scene(0, Line("One."), Line("Two."), Line("Three."), Line("Four."));

    /// <summary>
    /// Comparing with the earlier player matters: that one may still be ready, and would otherwise
    /// be taken for the reopened one.
    /// </summary>
    private static StoryPlayer Reopened(StoryFixture f, StoryPlayer before)
    {
        Assert.True(f.Host.RunUntil(() => StoryPlayer.Instance is { canMoveNext: true } p && p != before, 15),
            "the story did not open again; log: " + string.Join(" / ", f.Log));
        return StoryPlayer.Instance!;
    }

    [Fact]
    public void A_failing_tap_is_logged_with_its_stack_reported_and_the_story_opens_again_at_its_saved_line()
    {
        var services = new ReopeningServices();
        using var f = new StoryFixture(ThreeLines(), services: services);
        f.Next();
        // Fails a single time, so the failure cannot repeat once the story is open again.
        var fail = true;
        f.Host.Get("NextButton").GetComponent<StoryTapArea>()!.OnClick.AddListener(() =>
        {
            if (!fail) return;
            fail = false;
            throw new InvalidOperationException("a tap handler broke");
        });
        // The tap moves the story to "Three." and the added listener throws. The saved place is
        // therefore entry 2, counted from 0.
        f.Next();

        var player = Reopened(f, f.Player);
        Assert.Equal("Three.", player.dialogueData?.GetDialogue());
        // The " at " stands for a stack frame, so a log with the message alone would not pass.
        Assert.Contains(f.Log, l => l.Contains("a tap handler broke", StringComparison.Ordinal) && l.Contains(" at ", StringComparison.Ordinal));
        var (where, error) = Assert.Single(services.Errors);
        Assert.Contains("story s1 episode 0 scene 0 entry 2", where);
        Assert.Contains("a tap handler broke", error);
        Assert.Contains(" at ", error);
    }

    [Fact]
    public void A_line_that_fails_each_time_it_is_shown_is_passed_over_the_second_time()
    {
        var services = new ReopeningServices();
        using var f = new StoryFixture(ThreeLines(), services: services);
        f.Host.Runtime.ActiveScene!.CreateRoot("Breaker").AddComponent<FailsOnLine>().Text = "Two.";
        f.Next();
        var first = Reopened(f, f.Player);
        Assert.Equal("Two.", first.dialogueData?.GetDialogue());

        // The first breaker belonged to the scene that was replaced, so the reopened one needs its
        // own to fail on the same line again.
        f.Host.Runtime.ActiveScene!.CreateRoot("Breaker").AddComponent<FailsOnLine>().Text = "Two.";
        var second = Reopened(f, first);
        Assert.Equal("Three.", second.dialogueData?.GetDialogue());
        // One report for each failed screen, though the component would throw in every frame.
        Assert.Equal(2, services.Errors.Count);
    }

    [Fact]
    public void A_screen_that_fails_each_time_it_opens_says_so_instead_of_opening_again_and_again()
    {
        var services = new ReopeningServices();
        using var f = new StoryFixture(ThreeLines(), services: services);
        Assert.True(f.WaitReady());
        // The handler breaks each scene loaded from now on; the next statement breaks the one
        // already open, which starts the chain.
        f.Host.Runtime.SceneLoaded += scene => scene.CreateRoot("Breaker").AddComponent<AlwaysFails>();
        f.Host.Runtime.ActiveScene!.CreateRoot("Breaker").AddComponent<AlwaysFails>();
        Assert.True(f.Host.RunUntil(() => services.Calls.Contains("Message Error [Okay]"), 20), "no message; log: " + string.Join(" / ", f.Log));
        var last = StoryPlayer.Instance;
        f.Host.Advance(5);
        // The same player five seconds later shows that the reopening has stopped, not merely
        // paused behind the message.
        Assert.Same(last, StoryPlayer.Instance);
    }
}
