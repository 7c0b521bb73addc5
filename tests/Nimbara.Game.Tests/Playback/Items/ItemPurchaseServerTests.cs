/*
 * Plays a paid item choice end to end: gems are granted and spent on a running server, and the
 * choice must be free after the game restarts. The harness keeps the server, cache folder and
 * saved data across StartGame, while the backend client, player and picker belong to one game and
 * are fetched anew after it. Answers arrive over real sockets, so the test runs frames until
 * requests have ended before it compares balances. Sums are relative to the starting balance: 20
 * granted, then 5 spent.
 */
using System.Text.Json.Nodes;
using Nimbara.Game.Tests.Playback.Loading;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Items;

/// <summary>An item bought in the picker against the real server on loopback, through the real loader and backend client.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ItemPurchaseServerTests
{
    private static TestStory RingStory()
    {
        // Targets count from 1: goto 2 leads to "Bought." at index 1, whose GoToDialogueID of 1
        // leads back to the ring at index 0.
        var offer = new JsonArray(new JsonObject { ["id"] = "ring.png", ["cost"] = 5, ["goto"] = 2 });
        return new TestStory().Scene(0, Line("A ring in the window.", edit: l => l["itemsChoice"] = offer), Line("Bought.", edit: l => l["GoToDialogueID"] = "1"));
    }

    private static APIManager StartClient(LoaderHarness h)
    {
        var api = h.Host.Runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        h.RunUntil(() => api.IsReady && api.HasConnectivity, "registration");
        return api;
    }

    /// <summary>A first visit opens the dressing room: the player leaves it with the first look.</summary>
    private static void LeaveDressingRoom(LoaderHarness h, StoryPlayer player)
    {
        if (player.dressingRoom is DressingRoom { IsOpen: true } room) room.Close(restore: false);
        h.Host.Advance(1);
    }

    private static int ServerGems(LoaderHarness h, APIManager api)
    {
        int? gems = null;
        // A failed request yields -1, so the wait below ends and the caller's comparison fails
        // instead of timing out.
        api.GetPlayerData((ok, record) => gems = ok ? record!.g : -1);
        h.RunUntil(() => gems is not null, "the server's balance");
        return gems!.Value;
    }

    [Fact]
    public async Task A_bought_item_is_paid_once_on_the_server_and_comes_back_free_after_a_restart()
    {
        await using var h = new LoaderHarness(RingStory());
        await h.StartAsync();
        var api = StartClient(h);
        var start = ServerGems(h, api);
        PlayerData.Gems = start + 20;
        GameEventsManager.UpdateDataOnServer?.Invoke("WHEEL", APIData.ShopType.GEMS, 20, 0);
        h.RunUntil(() => h.Http.InFlight == 0, "the grant");
        Assert.Equal(start + 20, ServerGems(h, api));

        var player = h.Open().storyPlayer!;
        var picker = Assert.IsType<ItemsPicker>(player.itemsPicker);
        // The harness gives the screen recording services, so the picker needs a shop on the
        // backend services before the paid button is tapped.
        picker.shop = new ItemShop(new StoryBackendServices());
        LeaveDressingRoom(h, player);
        h.RunUntil(() => picker.IsOpen && picker.btnConfirmPaid.IsInteractable, "the picker");
        Assert.True(h.Host.Tap(picker.btnConfirmPaid.Node));
        h.RunUntil(() => PurchaseBox.Shown is not null, "the purchase question after the server's balance");
        PurchaseBox.Buy(h.Host);
        h.RunUntil(() => !picker.IsOpen, "the purchase");
        // The spend and the paid answer are separate records; both must have reached the server
        // before the balance is read and the game restarted.
        h.RunUntil(() => PendingPaidAnswers.All().Count == 0 && h.Http.InFlight == 0, "the spend and its paid answer");
        Assert.Equal(start + 15, ServerGems(h, api));
        string? paid = null;
        api.GetPurchasedOptions(TestStory.Id, 0, text => paid = text);
        h.RunUntil(() => paid is not null, "the paid options");
        // Splitting at commas compares whole keys, so a longer key that merely contains this one
        // would not pass.
        Assert.Contains(ItemPurchases.Key("ring.png"), paid!.Split(','));

        // After a restart the loader brings the purchase back from the server: the ring is free and nothing is charged.
        h.StartGame();
        // StartGame destroyed the old client with its runtime; the new one must be connected
        // before the story opens and its purchases are fetched.
        api = StartClient(h);
        player = h.Open().storyPlayer!;
        picker = Assert.IsType<ItemsPicker>(player.itemsPicker);
        LeaveDressingRoom(h, player);
        // Play resumes at the line after the purchase, which leads back to the ring.
        h.RunUntil(() => player.canMoveNext, "the saved line");
        h.Host.Tap("NextButton");
        Assert.Contains(ItemPurchases.Key("ring.png"), PlayerData.PaidOptions!);
        h.RunUntil(() => picker.IsOpen && picker.btnConfirm.IsInteractable, "the picker to offer the ring for free");
        Assert.False(picker.btnConfirmPaid.Node.ActiveSelf);
        Assert.True(h.Host.Tap(picker.btnConfirm.Node));
        h.RunUntil(() => !picker.IsOpen && h.Http.InFlight == 0, "the free take");
        Assert.Equal(start + 15, ServerGems(h, api));
    }
}
