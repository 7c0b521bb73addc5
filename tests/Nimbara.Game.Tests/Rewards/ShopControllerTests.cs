/*
 * Exercises the currency shop and its balance buttons on a headless host, with no server behind
 * them. The first test opens the shop twice and closes it once, and the second changes the key
 * balance and watches the button follow.
 */
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>The currency screen without a backend: its pages, its offers and the close actions of its openers.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShopControllerTests : HeadlessGameTest
{
    [Fact]
    public void Opening_again_keeps_every_openers_close_action_and_runs_each_once_when_it_closes()
    {
        var closes = new List<string>();
        var changed = 0;
        GameEventsManager.OnGemsKeysChanged += Count;
        try
        {
            ShopController.OpenDiamondShop(() => closes.Add("gems"));
            Host.Advance(0.1);
            // Opened while the gem page is still up: the page changes, but the first opener's
            // close action must survive.
            ShopController.OpenKeyShop(() => closes.Add("keys"));
            var shop = ShopController.Instance;
            Assert.Equal(ShopType.KEYS, shop.Page);
            Host.Advance(0.5);
            // No advertisement settings: no offer is shown.
            Assert.False(shop.adsContainerGo.ActiveSelf || shop.freeGemsBtn.Node.ActiveSelf || shop.freeKeysBtn.Node.ActiveSelf);

            Assert.True(Host.Tap("BackButton"));
            // A second tap while closing must not run the close actions again.
            Host.Tap("BackButton");
            Host.Advance(0.5);
            Assert.Equal(["gems", "keys"], closes);
            Assert.False(shop.containerGo.ActiveSelf || shop.isOpened);
            // The balance buttons show what the shop changed.
            Assert.Equal(1, changed);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting during later
            // tests.
            GameEventsManager.OnGemsKeysChanged -= Count;
        }
        void Count() => changed++;
    }

    [Fact]
    public void A_balance_button_shows_its_currency_and_punches_only_when_the_number_changes()
    {
        var root = Host.Runtime.PersistentScene.CreateRoot("Bar");
        var keys = ShopButtons.Build(root, ShopType.KEYS, new System.Numerics.Vector2(200, 80));
        PlayerData.Keys = 5;
        Host.Advance(0.05);
        Assert.Equal("5", keys._amountTxt!.Content);
        PlayerData.Keys = 5;
        Host.Advance(0.05);
        // Neither the first fill nor writing the same 5 again leaves a punch running.
        Assert.False(Engine.Animation.Tween.IsTweening(keys._amountTxt.Node));
        PlayerData.Keys = 7;
        Host.Advance(0.05);
        Assert.Equal("7", keys._amountTxt.Content);
        Assert.True(Engine.Animation.Tween.IsTweening(keys._amountTxt.Node));
    }
}
