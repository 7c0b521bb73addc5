/*
 * Drives the item picker in a headless story: browsing, free and paid choices, declined or
 * unaffordable prices and a missing picture. ItemStory builds the story, OpenPicker waits for the
 * picker to fade in, and Press taps a button and lets the slide finish. Tests about money replace
 * the picker's shop with a ScriptedShop after opening, so the backend's balance, its failure or
 * its delay is under their control. Results are read from the picker, from PlayerData and from the
 * fixture's records of shown entries, events and service calls.
 */
using System.Text.Json.Nodes;
using Nimbara.APIData;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Items;

/// <summary>Balances as the backend would answer (null: the request fails), and what the picker asked.</summary>
internal sealed class ScriptedShop(StoryScreenServices services) : ItemShop(services)
{
    public GameDataResponse? Balance { get; set; }
    public int Asked { get; private set; }
    /// <summary>Answers wait until released, as a slow backend would.</summary>
    public bool Hold { get; set; }
    /// <summary>
    /// Holds one answer at most: a second request under Hold would replace the first, whose
    /// callback would then never run.
    /// </summary>
    private Action? _pending;

    public override void GetPlayerData(Action<bool, GameDataResponse?> onDone)
    {
        Asked++;
        // Takes the balance at the time of asking, so assigning another Balance later does not
        // change an answer already held.
        var answer = Balance;
        void Reply() => onDone(answer is not null, answer is null ? null : new GameDataResponse { g = answer.g, k = answer.k });
        if (Hold) _pending = Reply;
        else Reply();
    }

    public void Release()
    {
        var p = _pending;
        // Cleared before the call, so a callback that asks again can leave its own answer here,
        // and a second Release does nothing.
        _pending = null;
        p?.Invoke();
    }
}

[Collection(GameServicesCollection.Name)]
public class ItemsPickerTests
{
    /// <summary>A story with three item pictures; entry 0 offers them, entry 1 follows, entry 3 is where the cake leads.</summary>
    private static TestStory ItemStory(params (string Id, int Cost, int Goto)[] choices)
    {
        var story = new TestStory();
        var items = (JsonObject)story.StoryDocument["items"]!;
        // The ring is not added here because TestStory already brings it; the cake and the hat
        // need both an entry in the document and an asset.
        foreach (var name in new[] { "cake", "hat" })
        {
            // The display name is the id with a capital, "cake" giving "Cake", which the purchase
            // question later quotes.
            items[name] = new JsonObject { ["img"] = name + ".png", ["name"] = char.ToUpperInvariant(name[0]) + name[1..] };
            story.Assets.Add($"{Id}/items/{name}.png");
        }
        // Targets count from 1, so the cake's goto of 4 in Gifts leads to index 3, "Where the gift
        // leads."
        var offer = new JsonArray(choices.Select(c => (JsonNode)new JsonObject { ["id"] = c.Id, ["cost"] = c.Cost, ["goto"] = c.Goto }).ToArray());
        return story.Scene(0,
            Line("Pick a gift.", edit: l => l["itemsChoice"] = offer),
            Line("Next line."),
            Line("Skipped."),
            Line("Where the gift leads."),
            Line("Back to the gifts.", edit: l => l["GoToDialogueID"] = "1"));
    }

    /// <summary>
    /// The order matters to the tests: one press right from the free ring reaches the cake at 5
    /// gems, one press left wraps to the hat at 50.
    /// </summary>
    private static readonly (string, int, int)[] Gifts = [("ring.png", 0, 0), ("cake.png", 5, 4), ("hat.png", 50, 0)];

    private static ItemsPicker PickerOf(StoryFixture f) => Assert.IsType<ItemsPicker>(f.Player.itemsPicker);

    private static ItemsPicker OpenPicker(StoryFixture f)
    {
        var picker = PickerOf(f);
        // IsOpen alone is not enough, since the container may still be fading in; the wait ends
        // near full alpha or fails after 5 seconds.
        Assert.True(f.Host.RunUntil(() => picker.IsOpen && picker.containerCG.Alpha > 0.99f, 5), "the picker never opened");
        return picker;
    }

    private static void Press(StoryFixture f, ItemsPicker picker, Engine.UI.Button button)
    {
        Assert.True(f.Host.RunUntil(() => button.IsInteractable, 2), $"{button.Node.Name} never became usable");
        Assert.True(f.Host.Tap(button.Node), $"the tap did not reach {button.Node.Name}");
        // Runs slightly past the slide, because the browse buttons stay locked until it ends and a
        // following press would otherwise have to wait.
        f.Host.Advance(picker.animationSpeed + 0.05);
    }

    /// <summary>
    /// With three choices the index wraps at both ends: RRR goes 0, 1, 2, 0 and a single L goes
    /// from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("R", 1)]
    [InlineData("RR", 2)]
    [InlineData("RRR", 0)]
    [InlineData("L", 2)]
    [InlineData("RL", 0)]
    public void Browsing_wraps_around_and_a_free_item_reports_the_choice_shown(string presses, int expected)
    {
        var free = new (string, int, int)[] { ("ring.png", 0, 0), ("cake.png", 0, 0), ("hat.png", 0, 0) };
        using var f = new StoryFixture(ItemStory(free));
        var picker = OpenPicker(f);
        foreach (var p in presses) Press(f, picker, p == 'R' ? picker.btnRight : picker.btnLeft);
        Assert.Equal(expected, picker.currentIndex);
        // The slot follows the parity of the index, not the number of presses: 0 and 2 sit in
        // item1Img, 1 in item2Img, so wrapping from 2 to 0 uses the same slot again. Cutting four
        // characters turns "ring.png" into "ring" for the picture's name.
        Assert.Equal($"s1/items/{free[expected].Item1[..^4]}_mid.png", (expected % 2 == 0 ? picker.item1Img : picker.item2Img).Texture?.Name);
        // The continue key takes the item shown, as its button does.
        Assert.True(Engine.Shortcuts.KeyShortcuts.Handle(f.Host.Runtime, new Engine.Input.KeyEvent(Engine.Input.Key.Enter, IsDown: true)));
        Assert.True(f.WaitReady());
        // Single also proves that the choice was reported once; Chosen is the index from zero in
        // the offered list.
        Assert.Equal(expected, f.Shown.Single(e => e.Kind == "itemChoice").Chosen);
        // The container is switched off only when the closing animation has run, so the check has
        // to come after it.
        f.Host.Advance(picker.animationSpeed + 0.05);
        Assert.False(picker.containerRT.ActiveSelf);
    }

    [Fact]
    public void The_picker_is_headed_by_the_lines_own_question_and_a_declined_price_takes_nothing()
    {
        // The local balance equals the scripted one, so taking over the backend's answer cannot
        // hide a wrong charge: after declining it must still be 12.
        using var f = new StoryFixture(ItemStory(Gifts), beforeStart: () => PlayerData.Gems = 12);
        var picker = OpenPicker(f);
        Assert.Equal("Pick a gift.", picker.titleTxt!.Content);
        Assert.False(picker.ownedMark!.ActiveSelf);
        picker.shop = new ScriptedShop(f.Services) { Balance = new GameDataResponse { g = 12, k = 0 } };
        Press(f, picker, picker.btnRight);
        Press(f, picker, picker.btnConfirmPaid);
        PurchaseBox.Decline(f.Host);
        Assert.Equal(12, PlayerData.Gems);
        Assert.Null(PlayerData.PaidOptions);
        // The paid button must be released after a refusal, or the player could not change their
        // mind.
        Assert.True(picker.IsOpen && picker.btnConfirmPaid.Interactable);
        Assert.DoesNotContain(f.Shown, e => e.Kind == "itemChoice");
    }

    [Fact]
    public void One_choice_stays_in_place_and_slides_in_again()
    {
        using var f = new StoryFixture(ItemStory(("ring.png", 0, 0)));
        var picker = OpenPicker(f);
        // With a single choice the next index wraps to 0 at once, so the same slot has to leave
        // and return. OnRight is called directly to look at the slide halfway, which Press would
        // run to its end.
        picker.OnRight();
        Assert.False(picker.btnRight.Interactable);
        // The new picture comes in from the left while the old slot leaves to the right.
        f.Host.RunFrames(2);
        Assert.True(picker.item1RT.AnchoredPosition.X < 0, $"slot at {picker.item1RT.AnchoredPosition.X}");
        f.Host.Advance(picker.animationSpeed);
        Assert.Equal((0, 0f), (picker.currentIndex, picker.item1RT.AnchoredPosition.X));
        // The outgoing slot comes to rest half a width to the right; the last argument is a
        // tolerance of one unit.
        Assert.Equal(picker.width / 2, picker.item2RT.AnchoredPosition.X, 1f);
        Assert.True(picker.btnRight.Interactable);
    }

    [Fact]
    public void A_priced_item_is_charged_once_and_is_free_when_offered_again()
    {
        using var f = new StoryFixture(ItemStory(Gifts));
        var picker = OpenPicker(f);
        // Hold keeps the balance request open, which gives the test time to tap again while the
        // picker is waiting.
        var shop = new ScriptedShop(f.Services) { Balance = new GameDataResponse { g = 12, k = 3 }, Hold = true };
        picker.shop = shop;
        Assert.True(picker.btnConfirm.Node.ActiveSelf);
        Press(f, picker, picker.btnRight);
        Assert.True(picker.btnConfirmPaid.Node.ActiveSelf);
        Assert.False(picker.btnConfirm.Node.ActiveSelf);
        Assert.Equal("5", picker.priceTxt.Content);

        // A second press while the backend is asked changes nothing.
        Assert.True(f.Host.Tap(picker.btnConfirmPaid.Node));
        Assert.True(picker.spinner!.ActiveSelf);
        // Tapped directly, because Press would wait for a button that is locked here; the result
        // is ignored since only the number of requests matters.
        f.Host.Tap(picker.btnConfirmPaid.Node);
        shop.Release();
        Assert.Equal(1, shop.Asked);
        Assert.False(picker.spinner.ActiveSelf);
        // The backend's balance is what the question shows; nothing is taken before the player agrees.
        var box = PurchaseBox.Wait(f.Host);
        Assert.Equal(("Buy for 5 gems?", "\u201CCake\u201D\n\nYou have 12 gems; 7 gems after buying."), (box.Title, box.Description));
        Assert.Equal(12, PlayerData.Gems);
        f.Host.Tap(picker.btnConfirmPaid.Node); // the box is modal: the picker under it takes no second purchase
        PurchaseBox.Buy(f.Host);
        // The purchase starts from the backend's balance: 12 - 5 leaves 7 gems, and the 3 keys are
        // taken over unchanged.
        Assert.Equal((7, 3), (PlayerData.Gems, PlayerData.Keys));
        // The event carries the change of -5 and not the new balance of 7; comparing the whole
        // list proves it was raised once.
        Assert.Equal(["UpdateDataOnServer ITEM_cake.png|GEMS|-5|0"], f.Events.Where(e => e.StartsWith("Update", StringComparison.Ordinal)));
        Assert.Equal(["ITEM_cake.png"], PlayerData.PaidOptions!);

        // The cake's line is next; the story comes round to the gifts again and the cake costs nothing now.
        Assert.True(f.WaitReady());
        Assert.Equal("Where the gift leads.", f.Shown[^1].Text);
        // The first step goes from index 3 to "Back to the gifts.", the second follows its
        // GoToDialogueID of 1 to the picker at index 0.
        f.Next();
        f.Next();
        picker = OpenPicker(f);
        Press(f, picker, picker.btnRight);
        Assert.True(picker.btnConfirm.Node.ActiveSelf);
        Assert.True(picker.ownedMark!.ActiveSelf);
        Press(f, picker, picker.btnConfirm);
        Assert.Null(PurchaseBox.Shown);
        Assert.Equal(7, PlayerData.Gems);
        // The count is still the one from the purchase: taking an owned item does not ask for the
        // balance.
        Assert.Equal(1, shop.Asked);
        Assert.Single(f.Events, e => e.StartsWith("Update", StringComparison.Ordinal));
        Assert.True(ItemPurchases.HasBought(TestStory.Id, "cake.png"));
        // The purchase is also saved locally, under the story id joined to the item's key, with 1
        // meaning bought.
        Assert.Equal(1, f.Store.GetInt("s1_ITEM_cake.png"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Short_gems_open_the_shop_and_a_failed_balance_does_nothing_the_picker_stays(bool answered)
    {
        // Locally 100 gems would pay for the hat at 50, so the outcome shows that the backend's
        // answer decides. With 12 the shop opens and the local balance drops to 12; with a failed
        // request the 100 stays and nothing opens.
        using var f = new StoryFixture(ItemStory(Gifts), beforeStart: () => PlayerData.Gems = 100);
        var picker = OpenPicker(f);
        picker.shop = new ScriptedShop(f.Services) { Balance = answered ? new GameDataResponse { g = 12, k = 0 } : null };
        Press(f, picker, picker.btnLeft);
        Assert.Equal("50", picker.priceTxt.Content);
        Press(f, picker, picker.btnConfirmPaid);
        Assert.Equal(answered ? ["GemShop"] : [], f.Services.Calls);
        Assert.Equal(answered ? 12 : 100, PlayerData.Gems);
        Assert.True(picker.IsOpen);
        Assert.True(picker.containerRT.ActiveSelf);
        Assert.DoesNotContain(f.Shown, e => e.Kind == "itemChoice");
        Assert.DoesNotContain(f.Events, e => e.StartsWith("Update", StringComparison.Ordinal));
        // The open picker covers the screen: neither a tap elsewhere nor the continue key moves the story past it.
        f.Host.Tap(f.Host.Get("NextButton"));
        Engine.Shortcuts.KeyShortcuts.Handle(f.Host.Runtime, new Engine.Input.KeyEvent(Engine.Input.Key.Space, IsDown: true));
        f.Host.Advance(0.5);
        Assert.DoesNotContain(f.Shown, e => e.Text == "Next line.");
        Assert.True(picker.IsOpen);
    }

    [Fact]
    public void A_missing_picture_still_names_the_choice()
    {
        // No picture exists for "lost.png", so its slot is hidden and its id serves as the
        // caption; the ring at index 1 then shows that browsing still works.
        using var f = new StoryFixture(ItemStory(("lost.png", 0, 0), ("ring.png", 0, 0)));
        var picker = OpenPicker(f);
        Assert.False(picker.item1Img.Node.ActiveSelf);
        Assert.Contains("lost.png", picker.itemNameTxt!.Content, StringComparison.Ordinal);
        Press(f, picker, picker.btnRight);
        Assert.Equal(("Ring", true), (picker.itemNameTxt.Content, picker.item2Img.Node.ActiveSelf));
    }
}
