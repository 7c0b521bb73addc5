/*
 * Plays short stories in which messages, decisions and calls arrive on the in-story phone, and
 * checks what the phone shows after each step. Each test builds a scene with Sms, Line and
 * Decision, starts it in a StoryFixture, and takes the phone layout from the player through
 * PhoneOf. From there it alternates between waiting until the player is ready and tapping, because
 * a tap made while a message is still coming in does not count as a step. PhoneNext does both in
 * that order, and Thread reads the bubbles back as pairs of side and text.
 */
using System.Text.Json.Nodes;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Phone;

[Collection(GameServicesCollection.Name)]
public class PhoneThreadTests
{
    /// <summary>
    /// Builds on an ordinary line and marks it as a phone message. A negative speaker becomes an
    /// empty Speaker_ID with isNarrator false, which the phone shows as the heroine's own bubble
    /// and not as narration.
    /// </summary>
    private static JsonObject Sms(string text, int speaker, int sender = 1) =>
        Line(text, speaker, l =>
        {
            l["isSMS"] = true;
            l["isNarrator"] = false;
            l["Caller_ID"] = sender;
            if (speaker < 0) l["Speaker_ID"] = "";
        });

    private static PhoneLayout PhoneOf(StoryFixture f) => Assert.IsType<PhoneLayout>(f.Player.phoneLayout);

    /// <summary>
    /// Waits first, then taps the phone's own next button. The two asserts tell a message that
    /// never finished apart from a tap that something else caught.
    /// </summary>
    private static void PhoneNext(StoryFixture f)
    {
        Assert.True(f.WaitReady(), "the message never became ready; log: " + string.Join(" / ", f.Log));
        Assert.True(f.Host.Tap(PhoneOf(f).moveNextBtn), "the tap did not reach the phone's next button");
    }

    /// <summary>
    /// The side is read from the name of the bubble's node, OtherSMS or MySMS, so renaming those
    /// nodes breaks the thread checks.
    /// </summary>
    private static List<(string Side, string Text)> Thread(PhoneLayout phone) =>
        [.. phone.smsManager.Bubbles.Select(b => (b.Node.Name, b.smsTxt.Content))];

    [Fact]
    public void A_thread_with_a_decision_answered_on_the_phone()
    {
        // The last value of an answer counts the scene's entries from 1: "4" leads to "See you at
        // eight." and "5" to "Maybe next time.".
        var ask = Decision("Chat_Decision_4", "Reply?", ("Yes!", 0, "0", "4"), ("Not now", 0, "0", "5"));
        ask["isSMS"] = true;
        ask["Caller_ID"] = 1;
        var story = new TestStory().Scene(0,
            Sms("Are you coming tonight?", 1),
            Sms("Who is asking?", -1),
            ask,
            Sms("See you at eight.", 1),
            Sms("Maybe next time.", 1),
            Line("Later.", 0));
        using var f = new StoryFixture(story);
        var phone = PhoneOf(f);
        Assert.True(f.WaitReady());
        Assert.True(phone.smsManager.IsVisible);
        Assert.False(phone.callContainerRT.ActiveSelf);
        Assert.Equal("Maya", phone.smsManager.senderNameTxt.Content);
        Assert.Equal("s1/maya/dress0_mid.png", phone.smsManager.senderDressImg.Texture?.Name);

        // A message with no speaker is the heroine's own.
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.Equal([("OtherSMS", "Are you coming tonight?"), ("MySMS", "Who is asking?")], Thread(phone));

        // The decision takes the column's place; its answers are on the phone.
        PhoneNext(f);
        var panel = phone.smsManager.smsDecisionPanel;
        // An option can exist before it accepts a tap, so both the count and each option's IsReady
        // are awaited, for at most 5 seconds.
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 2 && panel.allOptions.All(o => o.IsReady), 5));
        Assert.True(phone.smsManager.isDecisionVisible);
        Assert.False(phone.smsManager.smsContainerRT.ActiveSelf);
        Assert.False(phone.moveNextBtn.ActiveSelf);
        Assert.Equal("Reply?", panel.ShownText);
        Assert.True(f.Host.Tap(panel.allOptions[1].Node), "the tap did not reach the answer");

        // The answer leads to its line; the new bubble brings the column back, the old bubbles still there.
        Assert.True(f.WaitReady());
        Assert.False(phone.smsManager.isDecisionVisible);
        Assert.True(phone.smsManager.smsContainerRT.ActiveSelf);
        // The decision flag is already down and the column is back, but the panel gets 0.4 seconds
        // more to leave before its own visibility is checked.
        f.Host.Advance(0.4);
        Assert.False(panel.IsVisible);
        Assert.Equal([("OtherSMS", "Are you coming tonight?"), ("MySMS", "Who is asking?"), ("OtherSMS", "Maybe next time.")], Thread(phone));
        // Chosen is the zero-based index of the tapped answer, so the second one, "Not now", is
        // recorded as 1.
        Assert.Equal(1, f.Shown.Single(e => e.Kind == "decision").Chosen);

        // Off the phone: the thread is cleared, so it starts empty when it opens again.
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.False(phone.smsManager.IsVisible);
        Assert.Empty(phone.smsManager.Bubbles);
    }

    [Fact]
    public void Bubbles_fit_their_text_and_the_column_keeps_the_newest_in_view()
    {
        var longText = string.Join(" ", Enumerable.Repeat("a long message that wraps", 8));
        var lines = new List<JsonObject> { Sms("Hi", 1), Sms(longText, 0) };
        for (var i = 0; i < 8; i++) lines.Add(Sms("Message " + i, i % 2));
        using var f = new StoryFixture(new TestStory().Scene(0, [.. lines]));
        var phone = PhoneOf(f);
        var sms = phone.smsManager;
        // The height left for bubbles: the body of the thread less the margin kept free at the
        // bottom.
        var visible = sms.panelBodyRT.Size.Y - PhoneSMSManager.BottomMargin;
        for (var i = 0; i < lines.Count; i++)
        {
            Assert.True(f.WaitReady());
            f.Host.Advance(0.4);
            var column = sms.smsContainerRT;
            // The column moves up by exactly what does not fit. With 600 visible, a column of 900
            // sits at 300, and one of 500 stays at 0.
            var expected = column.Size.Y > visible ? column.Size.Y - visible : 0f;
            Assert.Equal(expected, column.AnchoredPosition.Y, 1f);
            if (i == 1)
            {
                // A short message makes a narrow bubble; a long one is as wide as its row and wraps onto more lines.
                var (shortOne, longOne) = (sms.Bubbles.First(), sms.Bubbles.Last());
                // Padding on both sides is the least width a bubble can have; half the row is the
                // most that still counts as narrow for "Hi".
                Assert.InRange(shortOne.containerRT.Size.X, 2 * shortOne.txtPadding, shortOne.mainRt.Size.X / 2);
                Assert.Equal(longOne.mainRt.Size.X, longOne.containerRT.Size.X, 1f);
                Assert.True(longOne.mainRt.Size.Y > shortOne.mainRt.Size.Y * 2, $"rows {shortOne.mainRt.Size.Y} and {longOne.mainRt.Size.Y}");
                // A scale of 1 shows that the bubble has finished growing in, so the widths
                // compared above are what the player sees.
                Assert.Equal(1f, longOne.containerRT.Scale.X, 3);
            }
            // No tap after the last message, since the scene has no further line to wait for.
            if (i < lines.Count - 1) PhoneNext(f);
        }
        // Guards the loop above: if nothing overflowed, the expected offset would be 0 each time
        // and the scrolling would go unchecked.
        Assert.True(sms.smsContainerRT.AnchoredPosition.Y > 0, "ten messages should overflow the thread");
    }

    [Fact]
    public void A_decision_left_in_a_thread_no_longer_asks_once_a_call_takes_the_phone()
    {
        // The single answer names no target, so the story goes on with the next entry, which is
        // the call.
        var ask = Decision("Chat_Decision_2", "Reply?", ("Yes", 0, "0", ""));
        ask["isSMS"] = true;
        ask["Caller_ID"] = 1;
        var call = Line("Calling you now.", 1, l => { l["isCall"] = true; l["Caller_ID"] = 1; });
        using var f = new StoryFixture(new TestStory().Scene(0, ask, call, Sms("And a text after the call.", 1), Line("Done.")));
        var phone = PhoneOf(f);
        var panel = phone.smsManager.smsDecisionPanel;
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 1 && panel.allOptions[0].IsReady, 5));
        Assert.Same(panel, phone.OpenDecisionPanel);
        Assert.True(f.Host.Tap(panel.allOptions[0].Node));
        Assert.True(f.WaitReady());
        Assert.Equal("Calling you now.", phone.callDialogue.ShownText);
        Assert.False(panel.IsVisible);
        // Checked besides the panel's visibility, because OpenDecisionPanel is how the phone tells
        // which panel is asking; a leftover value would point at a question already answered.
        Assert.Null(phone.OpenDecisionPanel);

        // A text straight after the call: the call's panel goes with the call view.
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.False(phone.callDialogue.IsVisible);
        // One bubble only: neither the answered decision nor the call leaves anything in the
        // thread.
        Assert.Equal([("OtherSMS", "And a text after the call.")], Thread(phone));
    }

    [Fact]
    public void A_decision_asked_off_the_phone_puts_the_phone_away_so_its_answers_can_be_tapped()
    {
        var ask = Decision("Roof_Decision_1", "Take his arm?", ("Yes", 0, "0", "4"), ("Walk alone", 0, "0", "4"));
        using var f = new StoryFixture(new TestStory().Scene(0, Line("Nervous?", 1), Sms("GO GO GO!", 1), ask, Line("Inside.")));
        var phone = PhoneOf(f);
        // The first line is off the phone, so it is passed with the ordinary Next; the message
        // after it needs the phone's own button.
        f.Next();
        PhoneNext(f);
        f.Choose(1);
        Assert.False(phone.IsShown);
        Assert.True(f.WaitReady());
        Assert.Equal("Inside.", f.Shown[^1].Text);
    }

    [Fact]
    public void A_press_on_the_phone_begun_while_a_message_comes_in_does_not_skip_it_when_let_go()
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Sms("One.", 1), Sms("Two.", 1), Sms("Three.", 1)));
        var phone = PhoneOf(f);
        PhoneNext(f);
        // The press goes down right after the tap that calls for "Two.", while that message is
        // still coming in, and is let go only once it is ready. Both events use the same point and
        // pointer, so together they look like one long tap.
        var at = f.Host.ScreenCenter(phone.moveNextBtn);
        f.Host.Runtime.EnqueueInput(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Down, at, 0));
        Assert.True(f.WaitReady());
        f.Host.Runtime.EnqueueInput(new Engine.Input.PointerEvent(Engine.Input.PointerPhase.Up, at, 0));
        // A full second gives a wrongly accepted release time to bring up "Three." before the
        // check.
        f.Host.Advance(1);
        Assert.Equal("Two.", f.Shown[^1].Text);
        // A fresh tap must still work, so the ignored press may not leave the button stuck.
        PhoneNext(f);
        Assert.True(f.WaitReady());
        Assert.Equal("Three.", f.Shown[^1].Text);
    }
}
