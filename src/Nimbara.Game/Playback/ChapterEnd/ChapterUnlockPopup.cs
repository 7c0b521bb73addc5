using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The wait before the next chapter opens: a clock counting down on the server's time, and a price in keys (or gems)
/// to open it at once. However the chapter opens — the wait run out, keys or gems paid — its wait is cleared and
/// saved, and the continue action runs once; the popup never comes back after it.
/// </summary>
public sealed partial class ChapterUnlockPopup : Component
{
    public const string Text1 = "Don't stop now, \nthere is more to uncover!";
    public const string Text2 = "Next chapter will unlock in:";
    public const string KeysText = "Use your keys to enter it now \nor get more keys using the shop";
    public const string UnlockReason = "CHAPTER_UNLOCK";
    public const string GemsText = "Use your diamonds to enter it now \nor get more diamonds using the shop";

#pragma warning disable IDE1006 // the game's documented member names
    public Button btnClose = null!;
    public Text txt1 = null!, txt2 = null!, txt3 = null!;
    public Text hoursTxt = null!, minutesTxt = null!, secondsTxt = null!;
    public Node sectionGems = null!, sectionKeys = null!;
    public Button btnGemsContinue = null!, btnGemsShop = null!, btnKeyContinue = null!, btnKeyShop = null!;
    public Text txtUnlockGems = null!, txtUnlockKeys = null!;
    public Node container = null!;
    public bool canCount;
    public DateTime completedDate;
    public int hours, minutes, seconds;
    public ChapterSettings cs = new();
    public StoryProgress storyProgress = new();
    public string storyID = "";
    public Action? OnClosed;
    public Action? OnGoToNextEpisode;
#pragma warning restore IDE1006

    private TimerClock _clock = null!;
    private bool _busy;

    /// <summary>The server's time: the application's clock once set, else the engine's clock in UTC.</summary>
    public static Func<DateTime> ServerNow { get; set; } = DefaultServerNow;

    public static ChapterUnlockPopup Instance => ChapterEndLayer.Get("ChapterUnlock", Build);

    public bool IsShown => Node.ActiveSelf;

    private static DateTime DefaultServerNow() =>
        AppData.HasInstance && AppData.Instance.isServerTimeSet ? AppData.Instance.ServerTime
            : DateTime.SpecifyKind(EngineRuntime.Current?.Clock.Now ?? default, DateTimeKind.Utc);

    private TimeSpan Wait => new(cs.UnlockHours, cs.UnlockMinutes, cs.UnlockSeconds);

    public void DisplayHUD(string storyID, ChapterSettings cs, Action? OnClosed, Action? OnGoToNextEpisode)
    {
        container.Scale = Vector2.Zero;
        TweenScale.To(container, 1f, 0.3f);
        this.storyID = storyID;
        this.cs = cs;
        this.OnClosed = OnClosed;
        this.OnGoToNextEpisode = OnGoToNextEpisode;
        storyProgress = PlayerData.GetStoryProgress(storyID);
        canCount = false;
        _busy = false;

        var now = ServerNow();
        if (storyProgress.HasTimeToUnlock())
        {
            completedDate = storyProgress.GetChapterCompleteTime() + Wait;
            if (completedDate <= now)
            {
                Continue();
                return;
            }
        }
        else
        {
            storyProgress.SetChapterCompleteTime(now);
            PlayerData.SaveStory(storyID, storyProgress);
            completedDate = now + Wait;
            if (StoryPlayer.Instance is { } player) player.SaveProgressOnServer("", "");
        }

        txt3.Node.SetActive(false);
        sectionKeys.SetActive(false);
        sectionGems.SetActive(false);
        if (cs.unlockKeys > 0)
        {
            txtUnlockKeys.Content = cs.unlockKeys.ToString(System.Globalization.CultureInfo.InvariantCulture);
            txt3.Content = KeysText;
            txt3.Node.SetActive(true);
            sectionKeys.SetActive(true);
        }
        else if (cs.unlockGems > 0)
        {
            txtUnlockGems.Content = cs.unlockGems.ToString(System.Globalization.CultureInfo.InvariantCulture);
            txt3.Content = GemsText;
            txt3.Node.SetActive(true);
            sectionGems.SetActive(true);
        }
        UpdateButtons();
        canCount = true;
        Node.SetActive(true);
        Tick();
    }

    /// <summary>With a key price the key buttons, else with a gem price the gem buttons: continue when affordable, the shop when short.</summary>
    public void UpdateButtons()
    {
        var keys = cs.unlockKeys > 0;
        btnKeyContinue.Node.SetActive(keys && PlayerData.Keys >= cs.unlockKeys);
        btnKeyShop.Node.SetActive(keys && PlayerData.Keys < cs.unlockKeys);
        var gems = !keys && cs.unlockGems > 0;
        btnGemsContinue.Node.SetActive(gems && PlayerData.Gems >= cs.unlockGems);
        btnGemsShop.Node.SetActive(gems && PlayerData.Gems < cs.unlockGems);
    }

    protected override void Update()
    {
        if (canCount) Tick();
    }

    private void Tick()
    {
        var remaining = completedDate - ServerNow();
        if (remaining <= TimeSpan.Zero)
        {
            Continue();
            return;
        }
        _clock.SetTime(remaining.TotalSeconds);
        hours = _clock.hours;
        minutes = _clock.minutes;
        seconds = _clock.seconds;
    }

    public void OnKeyContinue() => Pay(ShopType.KEYS, cs.unlockKeys);
    public void OnGemsContinue() => Pay(ShopType.GEMS, cs.unlockGems);

    private void Pay(ShopType currency, int price)
    {
        if (_busy || !IsShown || price <= 0) return;
        _busy = true;
        LoadingSpinner.Show();
        CurrencyGrant.RefreshBalances(ok =>
        {
            _busy = false;
            LoadingSpinner.Hide();
            if (!ok || !IsShown) return;
            var balance = currency == ShopType.KEYS ? PlayerData.Keys : PlayerData.Gems;
            if (balance < price)
            {
                UpdateButtons();
                return;
            }
            if (currency == ShopType.GEMS)
            {
                // Gems go through the game's one purchase question, with the price and the balance together.
                // The clock waits while the question is open: a wait running out meanwhile must not take gems for nothing.
                canCount = false;
                void Resume()
                {
                    canCount = IsShown;
                    UpdateButtons();
                }
                GemPurchase.Offer(new GemOffer("The next chapter, at once", price, UnlockReason), Continue, Resume, Resume);
                return;
            }
            PlayerData.Keys -= price;
            GameEventsManager.UpdateDataOnServer?.Invoke(UnlockReason, ShopType.KEYS, -price, 0);
            Continue();
        });
    }

    public void OnGemsShop() => ShopController.OpenDiamondShop(UpdateButtons);
    public void OnKeysShop() => ShopController.OpenKeyShop(UpdateButtons);

    /// <summary>The chapter opens: its wait is cleared and saved, the popup goes for good, and the continue action runs once.</summary>
    private void Continue()
    {
        canCount = false;
        var progress = PlayerData.GetStoryProgress(storyID);
        progress.ResetTimer();
        PlayerData.SaveStory(storyID, progress);
        storyProgress = progress;
        Node.SetActive(false);
        var next = OnGoToNextEpisode;
        OnGoToNextEpisode = null;
        OnClosed = null;
        if (next is not null) EngineRuntime.RunGuarded(next, "the opening of the next chapter");
    }

    public void OnClose()
    {
        canCount = false;
        var closed = OnClosed;
        OnClosed = null;
        OnGoToNextEpisode = null;
        TweenScale.To(container, 0f, 0.3f).OnComplete(() => Node.SetActive(false));
        if (closed is not null) EngineRuntime.RunGuarded(closed, "the unlock popup's close");
    }
}
