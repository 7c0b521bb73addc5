using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The reward of a finished chapter: its gems and keys, and Claim. Claim refreshes the balances from the backend and
/// pays once; while that answer is awaited the button does nothing. A failed answer says so and keeps the screen.
/// The paid gems and keys fly to the balance button.
/// </summary>
public sealed class ChapterCompleteUI : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text gemRewardTxt = null!;
    public Text keyRewardTxt = null!;
    public Node goGems = null!;
    public Node goKeys = null!;
    public Node plusIconGo = null!;
    public Button btnClaim = null!;
    public Node root = null!;
    public CanvasGroup containerCg = null!;
    public float _animationSpeed = 0.4f;
    public int gemReward;
    public int keyReward;
    public Action? OnClosed;
#pragma warning restore IDE1006

    private CurrencyGrant? _grant;

    /// <summary>Where the paid currency flies to: the gem balance button of the open screen, if it has one.</summary>
    public static Func<Node?> FlightTarget { get; set; } = DefaultFlightTarget;

    public static ChapterCompleteUI Instance => ChapterEndLayer.Get("ChapterComplete", Build);

    public bool IsShown => Node.ActiveSelf;

    /// <summary>Shows the reward of a chapter; <paramref name="OnDone"/> once it is claimed and the screen has closed.</summary>
    public void DisplayHud(Action OnDone, int gems, int keys)
    {
        OnClosed = OnDone;
        gemReward = Math.Max(0, gems);
        keyReward = Math.Max(0, keys);
        _grant = new CurrencyGrant("CHAPTER_COMPLETE", gemReward, keyReward);
        goGems.SetActive(gemReward > 0);
        goKeys.SetActive(keyReward > 0);
        plusIconGo.SetActive(gemReward > 0 && keyReward > 0);
        gemRewardTxt.Content = "+" + gemReward;
        keyRewardTxt.Content = "+" + keyReward;
        // One amount sits in the middle; two sit side by side around the "+".
        goGems.AnchoredPosition = new Vector2(keyReward > 0 ? -200 : 0, goGems.AnchoredPosition.Y);
        goKeys.AnchoredPosition = new Vector2(gemReward > 0 ? 200 : 0, goKeys.AnchoredPosition.Y);
        btnClaim.Interactable = true;
        Node.SetActive(true);
        containerCg.Alpha = 0;
        root.Scale = Vector2.Zero;
        TweenFade.To(containerCg, 1f, _animationSpeed);
        TweenScale.To(root, 1f, _animationSpeed);
    }

    public void OnBtnClaimClick()
    {
        if (_grant is not { } grant || grant.InFlight || !IsShown) return;
        btnClaim.Interactable = false;
        grant.Claim(ok =>
        {
            if (!ok)
            {
                btnClaim.Interactable = true;
                GenericPopup.Show(CurrencyGrant.NetworkErrorTitle, "Your reward is kept: claim it again when the connection is back.", "Okay");
                return;
            }
            EngineLog.Debug("Claim gift here");
            Fly();
            OnClose();
        });
    }

    private void Fly()
    {
        if (Runtime is not { } runtime) return;
        var effects = EffectsController.Instance;
        // The balance button is shown while the currency lands on it, even where the screen keeps it hidden.
        var button = FlightTarget();
        var shownForFlight = button is { ActiveSelf: false };
        if (shownForFlight) button!.SetActive(true);
        var target = button is not null ? button.WorldPosition - button.Size * (button.Pivot - new Vector2(0.5f)) * button.Scale
            : new Vector2(runtime.CanvasSize.X - 120, runtime.CanvasSize.Y - 200);
        var pending = (gemReward > 0 ? 1 : 0) + (keyReward > 0 ? 1 : 0);
        void Landed()
        {
            if (--pending == 0 && shownForFlight && button is { IsDestroyed: false }) button.SetActive(false);
        }
        if (gemReward > 0) effects.GemsAt(goGems, target, gemReward, Landed);
        if (keyReward > 0) effects.KeysAt(goKeys, target, keyReward, Landed);
    }

    public void OnBtnDiamondClick() => ShopController.OpenDiamondShop(null);
    public void OnBtnKeyClick() => ShopController.OpenKeyShop(null);

    public void OnClose()
    {
        TweenFade.To(containerCg, 0f, _animationSpeed);
        var closed = OnClosed;
        OnClosed = null;
        TweenScale.To(root, 0f, _animationSpeed).OnComplete(() =>
        {
            Node.SetActive(false);
            if (closed is not null) EngineRuntime.RunGuarded(closed, "the chapter reward's close");
        });
    }

    private static Node? DefaultFlightTarget() =>
        EngineRuntime.Current?.ActiveScene?.Roots.Select(r => FindDeep(r, "GemsButton")).FirstOrDefault(n => n is not null);

    private static Node? FindDeep(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    private static ChapterCompleteUI Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var screen = layer.AddComponent<ChapterCompleteUI>();
        screen.containerCg = layer.AddComponent<CanvasGroup>();
        var card = RewardUi.Card(backdrop, art, new Vector2(900, 720));
        screen.root = card;
        RewardUi.Line(card, "Title", "Chapter complete!", 66, StoryScreen.Rose, 60, 100, FontStyle.Bold);
        RewardUi.Line(card, "Subtitle", "Your reward for finishing it:", 40, StoryScreen.Ink, 170, 70);
        screen.gemRewardTxt = RewardUi.Amount(card, "Gems", art.Gem, StoryScreen.Rose, -200, 300, out screen.goGems);
        screen.keyRewardTxt = RewardUi.Amount(card, "Keys", art.Key, StoryScreen.Gold, 200, 300, out screen.goKeys);
        screen.plusIconGo = RewardUi.Line(card, "Plus", "+", 80, StoryScreen.Ink, 320, 110, FontStyle.Bold).Node;
        screen.btnClaim = RewardUi.Button(card, art, "ClaimButton", "Claim", StoryScreen.Rose, 70);
        screen.btnClaim.OnClick.AddListener(screen.OnBtnClaimClick);
        layer.SetActive(false);
        return screen;
    }
}
