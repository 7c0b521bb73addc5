using Nimbara.Game.Tests.Playback;
using Nimbara.Game.Tests.Playback.Loading;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Player;

/// <summary>
/// A paid answer bought in the real game against the real server on loopback, with the game killed between its gem
/// spend and its paid answer: after the restart the answer is remembered and the gems were taken once.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class PaidAnswerCrashTests
{
    // Scene 0: the decision, then a line; both answers lead to the line.
    private static TestStory PaidStory() => new TestStory()
        .Scene(0, Decision("Park_Decision_7", "Which way?", ("Walk", 0, "0", "2"), ("Ride", 5, "0", "2")), Line("After."));

    [Theory]
    [InlineData("savePaidOption")] // the spend reached the server, the paid answer did not
    [InlineData("updateGems")] // neither did: the spend waits in the queue of failed reports
    public async Task A_crash_between_the_spend_and_the_paid_answer_never_makes_the_player_pay_twice(string lostBeforeTheCrash)
    {
        await using var h = new LoaderHarness(PaidStory());
        await h.StartAsync();
        var api = h.StartClient();
        var start = h.ServerGems(api);

        var player = h.Open().storyPlayer!;
        var panel = player.dialogueController.decisionPanel;
        h.RunUntil(() => panel.allOptions.Count == 2 && panel.allOptions.All(o => o.IsReady), "the decision");
        h.Http.Fail = path => path.EndsWith(lostBeforeTheCrash, StringComparison.Ordinal);
        Assert.True(h.Host.Tap(panel.allOptions[1].Node));
        PurchaseBox.Buy(h.Host);
        h.RunUntil(() => h.Http.Count(lostBeforeTheCrash) > 0 && h.Http.InFlight == 0, "the request that is lost");
        Assert.Equal(start - 5, PlayerData.Gems);
        var waiting = Assert.Single(PendingPaidAnswers.All());
        Assert.Equal(("7_1", 5, "DECISION"), (waiting.o_id, waiting.cost, waiting.source));

        // The game dies here and starts again on the same saved data.
        h.StartGame();
        api = h.StartClient();
        h.RunUntil(() => PendingPaidAnswers.All().Count == 0, "the paid answer to be acknowledged");
        Assert.Equal(start - 5, h.ServerGems(api));
        string? paid = null;
        api.GetPurchasedOptions(TestStory.Id, 0, text => paid = text);
        h.RunUntil(() => paid is not null, "the paid answers");
        Assert.Equal("7_1", paid);

        // Back in the story the answer is owned: chosen again, it is taken without a question and costs nothing.
        player = h.Open().storyPlayer!;
        Assert.Contains("7_1", PlayerData.PaidOptions!);
        Assert.DoesNotContain(h.Http.Forms, f => f.Path.EndsWith("savePaidOption", StringComparison.Ordinal) && !f.Form.Contains("txn_id=" + waiting.txn_id, StringComparison.Ordinal));
        Assert.Equal(start - 5, h.ServerGems(api));
    }
}
