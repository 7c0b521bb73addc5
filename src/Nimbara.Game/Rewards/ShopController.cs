using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The currency screen, one for the whole game: a gems page and a keys page on one scrolling sheet, each with its
/// free advertisement offer. Opened by the balance buttons and by everything that finds the player short of gems or
/// keys; each opener's close action runs once when the screen closes, however many opened it meanwhile.
/// </summary>
public sealed partial class ShopController : GenericSingletonClass<ShopController>
{
    /// <summary>Draw order: over the screens and their chapter-end panels, under the flights, the spinner and the message boxes.</summary>
    public const int LayerSortOrder = 120;
    public const float AnimationSeconds = 0.3f;
    public static readonly Vector2 SmallScale = new(0.6f, 0.6f);

#pragma warning disable IDE1006 // the game's documented member names
    public Node containerGo = null!;
    public CanvasGroup contentCg = null!;
    public ScrollRect shopScroll = null!;
    public Node contentRT = null!;
    public Node keysShopContainerRT = null!;
    public Node adsContainerGo = null!;
    public Button freeGemsBtn = null!;
    public Button freeKeysBtn = null!;
    public Button backBtn = null!;
    public bool isOpened;
#pragma warning restore IDE1006

    private readonly List<Action> _closeActions = [];
    private Text _gemsBalance = null!, _keysBalance = null!;
    private Node _sheet = null!;
    private bool _closing;

    /// <summary>The page last opened.</summary>
    public ShopType Page { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        Node.SortOrder = LayerSortOrder;
        Node.Pivot = new Vector2(0.5f, 0.5f);
        Node.Stretch();
        Build(RewardArt.For(Runtime));
        containerGo.SetActive(false);
        _sheet.Scale = SmallScale;
        contentCg.Alpha = 0;
        isOpened = false;
        backBtn.OnClick.AddListener(CloseShop);
        freeGemsBtn.OnClick.AddListener(() => WatchForCurrency(AdPlacements.STORE_GEMS));
        freeKeysBtn.OnClick.AddListener(() => WatchForCurrency(AdPlacements.STORE_KEYS));
    }

    public static void OpenDiamondShop(Action? OnClose) => Instance.Open(ShopType.GEMS, OnClose);
    public static void OpenKeyShop(Action? OnClose) => Instance.Open(ShopType.KEYS, OnClose);

    private void Open(ShopType page, Action? onClose)
    {
        Page = page;
        if (_closing)
        {
            // Opened again while going away: it comes back with its opening, not hidden by the close under way.
            Tween.KillAll(containerGo);
            _closing = false;
            isOpened = false;
        }
        containerGo.SetActive(true);
        ShowBalances();
        RefreshOffers();
        if (!isOpened)
        {
            isOpened = true;
            contentCg.Alpha = 0;
            TweenFade.To(contentCg, 1f, AnimationSeconds);
            _sheet.Scale = SmallScale;
            TweenScale.To(_sheet, 1f, AnimationSeconds);
        }
        shopScroll.TweenVerticalTo(page == ShopType.GEMS ? 1f : KeysPagePosition(), AnimationSeconds);
        GameEventsManager.OnShopOpened?.Invoke(page);
        // Every opener is told of the close: a later opener does not take the close away from an earlier one.
        if (onClose is not null) _closeActions.Add(onClose);
    }

    /// <summary>The scroll position that brings the keys section's top into view.</summary>
    private float KeysPagePosition()
    {
        var range = contentRT.SizeDelta.Y - shopScroll.Node.Rect.Height;
        return range <= 0 ? 1f : Math.Clamp(1f - MathF.Abs(keysShopContainerRT.AnchoredPosition.Y) / range, 0f, 1f);
    }

    public void CloseShop()
    {
        if (!isOpened || _closing) return;
        _closing = true;
        TweenFade.To(contentCg, 0f, AnimationSeconds);
        TweenScale.To(_sheet, SmallScale, AnimationSeconds).OnComplete(() =>
        {
            containerGo.SetActive(false);
            isOpened = false;
            _closing = false;
        });
        GameEventsManager.OnButtonPressed?.Invoke("SHOP_CLOSE");
        // The balance buttons show what the shop changed, whoever opened it.
        GameEventsManager.OnGemsKeysChanged?.Invoke();
        var actions = _closeActions.ToArray();
        _closeActions.Clear();
        foreach (var a in actions) EngineRuntime.RunGuarded(a, "a shop's close action");
    }

    /// <summary>Shows each free offer exactly when its switch is on and an advertisement is ready for it.</summary>
    public void RefreshOffers()
    {
        var app = AppData.HasInstance ? AppData.Instance : null;
        var settings = app?.adSettings;
        freeGemsBtn.Node.SetActive(settings is not null && settings.GemStoreAd() && app!.IsAdAvailable(AdPlacements.STORE_GEMS));
        freeKeysBtn.Node.SetActive(settings is not null && settings.KeyStoreAd() && app!.IsAdAvailable(AdPlacements.STORE_KEYS));
        adsContainerGo.SetActive(freeGemsBtn.Node.ActiveSelf || freeKeysBtn.Node.ActiveSelf);
    }

    private void WatchForCurrency(AdPlacements placement)
    {
        freeGemsBtn.Node.SetActive(false);
        freeKeysBtn.Node.SetActive(false);
        if (!AppData.HasInstance) return;
        AppData.Instance.ShowAdIfAvailable(placement, viewed =>
        {
            if (!viewed) return;
            var grant = placement == AdPlacements.STORE_GEMS
                ? new CurrencyGrant("SHOP_AD", RewardTables.AdGems, 0)
                : new CurrencyGrant("SHOP_AD", 0, RewardTables.AdKeys);
            grant.ClaimEarned(_ => ShowBalances());
        });
    }

    private void ShowBalances()
    {
        _gemsBalance.Content = $"You have {PlayerData.Gems} gems";
        _keysBalance.Content = $"You have {PlayerData.Keys} keys";
    }
}
