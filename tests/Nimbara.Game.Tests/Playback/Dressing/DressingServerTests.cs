/*
 * Tests buying and choosing outfits when a server holds the gem balance. LoaderHarness runs the
 * server, the client and the story screen; a test starts the server, then the client where gems
 * matter, then opens the story and taps through the room. Requests run in the background, so the
 * tests wait for a visible result or for no request in flight before they compare balances. The
 * device's figure, PlayerData.Gems, and the server's, ServerGems, are read separately because they
 * can differ.
 */
using System.Text.Json.Nodes;
using Nimbara.Game.Tests.Playback.Loading;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Dressing;

/// <summary>The dressing room on the downloading story screen, against the real server and backend client on loopback.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DressingServerTests
{
    /// <summary>A story whose main character's second dress costs <paramref name="cost"/> gems.</summary>
    private static TestStory PricedDressStory(int cost)
    {
        var story = new TestStory().Scene(0, Line("Hello there.", 0), Line("Goodbye."));
        story.StoryDocument["characterDatas"]![0]!["DressData"]![1]!["MakeupCost"] = cost;
        return story;
    }

    private static DressingRoom OpenOnOutfits(LoaderHarness h, StoryManager m)
    {
        var room = Assert.IsType<DressingRoom>(m.storyPlayer!.dressingRoom);
        h.RunUntil(() => room.IsOpen, "the dressing room");
        // A first visit leads through body and hair before the outfits; setting the toggle in code
        // goes there directly. Next then moves from outfit 0 to the priced outfit 1.
        room.dressTgl.IsOn = true;
        h.Host.Tap("DressingRoom/Controls/NextButton");
        Assert.Equal(1, room.SelectedIndex);
        return room;
    }

    [Fact]
    public async Task A_paid_dress_is_charged_once_on_the_server_and_is_free_from_then_on()
    {
        await using var h = new LoaderHarness(PricedDressStory(10)) { RealScreens = true };
        await h.StartAsync();
        var api = h.StartClient();
        // The later checks are relative to this starting balance, so they do not depend on how
        // many gems a new player gets.
        var start = h.ServerGems(api);
        var room = OpenOnOutfits(h, h.Open());
        Assert.Equal(("Premium", "10"), (room.optionTypeLabelTxt.Content, room.costTxt.Content));

        // A tap on the price only asks: price and balance together, and "Not now" takes nothing.
        Assert.True(h.Host.Tap("DressingRoom/Controls/BuyButton"));
        h.RunUntil(() => PurchaseBox.Shown is not null, "the purchase question");
        Assert.Contains($"You have {start} gems; {start - 10} gems after buying.", PurchaseBox.Shown!.Description);
        PurchaseBox.Decline(h.Host);
        // A charge still on its way would be missed if the balance were read now, so the requests
        // have to finish first.
        h.RunUntil(() => h.Http.InFlight == 0, "the reports");
        Assert.Equal(start, h.ServerGems(api));
        Assert.False(room.ShownIsFree);
        Assert.Equal(0, room.playerCharacter.dress);

        Assert.True(h.Host.Tap("DressingRoom/Controls/BuyButton"));
        h.RunUntil(() => PurchaseBox.Shown is not null, "the purchase question");
        PurchaseBox.Buy(h.Host);
        h.RunUntil(() => room.ShownIsFree, "the purchase");
        h.RunUntil(() => h.Http.InFlight == 0, "the reports");
        // Device and server must both be down by exactly 10; a second charge would show as 20 on
        // the server.
        Assert.Equal(start - 10, PlayerData.Gems);
        Assert.Equal(start - 10, h.ServerGems(api));
        Assert.Equal("Owned", room.optionTypeLabelTxt.Content);
        Assert.Equal(1, room.playerCharacter.dress);

        // Next visit: the dress is free and taking it costs nothing.
        room.Close(false);
        h.Host.Advance(0.5);
        h.RunUntil(() => h.Http.InFlight == 0, "the reports");
        // The report sent to the server names the look by its item ids: dress1 is the second
        // dress, and the other parts are still the first of their kind.
        Assert.Contains(h.Http.Forms, f => f.Path.EndsWith("updateCharData", StringComparison.Ordinal)
            && f.Form.Contains("&body=body0&hair=hair0&dress=dress1&access=acc0", StringComparison.Ordinal));
        room.Open(TestStory.Id, h.Manager!.storyData.characterDatas[0], null, false, [], new MakeupOptions());
        room.dressTgl.IsOn = true;
        // No tap on Next this time: the room opens the tab on the dress she wears, which is the
        // bought one.
        Assert.Equal(1, room.SelectedIndex);
        Assert.True(room.ShownIsFree);
        Assert.True(h.Host.Tap("DressingRoom/Controls/ConfirmButton"));
        h.Host.Advance(0.5);
        h.RunUntil(() => h.Http.InFlight == 0, "the reports");
        Assert.Equal(start - 10, h.ServerGems(api));
    }

    [Fact]
    public async Task Too_few_gems_on_the_server_opens_the_gem_shop_and_buys_nothing()
    {
        await using var h = new LoaderHarness(PricedDressStory(500)) { RealScreens = true };
        await h.StartAsync();
        var api = h.StartClient();
        var start = h.ServerGems(api);
        // The device claims far more than the price of 500 while the server holds less. The gem
        // shop has to open all the same, and the device's figure has to end up at the server's.
        PlayerData.Gems = 9999;
        var room = OpenOnOutfits(h, h.Open());
        Assert.True(h.Host.Tap("DressingRoom/Controls/BuyButton"));
        h.RunUntil(() => h.Services.Calls.Contains("GemShop"), "the gem shop");
        Assert.Equal(start, PlayerData.Gems);
        Assert.False(room.ShownIsFree);
        Assert.Equal(0, room.playerCharacter.dress);
    }

    [Fact]
    public async Task A_limited_visit_goes_on_at_the_entry_of_the_dress_chosen()
    {
        // The goto values count lines from one: dress 1 leads to "4", the line "In blue.", and
        // dress 2 to "5", the line "In red.".
        var offers = new JsonArray(new JsonObject { ["id"] = 1, ["goto"] = "4" }, new JsonObject { ["id"] = 2, ["goto"] = "5" });
        var story = new TestStory().Scene(0,
            Line("Welcome back."),
            Line("Time to change.", edit: l => { l["GoFOrMakeUp"] = true; l["limitMakeup"] = true; l["makeUpDresses"] = offers; }),
            Line("Skipped."), Line("In blue."), Line("In red."));
        await using var h = new LoaderHarness(story) { RealScreens = true };
        await h.StartAsync();
        // Past the first line, so the room does not open on its own first.
        PlayerData.SaveStory(TestStory.Id, new StoryProgress { dialogueNum = 1 });
        var m = h.Open();
        var room = Assert.IsType<DressingRoom>(m.storyPlayer!.dressingRoom);
        var lines = new List<string>();
        m.storyPlayer.EntryShown += e => lines.Add(e.Text);
        // Taps on until the makeup line opens the room, at most ten times so that a failure ends
        // the test instead of hanging it; the pause lets a line appear before the next tap.
        for (var i = 0; i < 10 && !room.IsOpen; i++)
        {
            h.Host.Tap("NextButton");
            h.Host.Advance(0.6);
        }
        Assert.True(room.IsOpen);
        Assert.Equal((DressingRoom.Tab.Outfit, 1), (room.OpenTab, room.SelectedIndex));
        h.Host.Tap("DressingRoom/Controls/NextButton");
        Assert.Equal(2, room.SelectedIndex);
        h.Host.Tap("DressingRoom/Controls/ConfirmButton");
        // In this limited visit confirming the outfit ends the room, with no name step after it.
        h.RunUntil(() => !room.IsOpen, "the room to close after the outfit");
        h.RunUntil(() => lines.Count > 0 && lines[^1] == "In red.", "the line of the red dress");
        // Running on through the lines would also reach "In red.", but by way of "In blue."; its
        // absence shows that the story jumped.
        Assert.DoesNotContain("In blue.", lines);
        Assert.Equal(2, PlayerData.GetCharacter(TestStory.Id).dress);
    }
}
