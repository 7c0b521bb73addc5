using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// A balance button of a top bar: shows the player's gems or keys, punches when the number changes, and opens the
/// currency screen on its page when tapped.
/// </summary>
public sealed class ShopButton : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text? _amountTxt;
    public Button? _shopBtn;
    public ShopType type;
#pragma warning restore IDE1006

    private int? _shown;
    private Tween? _punch;
    private bool _wired;

    /// <summary>What a tap does; the currency screen by default. A screen without it (a preview) replaces it.</summary>
    public Action<ShopType>? Open { get; set; }

    protected override void OnEnable()
    {
        if (!_wired)
        {
            _wired = true;
            GameEventsManager.OnGemsKeysChanged += UpdateAmount;
        }
        UpdateAmount();
    }

    // The button is wired once its fields are set, which a builder does after adding the component.
    protected override void Start() => _shopBtn?.OnClick.AddListener(OpenShop);

    protected override void OnDestroy() => GameEventsManager.OnGemsKeysChanged -= UpdateAmount;

    // Balances also change outside the bus (a refresh from the backend), so the number is checked every frame too.
    protected override void Update() => UpdateAmount();

    public void UpdateAmount()
    {
        if (IsDestroyed || _amountTxt is null) return;
        var amount = type == ShopType.KEYS ? PlayerData.Keys : PlayerData.Gems;
        if (_shown == amount) return;
        if (_shown is not null)
        {
            _punch?.Complete();
            _amountTxt.Node.Scale = Vector2.One;
            _punch = Punch.Scale(_amountTxt.Node, new Vector2(0.1f, 0.1f), 0.2f, 10, 1f);
        }
        _shown = amount;
        _amountTxt.Content = StoryNumbers.Text(amount);
    }

    public void OpenShop()
    {
        GameEventsManager.OnButtonPressed?.Invoke(type == ShopType.KEYS ? "SHOP_KEYS" : "SHOP_GEMS");
        if (Open is { } open) { open(type); return; }
        if (type == ShopType.KEYS) ShopController.OpenKeyShop(null);
        else ShopController.OpenDiamondShop(null);
    }
}

/// <summary>The balance buttons of the top bars, made alike: a dark rounded button with the currency's icon and number.</summary>
public static class ShopButtons
{
    public static ShopButton Build(Node parent, ShopType type, Vector2 size)
    {
        var art = RewardArt.For(parent.Scene?.Runtime);
        var node = parent.CreateChild(type == ShopType.KEYS ? "KeysButton" : "GemsButton");
        node.SizeDelta = size;
        var bg = StoryScreen.Frame(node, art.Story, StoryScreen.Night.WithAlpha(1f));
        bg.RaycastTarget = true;
        var icon = node.CreateChild(type == ShopType.KEYS ? "Key" : "Gem");
        icon.SetAnchor(new Vector2(0, 0.5f));
        icon.Pivot = new Vector2(0, 0.5f);
        icon.SizeDelta = new Vector2(60, 60);
        icon.AnchoredPosition = new Vector2(14, 0);
        var image = icon.AddComponent<Image>();
        image.Texture = type == ShopType.KEYS ? art.Key : art.Gem;
        image.Color = image.Texture is null ? (type == ShopType.KEYS ? StoryScreen.Gold : StoryScreen.Rose) : Color.White;
        image.RaycastTarget = false;
        var balance = StoryScreen.Label(node, "Balance", "0", 38, Color.White, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        balance.Node.Stretch(76, 0, 10, 0);
        balance.Wrapping = false;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        var shop = node.AddComponent<ShopButton>();
        shop._amountTxt = balance;
        shop._shopBtn = button;
        shop.type = type;
        return shop;
    }
}
