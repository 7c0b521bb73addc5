/*
 * Plays small scripted stories through StoryFixture to check what an answer costs, where it leads
 * and what is reported. Choose picks an answer by its index from zero; a priced one first opens a
 * purchase box, which PurchaseBox confirms or declines. An answer is written as text, price,
 * target scene and target entry, with entries counted from one, while positions in the trail count
 * from zero. DressingAnswerTests covers answers whose target depends on the dress worn.
 */
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class DecisionTests
{
    // Scene 0: a line, the decision, a line. The paid answer leads back to the first line, so the decision comes again.
    private static TestStory PaidStory() => new TestStory()
        .Scene(0, Line("Before."), Decision("Park_Decision_7", "Which way?", ("Walk", 0, "0", "3"), ("Ride", 5, "0", "1")), Line("After."))
        .Scene(0, Line("Elsewhere."));

    [Fact]
    public void A_paid_answer_is_bought_only_once_the_player_confirms_its_price_and_is_owned_afterwards()
    {
        // The balance is set before play starts; 12 gems cover the price of 5 and leave 7.
        using var f = new StoryFixture(PaidStory(), beforeStart: () => PlayerData.Gems = 12);
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Player._topGemsBtnRT!.ActiveSelf, 10)); // a price to pay: the balance shows

        // One tap only asks: the price and the balance stand together, and nothing is spent yet.
        f.Choose(1);
        var box = PurchaseBox.Wait(f.Host);
        Assert.Equal("Buy for 5 gems?", box.Title);
        Assert.Equal("\u201CRide\u201D\n\nYou have 12 gems; 7 gems after buying.", box.Description);
        Assert.Equal(12, PlayerData.Gems);
        Assert.True(f.Player.isDecision);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("UpdateDataOnServer", StringComparison.Ordinal));

        // "Not now" leaves every answer usable and the gems where they were.
        PurchaseBox.Decline(f.Host);
        Assert.Equal(12, PlayerData.Gems);
        Assert.Null(PlayerData.PaidOptions);
        Assert.All(f.Panels.decisionPanel.allOptions, o => Assert.True(o.IsReady));

        // What the purchase gives besides the answer is for the listeners of the purchase: they learn which answer it was.
        var bought = new List<GemOffer>();
        // The event is static, so the handler has to come off in the finally block or it would go
        // on collecting in later tests. Removing bought.Add works because delegates for the same
        // method on the same list compare equal.
        GemPurchase.Bought += bought.Add;
        try
        {
            f.Choose(1);
            PurchaseBox.Buy(f.Host);
        }
        finally
        {
            GemPurchase.Bought -= bought.Add;
        }
        // The key "7_1" joins the 7 that ends "Park_Decision_7" to the answer's index, 1 for
        // "Ride".
        Assert.Equal(("DECISION", 5, "Ride", "7_1"), (bought.Single().Reason, bought[0].Price, bought[0].Option?.GetStatement(), bought[0].Answer?.Key));
        Assert.Equal(7, PlayerData.Gems);
        Assert.Equal(["7_1"], PlayerData.PaidOptions!);
        // The server is told of the spending as a negative change, here 5 gems and no keys.
        Assert.Contains("UpdateDataOnServer DECISION|GEMS|-5|0", f.Events);
        Assert.Equal(("Which way?", "Ride"), (f.Services.Progress[^1].Quiz, f.Services.Progress[^1].Ans));

        // Back at the first line, then the same decision: the bought answer is marked owned and is taken at once.
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Panels.decisionPanel.allOptions.Count == 2, 10));
        var ride = f.Panels.decisionPanel.allOptions[1];
        // The answers are created before their marks are set, so the owned mark is waited for on
        // its own.
        Assert.True(f.Host.RunUntil(() => ride.optionOwnedNode!.ActiveSelf, 2));
        Assert.False(ride.optionPriceNode!.ActiveSelf);
        f.Choose(1);
        Assert.Null(PurchaseBox.Shown);
        Assert.Equal(7, PlayerData.Gems);
        // Still one report after both rounds: taking an owned answer sends no second charge.
        Assert.Single(f.Events, e => e.StartsWith("UpdateDataOnServer", StringComparison.Ordinal));
        // The first entry is the dressing room shown at the start, so it is skipped. "Ride" leads
        // to entry 1, which is position 0.0.0, and so the pair repeats.
        Assert.Equal(["0.0.0 narration", "0.0.1 decision", "0.0.0 narration", "0.0.1 decision"], f.Trail.Skip(1).Take(4));
        // Index 2 is the first decision, after the dressing room and the opening line. It keeps
        // the price of 5 that was offered then.
        Assert.Equal(1, f.Shown[2].Chosen);
        Assert.Equal([new ShownOption("Walk", 0), new ShownOption("Ride", 5)], f.Shown[2].Options!);
    }

    [Fact]
    public void The_gem_balance_leaves_with_the_decision_instead_of_lingering_over_the_next_scene()
    {
        var story = new TestStory()
            .Scene(0, Decision("Park_Decision_7", "Which way?", ("Walk", 0, "0", ""), ("Ride", 5, "1", "")))
            .Scene(0, Line("Across town."));
        using var f = new StoryFixture(story, beforeStart: () => PlayerData.Gems = 12);
        var gems = f.Player._topGemsBtnRT!;
        Assert.True(f.Host.RunUntil(() => gems.ActiveSelf, 10));
        f.Choose(1);
        PurchaseBox.Buy(f.Host);
        // The next scene fades in and its background slides before its first line: the balance is gone all along.
        Assert.False(gems.ActiveSelf);
        // Ends as soon as the balance reappears or the next line is reached, so the check below
        // tells which came first. Looking only at the end would miss a brief reappearance.
        Assert.True(f.Host.RunUntil(() => gems.ActiveSelf || f.Shown[^1].Text == "Across town.", 15));
        Assert.False(gems.ActiveSelf);
    }

    [Fact]
    public void A_bought_answer_shows_no_price_when_the_decision_comes_again()
    {
        // Ownership is set before the start, so the answer counts as bought without any purchase
        // in this run.
        using var f = new StoryFixture(PaidStory(), beforeStart: () => PlayerData.PaidOptions = ["7_1"]);
        f.Next();
        Assert.True(f.Host.RunUntil(() => f.Panels.decisionPanel.allOptions.Count == 2 && f.Panels.decisionPanel.allOptions.All(o => o.IsReady), 10));
        var ride = f.Panels.decisionPanel.allOptions[1];
        Assert.True(ride.isPaid);
        Assert.False(ride.optionPriceNode!.ActiveSelf);
        Assert.True(ride.optionOwnedNode!.ActiveSelf);
        Assert.False(f.Player._topGemsBtnRT!.ActiveSelf); // nothing left to pay for
    }

    /// <summary>
    /// With a shop of their own the services record the call; without one the game's currency
    /// screen has to open instead. In both cases 2 gems fall short of the price of 5.
    /// </summary>
    [Theory]
    [InlineData(true, "GemShop")]
    [InlineData(false, null)] // the game's own currency screen, on its gems page
    public void Too_few_gems_open_the_shop_and_leave_the_answers_usable(bool hasShop, string? answer)
    {
        using var f = new StoryFixture(PaidStory(), beforeStart: () => PlayerData.Gems = 2, services: new RecordingServices { HasShop = hasShop });
        f.Next();
        f.Choose(1);
        Assert.Equal(answer is null ? [] : [answer], f.Services.Calls);
        Assert.Equal(!hasShop, ShopController.HasInstance && ShopController.Instance is { isOpened: true, Page: APIData.ShopType.GEMS });
        if (!hasShop)
        {
            ShopController.Instance.CloseShop();
            // Closing takes some frames, and the screen must be gone before play goes on with the
            // free answer.
            Assert.True(f.Host.RunUntil(() => !ShopController.Instance.containerGo.ActiveSelf, 2));
        }
        Assert.Equal(2, PlayerData.Gems);
        Assert.Null(PlayerData.PaidOptions);
        Assert.True(f.Player.isDecision);
        Assert.All(f.Panels.decisionPanel.allOptions, o => Assert.True(o.IsReady));
        f.Choose(0); // the free answer goes to entry 3 of this scene
        Assert.True(f.WaitReady());
        // Entry 3 counted from one is position 2 counted from zero.
        Assert.Equal("0.0.2 narration", f.Trail.Last());
        Assert.Contains("OnDecisionOptionSelected Which way?|Walk|0|0|0", f.Events);
    }

    [Fact]
    public void Answers_appear_a_fifth_of_a_second_apart_and_the_panel_reports_after_the_last()
    {
        var story = new TestStory().Scene(0, Decision("Decision_1", "Pick one", ("A", 0, "0", ""), ("B", 0, "0", ""), ("C", 0, "0", "")));
        using var f = new StoryFixture(story, beforeStart: () => PlayerData.SaveStory(TestStory.Id, new StoryProgress { sceneNum = 0, dialogueNum = 0, episodeNum = 0 }));
        var panel = f.Panels.decisionPanel;
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 1, 10));
        var first = f.Host.Clock.Time;
        Assert.True(f.Host.RunUntil(() => panel.allOptions.Count == 3, 2));
        // Two gaps of 0.2 seconds lie between the first and third answers. The comparison rounds
        // to one decimal, which absorbs the length of a frame.
        Assert.Equal(0.4, f.Host.Clock.Time - first, 1);
        Assert.False(panel.allOptions[0].IsReady);
        Assert.True(f.Host.RunUntil(() => panel.allOptions[0].IsReady, 2));
        // The first answer becomes usable only 0.2 seconds after the third has appeared, so no
        // answer can be taken while others are still arriving.
        Assert.Equal(0.6, f.Host.Clock.Time - first, 1);
        // A tap on "next" during a decision does nothing: the answers drive play.
        f.Player.OnClick();
        f.Host.RunFrames(2);
        Assert.True(f.Player.isDecision);
        Assert.Equal(["0.0.0 dressingRoom"], f.Trail);
    }
}

[Collection(GameServicesCollection.Name)]
public class DressingAnswerTests
{
    private sealed class SpinServices : RecordingServices
    {
        /// <summary>
        /// Notes the call and closes the spin at once, so that play goes on to the dressing room
        /// without a wheel to operate.
        /// </summary>
        public override bool TryOpenFreeSpin(Action? onClose)
        {
            Calls.Add("Spin");
            onClose?.Invoke();
            return true;
        }
    }

    [Fact]
    public void An_answer_that_sends_to_the_dressing_room_goes_on_where_the_dress_worn_leads()
    {
        // The answer's own target is entry 2, "Not this.", so a story that ignored the dress would
        // stop at the wrong line.
        var decision = Decision("Decision_5", "What to wear?", ("Pick a gown", 0, "0", "2"));
        var option = decision["allOptions"]![0]!;
        option["GoFOrMakeUp"] = true;
        option["allowSpin"] = true;
        option["limitMakeup"] = true;
        // Dress 1 leads to entry 4, which is "Gown on.", and this target wins over the answer's
        // own.
        option["makeUpDresses"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["id"] = 1, ["goto"] = "4" });
        var story = new TestStory().Scene(0, decision, Line("Not this."), Line("Nor this."), Line("Gown on."));
        using var f = new StoryFixture(story, services: new SpinServices());
        f.Choose(0);
        Assert.True(f.WaitReady());
        Assert.Equal("Gown on.", f.Shown[^1].Text);
        Assert.Equal(1, PlayerData.GetCharacter(TestStory.Id).dress);
        // The first dressing room opens the story; the second is the one the answer sends to.
        Assert.Equal(["dressingRoom", "decision", "dressingRoom", "narration"], f.Shown.Select(e => e.Kind));
        Assert.Contains("Spin", f.Services.Calls);
    }
}
