/*
 * Plays phone calls through the story player and checks what the phone layout shows: caller,
 * speech panel, portraits, decisions and ringing circles. A story is built from JSON lines, those
 * marked as calls go to the phone, and taps on its own next button or on an answer move play
 * along. A tap needs a line that is ready, so the helpers wait first. Short advances of the clock
 * let the phone finish sliding before its state is read.
 */
using System.Text.Json.Nodes;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Phone;

[Collection(GameServicesCollection.Name)]
public class PhoneCallTests
{
    /// <summary>
    /// Makes a story line that belongs to a call. The edit runs last, so it can add fields or
    /// replace the ones set here. The speaker may differ from the caller: 0 is the heroine and -1
    /// is narration.
    /// </summary>
    private static JsonObject Call(string text, int speaker, int caller = 1, Action<JsonObject>? edit = null) =>
        Line(text, speaker, l =>
        {
            l["isCall"] = true;
            l["Caller_ID"] = caller;
            edit?.Invoke(l);
        });

    /// <summary>
    /// Fails the test unless the player's phone is exactly a PhoneLayout.
    /// </summary>
    private static PhoneLayout PhoneOf(StoryFixture f) => Assert.IsType<PhoneLayout>(f.Player.phoneLayout);

    /// <summary>Taps the phone's own "next" once the line is in.</summary>
    private static void PhoneNext(StoryFixture f)
    {
        Assert.True(f.WaitReady(), "the phone line never became ready; log: " + string.Join(" / ", f.Log));
        Assert.True(f.Host.Tap(PhoneOf(f).moveNextBtn), "the tap did not reach the phone's next button");
    }

    /// <summary>Whether the call's speech panel fades out (is put away) within the next second.</summary>
    private static bool PanelFades(StoryFixture f, PhoneLayout phone) => f.Host.RunUntil(() => phone.callDialogue.panelCg.Alpha < 0.05f, 1);

    /// <summary>
    /// Walks one call through each change of speaker: caller, heroine, heroine again, narration,
    /// another character, and then a line off the phone. The panel is expected to fade when the
    /// speaker changes and to stay open when the speaker does not.
    /// </summary>
    [Fact]
    public void A_call_shows_the_caller_and_each_line_with_its_speaker()
    {
        var story = new TestStory().Scene(0,
            Call("Hello? It's me.", 1, edit: l => l["Caller_Outfit"] = 2),
            Call("Maya! Hi.", 0),
            Call("Listen.", 0),
            Call("The line crackles.", -1),
            Call("Still there?", 2),
            Line("She hangs up.", 0));
        using var f = new StoryFixture(story, playerName: "Zoe");
        var phone = PhoneOf(f);
        Assert.True(f.WaitReady());
        f.Host.Advance(0.4);

        // The phone has slid up over the dimmed screen; the story's own panels are away.
        Assert.True(phone.IsShown);
        Assert.Equal(1f, phone.bgCG.Alpha, 3);
        Assert.Null(f.Panels.VisiblePanel);
        Assert.Equal("Maya", phone.callerName.Content);
        // Outfit 2 on the first line picks dress2, and with no mood given the face is face0.
        Assert.Equal("s1/maya/dress2_mid.png", phone.callerDressImg.Texture?.Name);
        Assert.Equal("s1/maya/face0_mid.png", phone.callerFaceImg.Texture?.Name);
        Assert.False(phone.callerBodyImg.Node.ActiveSelf);
        Assert.False(phone.callerHairImg.Node.ActiveSelf);
        // The caller speaks: her name on the panel, no portrait of her beside it.
        Assert.Equal(("Hello? It's me.", "Maya"), (phone.callDialogue.ShownText, phone.callDialogue.ShownName));
        Assert.False(phone.callPhoto.Node.ActiveSelf);

        // The heroine answers: a new kind of line, so the panel goes and comes back, with her portrait as worn on stage.
        PhoneNext(f);
        Assert.True(PanelFades(f, phone), "the panel was not put away for a new speaker");
        Assert.True(f.WaitReady());
        Assert.Equal(("Maya! Hi.", "Zoe"), (phone.callDialogue.ShownText, phone.callDialogue.ShownName));
        Assert.True(phone.callPhoto.Node.ActiveSelf);
        Assert.Equal(f.Player.mainCharacter.dressImg.Texture, phone.callPhoto.dressImg.Texture);
        Assert.Equal(f.Player.mainCharacter.bodyImg.Texture, phone.callPhoto.bodyImg.Texture);

        // The same speaker again: the text changes on the open panel.
        PhoneNext(f);
        // No wait for readiness is needed before the text is read, because a false result means a
        // full second has already passed.
        Assert.False(PanelFades(f, phone), "the panel was hidden between two lines of one speaker");
        Assert.Equal("Listen.", phone.callDialogue.ShownText);

        // Narration on the call: "..." and no portrait, after the panel went away.
        PhoneNext(f);
        Assert.True(PanelFades(f, phone));
        Assert.True(f.WaitReady());
        Assert.Equal(("The line crackles.", "..."), (phone.callDialogue.ShownText, phone.callDialogue.ShownName));
        Assert.False(phone.callPhoto.Node.ActiveSelf);

        // Leo breaks in: his portrait in the look the player chose for him (the first), the caller stays Maya.
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.Equal(("Still there?", "Leo", "Maya"), (phone.callDialogue.ShownText, phone.callDialogue.ShownName, phone.callerName.Content));
        Assert.Equal(("s1/leo/v0dress0_mid.png", "s1/leo/v0face0_mid.png"), (phone.callPhoto.dressImg.Texture?.Name, phone.callPhoto.faceImg.Texture?.Name));
        Assert.False(phone.callPhoto.bodyImg.Node.ActiveSelf);

        // A line off the phone: the phone slides away and the story's panel takes the line.
        PhoneNext(f);
        // The line is ready before the phone has finished leaving, so 0.4 s more is given for the
        // slide before the phone is checked to be inactive.
        Assert.True(f.WaitReady());
        f.Host.Advance(0.4);
        Assert.False(phone.IsShown);
        Assert.False(phone.phoneRT.ActiveSelf);
        Assert.Equal("MainDialoguePanel", f.Panels.VisiblePanel?.Node.Name);
    }

    /// <summary>
    /// Size is 300 plus 240 for each second into a ring's cycle, and the rings start a third of a
    /// second apart. At 0.5 s the first is at 420, the second, 0.17 s in, at 340, and the third has
    /// not started. At 1.25 s the first has begun again and is at 360, with the others at 520 and
    /// 440.
    /// </summary>
    [Theory]
    [InlineData(0.5, 420, 340, 300)]
    [InlineData(1.25, 360, 520, 440)]
    public void The_rings_grow_from_300_to_540_each_second_one_after_another(double after, float first, float second, float third)
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Call("Ring ring.", 1)));
        var phone = PhoneOf(f);
        Assert.True(f.WaitReady());
        // The expected sizes count from this call, not from the moment the line appeared.
        phone.SetCaller("Maya", null, null, null, null);
        f.Host.Advance(after);
        // Linear growth of 240 a second; one frame either way is 4.
        Assert.Equal(first, phone.circle1Rt.SizeDelta.X, 5f);
        Assert.Equal(second, phone.circle2Rt.SizeDelta.X, 5f);
        Assert.Equal(third, phone.circle3Rt.SizeDelta.X, 5f);
        Assert.Equal(phone.circle2Rt.SizeDelta.X, phone.circle2Rt.SizeDelta.Y);
    }

    /// <summary>
    /// The last value of each answer is the number of the entry to go to, counted from 1. "No"
    /// names 4, so tapping it skips "Wonderful!" and lands on "Oh, a pity.".
    /// </summary>
    [Fact]
    public void A_decision_during_a_call_puts_the_line_away_and_asks_with_the_heroines_portrait()
    {
        var ask = Decision("Call_Decision_2", "Say yes?", ("Yes", 0, "0", "3"), ("No", 0, "0", "4"));
        ask["isCall"] = true;
        ask["Caller_ID"] = 1;
        var story = new TestStory().Scene(0, Call("Will you come?", 1), ask, Call("Wonderful!", 1), Call("Oh, a pity.", 1));
        using var f = new StoryFixture(story);
        var phone = PhoneOf(f);
        PhoneNext(f);
        var panel = phone.callDecisionPanel;
        // The answers appear over time, and a tap is sent only when both exist and are ready.
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 2 && panel.allOptions.All(o => o.IsReady), 5));
        Assert.False(phone.callDialogue.IsVisible);
        Assert.False(phone.moveNextBtn.ActiveSelf);
        Assert.Equal(("Say yes?", "Maya"), (panel.ShownText, phone.callerName.Content));
        Assert.Equal(f.Player.mainCharacter.dressImg.Texture, phone.callDecisionPhoto!.dressImg.Texture);
        Assert.Equal(f.Player.mainCharacter.faceImg.Texture, phone.callDecisionPhoto.faceImg.Texture);

        Assert.True(f.Host.Tap(panel.allOptions[1].Node));
        Assert.True(f.WaitReady());
        Assert.Equal("Oh, a pity.", phone.callDialogue.ShownText);
        Assert.False(panel.IsVisible);
        Assert.True(phone.moveNextBtn.ActiveSelf);
    }

    /// <summary>
    /// The answer goes through the dressing room, and play resumes at entry 3 once the room closes.
    /// The phone must be away while the room is open and back for the next call line.
    /// </summary>
    [Fact]
    public void An_answer_that_opens_the_dressing_room_puts_the_phone_away()
    {
        var ask = Decision("Call_Decision_2", "Change first?", ("Yes", 0, "0", "3"));
        ask["isCall"] = true;
        ask["Caller_ID"] = 1;
        ask["allOptions"]![0]!["GoFOrMakeUp"] = true;
        ask["allOptions"]![0]!["MakeUpGoToDialogueID"] = "3";
        var story = new TestStory().Scene(0, Call("Are you ready?", 1), ask, Call("You look great.", 1));
        using var f = new StoryFixture(story);
        // Keeps the room open for 2 s, long enough to look at the phone while it is away.
        Assert.IsType<DressingRoomStandIn>(f.Player.dressingRoom).OpenSeconds = 2;
        var phone = PhoneOf(f);
        PhoneNext(f);
        var panel = phone.callDecisionPanel;
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 1 && panel.allOptions[0].IsReady, 5));
        Assert.True(f.Host.Tap(panel.allOptions[0].Node));
        Assert.True(f.Host.RunUntil(() => f.Shown.Any(e => e.Kind == "dressingRoom"), 2));
        // Waits out the phone's slide with a small margin.
        f.Host.Advance(phone.animSpeed + 0.05);
        Assert.False(phone.IsShown);
        // The room closes and the call goes on.
        Assert.True(f.WaitReady());
        Assert.True(phone.IsShown);
        Assert.Equal("You look great.", phone.callDialogue.ShownText);
    }

    /// <summary>
    /// The first line alone carries a caller name. It has to survive a line by the heroine and a
    /// line by the caller that gives no name.
    /// </summary>
    [Fact]
    public void The_caller_keeps_the_name_the_call_began_with_until_the_call_ends()
    {
        var story = new TestStory().Scene(0,
            Call("One more thing.", 1, edit: l => l["Caller_Name"] = "Atelier Maya"),
            Call("Yes?", 0),
            Call("Nothing. Bye!", 1),
            Line("She hangs up."),
            Call("Me again.", 1));
        using var f = new StoryFixture(story);
        var phone = PhoneOf(f);
        Assert.True(f.WaitReady());
        Assert.Equal("Atelier Maya", phone.callerName.Content);
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.Equal("Atelier Maya", phone.callerName.Content);
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.Equal("Atelier Maya", phone.callerName.Content);
        // A new call is a new caller screen: the name the line gives, or the caller's own.
        PhoneNext(f);
        // The tap on the phone led to the line off the call, so the story's own Next is what leads
        // from there to the second call.
        f.Next();
        Assert.True(f.WaitReady());
        Assert.Equal("Maya", phone.callerName.Content);
    }

    /// <summary>
    /// Draw commands are listed in the order they are drawn, so a later sprite covers an earlier
    /// one. The outfit must be found first: a missing face has index -1 and then fails the second
    /// check as well.
    /// </summary>
    [Fact]
    public void The_callers_face_is_drawn_over_the_outfit_as_on_the_stage()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Call("Hello? It's me.", 1)));
        Assert.True(f.WaitReady());
        f.Host.Advance(0.4);
        var drawn = f.Host.LastFrame.Commands.OfType<Engine.Rendering.DrawSprite>().Select(d => d.Texture?.Name).ToList();
        var dress = drawn.IndexOf("s1/maya/dress0_mid.png");
        Assert.True(dress >= 0, "the caller's outfit is not drawn");
        Assert.True(drawn.IndexOf("s1/maya/face0_mid.png") > dress, "the caller's face is drawn under the outfit");
    }
}
