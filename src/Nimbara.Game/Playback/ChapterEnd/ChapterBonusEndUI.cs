using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The offer after a chapter reward: watch an advertisement for the same gems and keys again. A rewarded
/// advertisement closed before its end pays nothing and leaves the offer open; one watched to its end pays once, and
/// when the balance refresh fails the player may try again without watching again.
/// </summary>
public sealed class ChapterBonusEndUI : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Button btnClose = null!;
    public Button btnCancel = null!;
    public Button btnReward = null!;
    public Node container = null!;
    public int gemReward;
    public int keyReward;
    public Action? OnClosed;
#pragma warning restore IDE1006

    private Text _amountsTxt = null!;
    private bool _paying;

    public static ChapterBonusEndUI Instance => ChapterEndLayer.Get("ChapterBonus", Build);

    public bool IsShown => Node.ActiveSelf;

    public void DisplayUI(Action OnClosed, int revGems, int revKeys)
    {
        this.OnClosed = OnClosed;
        gemReward = Math.Max(0, revGems);
        keyReward = Math.Max(0, revKeys);
        _paying = false;
        _amountsTxt.Content = Describe(gemReward, keyReward);
        Node.SetActive(true);
        container.Scale = Vector2.Zero;
        TweenScale.To(container, 1f, 0.3f);
    }

    internal static string Describe(int gems, int keys) => (gems, keys) switch
    {
        ( > 0, > 0) => $"+{gems} gems and +{keys} keys",
        ( > 0, _) => $"+{gems} gems",
        _ => $"+{keys} keys",
    };

    public void OnBtnReward()
    {
        if (_paying || !IsShown) return;
        var ads = AdsManager.Instance;
        if (!ads.AdAvialble)
        {
            CloseUI();
            return;
        }
        // A rewarded advertisement closed early answers nothing: the offer stays, and may be pressed again.
        ads.ShowAdRewardPriority(viewed =>
        {
            if (!viewed)
            {
                CloseUI();
                return;
            }
            // Earned: the offer takes no more presses until the reward is paid or given up.
            _paying = true;
            new CurrencyGrant("CHAPTER_BONUS_AD", gemReward, keyReward).ClaimEarned(_ => CloseUI());
        });
    }

    /// <summary>The close action runs once and the offer goes.</summary>
    public void CloseUI()
    {
        var closed = OnClosed;
        OnClosed = null;
        Node.SetActive(false);
        if (closed is not null) EngineRuntime.RunGuarded(closed, "the chapter bonus's close");
    }

    private static ChapterBonusEndUI Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var screen = layer.AddComponent<ChapterBonusEndUI>();
        var card = RewardUi.Card(backdrop, art, new Vector2(900, 820));
        screen.container = card;
        RewardUi.Line(card, "Title", "Double your reward!", 64, StoryScreen.Rose, 70, 100, FontStyle.Bold);
        RewardUi.Line(card, "Text", "Watch a short advertisement and get your chapter reward once more:", 40, StoryScreen.Ink, 190, 130);
        screen._amountsTxt = RewardUi.Line(card, "Amounts", "", 60, StoryScreen.Ink, 340, 100, FontStyle.Bold);
        screen.btnReward = RewardUi.Button(card, art, "RewardButton", "Watch", StoryScreen.Rose, 210);
        screen.btnReward.OnClick.AddListener(screen.OnBtnReward);
        screen.btnCancel = RewardUi.Button(card, art, "CancelButton", "No, thanks", StoryScreen.Ink, 70, 420, 100);
        screen.btnCancel.OnClick.AddListener(screen.CloseUI);
        screen.btnClose = RewardUi.CloseCross(card, art);
        screen.btnClose.OnClick.AddListener(screen.CloseUI);
        layer.SetActive(false);
        return screen;
    }
}
