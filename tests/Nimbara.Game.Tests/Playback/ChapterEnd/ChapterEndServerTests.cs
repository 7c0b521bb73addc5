/*
 * Taps through the reward, unlock, bonus and shop screens and compares three records of the
 * result: the callbacks, the game's PlayerData, and the server's balances and ledger. A new
 * ChapterEndHarness is started for each test, so each begins with 30 gems and 3 keys. The server's
 * clock stands still until a test moves Clock.Now, while RunFor and RunUntil run frames in real
 * time. Settle comes before the server's figures are read, so that reports still under way can
 * arrive.
 */
using Nimbara.APIData;

namespace Nimbara.Game.Tests.Playback.ChapterEnd;

/// <summary>
/// The chapter-end screens and the currency screen against the real server: rewards are paid once, on the server's
/// balances, with their reasons in the ledger; waits count on the server's clock.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ChapterEndServerTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which the test framework awaits before the test method runs.
    /// </summary>
    private ChapterEndHarness _h = null!;

    public async Task InitializeAsync() => _h = await ChapterEndHarness.StartAsync();
    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Opens the reward screen for a chapter of "s1" and gives it half a second of frames before
    /// the caller inspects or taps it. The amounts are passed in by the caller and must match the
    /// chapter's settings by hand.
    /// </summary>
    private ChapterCompleteUI ShowReward(string chapter, int gems, int keys, Action onDone)
    {
        Assert.True(_h.Services.TryShowChapterComplete("s1", chapter, gems, keys, onDone));
        var ui = ChapterCompleteUI.Instance;
        _h.RunFor(0.5);
        return ui;
    }

    [Fact]
    public void A_five_gem_reward_shows_plus_five_alone_and_a_double_tap_on_claim_pays_it_once_with_gems_flying()
    {
        // Episodes count from zero, so reaching episode 1 means that "ep1" lies behind the player
        // and its reward can be paid.
        _h.Reach("s1", 1);
        var closed = 0;
        var ui = ShowReward("ep1", 5, 0, () => closed++);
        Assert.Equal((true, false, false, "+5"), (ui.goGems.ActiveSelf, ui.goKeys.ActiveSelf, ui.plusIconGo.ActiveSelf, ui.gemRewardTxt.Content));
        // The counter belongs to a shared controller, so only its growth from here on is compared
        // with the five gems.
        var flown = EffectsController.Instance.ItemsFlown;

        Assert.True(_h.Host.Tap("ClaimButton"));
        // The result is not asserted, because the button may already be out of reach; what matters
        // is that 30 + 5 stays 35.
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => closed == 1, "the reward screen to close");
        _h.Settle();

        Assert.Equal(35, _h.ServerBalances().Gems);
        Assert.Equal(35, PlayerData.Gems);
        Assert.Single(_h.Ledger("CHAPTER_COMPLETE"));
        Assert.Equal(5, EffectsController.Instance.ItemsFlown - flown);
        Assert.False(ui.IsShown);
        // Within this run the chapter promises no reward again.
        Assert.False(AppData.Instance.GetChapterSettings("s1", "ep1").HasReward());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_failed_balance_refresh_pays_nothing_says_network_error_and_keeps_the_reward_to_claim_again()
    {
        _h.Reach("s1", 2);
        var closed = 0;
        var ui = ShowReward("ep2", 3, 2, () => closed++);
        Assert.True(ui.plusIconGo.ActiveSelf);
        // Only the balance request is refused. The claim asks for fresh balances before it pays,
        // so the failure stops it before any amount is sent.
        _h.RefreshFails = true;
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => ChapterEndHarness.Box is not null, "the message");
        Assert.Equal("Network Error", ChapterEndHarness.Box!.Title);
        Assert.Equal((30, 3), (PlayerData.Gems, PlayerData.Keys));
        // No update request at all left the game, so the unchanged balance is not merely a payment
        // that has yet to show.
        Assert.Equal(0, _h.Http.Count(ApiOperations.UpdateAmounts.Path));
        Assert.True(ui.IsShown);
        Assert.Equal(0, closed);

        ChapterEndHarness.Box.PressSingleButton();
        // Must be off again before ServerBalances is called too, since that uses the same request.
        _h.RefreshFails = false;
        _h.RunFor(0.2);
        _h.Host.Tap("ClaimButton");
        _h.RunUntil(() => closed == 1, "the reward screen to close");
        _h.Settle();
        // 30 + 3 gems and 3 + 2 keys, paid by the second claim alone.
        Assert.Equal((33, 5), _h.ServerBalances());
        var line = Assert.Single(_h.Ledger("CHAPTER_COMPLETE"));
        // Gems and keys of one reward share a single ledger line, gems first.
        Assert.Contains("GEMS 3 2", line);
    }

    [Fact]
    public void The_unlock_popup_counts_down_on_the_servers_clock_and_opens_the_chapter_once_its_wait_is_over()
    {
        // Episode 2 is "ep3", which waits 30 seconds. No completion time is saved, so the wait
        // begins when the popup is asked for and the full 30 seconds are shown.
        PlayerData.SaveStory("s1", new StoryProgress { episodeNum = 2, highestEpisodeNum = 1 });
        var opened = 0;
        Assert.True(_h.Services.TryShowChapterUnlock("s1", "ep3", () => Assert.Fail("closed"), () => opened++));
        var popup = ChapterUnlockPopup.Instance;
        _h.RunFor(0.1);
        Assert.True(popup.IsShown);
        Assert.True(PlayerData.GetStoryProgress("s1").HasTimeToUnlock());
        Assert.Equal(("00", "00", "30"), (popup.hoursTxt.Content, popup.minutesTxt.Content, popup.secondsTxt.Content));

        // 30 - 12 leaves 18 on the display; the frames that follow let the popup read the moved
        // clock.
        _h.Clock.Now += TimeSpan.FromSeconds(12);
        _h.RunFor(0.1);
        Assert.Equal("18", popup.secondsTxt.Content);
        Assert.Equal(0, opened);

        // 12 + 19 = 31 seconds, just past the wait of 30, so the popup opens the chapter by itself
        // without a tap.
        _h.Clock.Now += TimeSpan.FromSeconds(19);
        _h.RunFor(0.2);
        Assert.Equal(1, opened);
        Assert.False(popup.IsShown);
        // The wait is cleared and saved although nothing was paid, and the popup does not come back.
        Assert.False(PlayerData.GetStoryProgress("s1").HasTimeToUnlock());
        _h.Clock.Now += TimeSpan.FromHours(1);
        _h.RunFor(0.2);
        Assert.Equal((1, false), (opened, popup.IsShown));
    }

    [Fact]
    public void A_wait_that_ran_out_while_away_opens_the_chapter_the_moment_the_popup_is_asked_for()
    {
        var progress = new StoryProgress { episodeNum = 2 };
        // Completed five minutes ago against a wait of 30 seconds, so the wait is long over.
        progress.SetChapterCompleteTime(_h.Clock.Now.UtcDateTime.AddMinutes(-5));
        PlayerData.SaveStory("s1", progress);
        var opened = 0;
        _h.Services.TryShowChapterUnlock("s1", "ep3", () => { }, () => opened++);
        // No frame has run since the request, so the callback must have been called inside
        // TryShowChapterUnlock.
        Assert.Equal(1, opened);
        Assert.False(ChapterUnlockPopup.Instance.IsShown);
        Assert.False(PlayerData.GetStoryProgress("s1").HasTimeToUnlock());
    }

    [Fact]
    public void Enough_keys_open_the_chapter_for_its_price_once_and_too_few_offer_the_key_shop()
    {
        // The chapter costs 2 keys and the player holds 3, so the continue button stands where the
        // shop button would be.
        PlayerData.SaveStory("s1", new StoryProgress { episodeNum = 2 });
        var opened = 0;
        _h.Services.TryShowChapterUnlock("s1", "ep3", () => { }, () => opened++);
        var popup = ChapterUnlockPopup.Instance;
        _h.RunFor(0.4);
        Assert.Equal((true, false), (popup.btnKeyContinue.Node.ActiveSelf, popup.btnKeyShop.Node.ActiveSelf));
        Assert.Equal(ChapterUnlockPopup.KeysText, popup.txt3.Content);
        Assert.True(_h.Host.Tap("KeyContinueButton"));
        _h.Host.Tap("KeyContinueButton");
        _h.RunUntil(() => opened == 1, "the chapter to open");
        _h.Settle();
        // 3 - 2 leaves 1 key; a second payment from the double tap would have been refused or
        // shown here.
        Assert.Equal((30, 1), _h.ServerBalances());
        Assert.Contains("KEYS -2 0", Assert.Single(_h.Ledger("CHAPTER_UNLOCK")));
        Assert.False(PlayerData.GetStoryProgress("s1").HasTimeToUnlock());

        // The other story's chapter wants 5 keys: the shop is offered, on its keys page.
        PlayerData.SaveStory("s2", new StoryProgress { episodeNum = 1 });
        // The price is 5 keys and 1 is left from the first half of the test. The opened count must
        // therefore stay at 1 to the end.
        _h.Services.TryShowChapterUnlock("s2", "ep2", () => { }, () => opened++);
        _h.RunFor(0.4);
        Assert.Equal((false, true), (popup.btnKeyContinue.Node.ActiveSelf, popup.btnKeyShop.Node.ActiveSelf));
        Assert.True(_h.Host.Tap("KeyShopButton"));
        _h.RunFor(0.4);
        Assert.True(ShopController.Instance is { isOpened: true, Page: ShopType.KEYS });
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Gems_open_a_chapter_only_through_the_purchase_question_and_the_clock_waits_while_it_is_asked()
    {
        // This chapter waits four hours or costs 10 gems, and has no key price, so only the gems
        // section is shown.
        PlayerData.SaveStory("s3", new StoryProgress { episodeNum = 1 });
        var opened = 0;
        _h.Services.TryShowChapterUnlock("s3", "ep2", () => { }, () => opened++);
        var popup = ChapterUnlockPopup.Instance;
        _h.RunFor(0.4);
        Assert.Equal((false, true, ChapterUnlockPopup.GemsText), (popup.sectionKeys.ActiveSelf, popup.sectionGems.ActiveSelf, popup.txt3.Content));
        Assert.True(_h.Host.Tap("GemsContinueButton"));
        _h.RunUntil(() => PurchaseConfirmation.Shown is not null, "the purchase question");
        // The wait runs out while the question is open: nothing opens under it.
        _h.Clock.Now += TimeSpan.FromHours(5);
        // Five hours have passed against a wait of four, so frames run here would open the chapter
        // if the countdown were not held.
        _h.RunFor(0.2);
        Assert.Equal(0, opened);
        PurchaseConfirmation.Shown!.PressButton1();
        _h.RunUntil(() => opened == 1, "the chapter to open");
        _h.Settle();
        // 30 - 10 gems with the keys untouched: the confirmed purchase is charged although the
        // wait has meanwhile run out.
        Assert.Equal((20, 3), _h.ServerBalances());
        Assert.Contains("GEMS -10 0", Assert.Single(_h.Ledger("CHAPTER_UNLOCK")));
    }

    [Fact]
    public void A_rewarded_advertisement_from_the_balance_button_pays_three_gems_once_and_one_closed_early_pays_nothing()
    {
        var scene = _h.Host.Runtime.ActiveScene!.Roots[0];
        // The balance button is added to the bare test scene, so the shop is opened by a tap as in
        // play and not by a direct call.
        ShopButtons.Build(scene, ShopType.GEMS, new System.Numerics.Vector2(200, 80));
        _h.Host.RunFrames(1);
        Assert.True(_h.Host.Tap("GemsButton"));
        _h.RunFor(0.5);
        var shop = ShopController.Instance;
        Assert.True(shop is { isOpened: true, Page: ShopType.GEMS });
        Assert.True(shop.freeGemsBtn.Node.ActiveSelf && shop.freeKeysBtn.Node.ActiveSelf);

        Assert.True(_h.Host.Tap("FreeGemsButton"));
        // Both free offers vanish with the tap, not only the one chosen, and they do so before the
        // advertisement ends.
        Assert.False(shop.freeGemsBtn.Node.ActiveSelf || shop.freeKeysBtn.Node.ActiveSelf);
        _h.Ads.WatchToEnd();
        _h.RunUntil(() => PlayerData.Gems == 33, "the three gems");
        _h.Settle();
        Assert.Equal(33, _h.ServerBalances().Gems);
        Assert.Single(_h.Ledger("SHOP_AD"));

        // After the pause between advertisements, one closed before its end pays nothing.
        _h.Clock.Now += TimeSpan.FromSeconds(91);
        // The advertisement settings ask for a delay of 90 seconds, so the server's clock and the
        // host's are both moved 91.
        _h.Host.Advance(91);
        shop.CloseShop();
        _h.RunFor(0.5);
        ShopController.OpenKeyShop(null);
        _h.RunFor(0.5);
        Assert.True(_h.Host.Tap("FreeKeysButton"));
        _h.Ads.Close();
        _h.RunFor(0.5);
        // Still 33 gems and the first 3 keys, so closing the advertisement early added nothing.
        Assert.Equal((33, 3), _h.ServerBalances());
        Assert.Single(_h.Ledger("SHOP_AD"));
    }

    [Fact]
    public void A_watched_advertisement_whose_refresh_failed_is_paid_on_try_again_without_watching_again()
    {
        ShopController.OpenDiamondShop(null);
        _h.RunFor(0.4);
        // Switched off after the shop is open, so the failure falls on the refresh that follows
        // the advertisement.
        _h.RefreshFails = true;
        _h.Host.Tap("FreeGemsButton");
        _h.Ads.WatchToEnd();
        _h.RunUntil(() => ChapterEndHarness.Box is { Title: "Network Error" }, "the message");
        Assert.Equal(30, PlayerData.Gems);
        _h.RefreshFails = false;
        // The first button tries again; the refresh now works and the three gems owed are paid.
        ChapterEndHarness.Box!.PressButton1();
        _h.RunUntil(() => PlayerData.Gems == 33, "the three gems");
        _h.Settle();
        Assert.Equal(33, _h.ServerBalances().Gems);
        Assert.Single(_h.Ledger("SHOP_AD"));
        // No new advertisement was started by the retry.
        Assert.Null(_h.Ads.Showing);
    }

    [Fact]
    public void The_bonus_pays_the_chapter_reward_again_only_for_an_advertisement_watched_to_its_end()
    {
        _h.Reach("s1", 1);
        var closed = 0;
        Assert.True(_h.Services.RewardedAdReady);
        _h.Services.TryShowChapterBonus(5, 0, () => closed++);
        var bonus = ChapterBonusEndUI.Instance;
        _h.RunFor(0.4);
        Assert.True(_h.Host.Tap("RewardButton"));
        _h.Ads.Close();
        _h.RunFor(0.2);
        // Closing early leaves the bonus on screen with its callback uncalled, so the player can
        // still try again.
        Assert.Equal((true, 0, 30), (bonus.IsShown, closed, PlayerData.Gems));

        // Moves past the 90 second delay between advertisements, without which the second tap
        // could not show one.
        _h.Clock.Now += TimeSpan.FromSeconds(91);
        _h.Host.Advance(91);
        Assert.True(_h.Host.Tap("RewardButton"));
        _h.Ads.WatchToEnd();
        _h.RunUntil(() => closed == 1, "the bonus to close");
        _h.Settle();
        // 30 + 5: the ordinary chapter reward is not claimed in this test, so the whole gain comes
        // from the bonus.
        Assert.Equal(35, _h.ServerBalances().Gems);
        Assert.Single(_h.Ledger("CHAPTER_BONUS_AD"));
    }
}
