/*
 * Shows a ladder of play-time or chapter milestones and pays each rung on request. The two public
 * Show methods go through Show, which gets a panel made by Build and then runs Open. Refresh
 * derives labels, buttons and the progress line from the player's counters and the stored marks.
 * Claim sends a currency grant, and its answer writes the mark, refreshes the rows and starts the
 * reward flight. The rows and the latest grant are the state these steps share.
 */
using System.Globalization;
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// A milestone ladder: loyalty targets pay gems for hours of play, chapter targets keys for chapters read. Each rung
/// pays once per installation; Claim refreshes the balances and on that answer pays the rung and marks it claimed
/// in the same step, so reopening the panel mid-flight or leaving cannot pay it twice or lose it.
/// </summary>
public sealed class TargetsPanel : Component
{
    public enum Ladder { Loyalty, Chapters }

    /// <summary>One rung: what it needs, what it pays, and the key of its claimed mark.</summary>
    public sealed record Rung(int Target, int Reward, string MarkKey);

    /// <summary>
    /// Filled by Build in the reward table's order, which Refresh relies on when it looks for the
    /// next target.
    /// </summary>
    private readonly List<(Rung Rung, Button Claim)> _rows = [];
    private CanvasGroup _group = null!;
    private Node _content = null!;
    private Text _progress = null!;
    /// <summary>
    /// The latest claim on this panel. There is one for all rows, so while it is in flight no other
    /// rung can be claimed.
    /// </summary>
    private CurrencyGrant? _grant;

    public Ladder Kind { get; private set; }
    public bool IsShown => Node.ActiveSelf;
    public string ProgressText => _progress.Content;

    /// <summary>
    /// The mark key is made of reward and target, so a rung of 10 gems for 2 hours would use
    /// trgt_10_2. Changing either number in the table gives a new key, and the rung counts as
    /// unclaimed again.
    /// </summary>
    public static IReadOnlyList<Rung> Rungs(Ladder ladder) => ladder == Ladder.Loyalty
        ? [.. RewardTables.LoyaltyTargets.Select(t => new Rung(t.Hours, t.Gems, $"trgt_{t.Gems}_{t.Hours}"))]
        : [.. RewardTables.ChapterTargets.Select(t => new Rung(t.Chapters, t.Keys, $"ctrgt_{t.Keys}_{t.Chapters}"))];

    /// <summary>
    /// A missing mark reads as 0, which means not claimed.
    /// </summary>
    public static bool HasClaimed(Rung rung) => GameServices.Services.Store.GetInt(rung.MarkKey, 0) == 1;

    /// <summary>The counter the ladder climbs: whole hours of play, or chapters read.</summary>
    public static int Current(Ladder ladder) => ladder == Ladder.Loyalty ? PlayerData.TotalSecondsInApp / 3600 : PlayerData.TotalChaptersRead;

    public static TargetsPanel ShowLoyaltyPanel() => Show(Ladder.Loyalty);
    public static TargetsPanel ShowBookLoverPanel() => Show(Ladder.Chapters);

    private static TargetsPanel Show(Ladder ladder)
    {
        var panel = ChapterEndLayer.Get(ladder == Ladder.Loyalty ? "LoyaltyRewardsPanel" : "BookLoverPanel", (layer, art) => Build(layer, art, ladder));
        panel.Open();
        return panel;
    }

    private void Open()
    {
        // Runs before the node is activated, so the panel never appears with labels from an
        // earlier showing.
        Refresh();
        Node.SetActive(true);
        _group.Alpha = 0;
        _content.Scale = new Vector2(0.6f);
        TweenFade.To(_group, 1f, 0.4f);
        TweenScale.To(_content, 1f, 0.4f);
    }

    /// <summary>Every row's label and whether it may be claimed now; the progress line.</summary>
    private void Refresh()
    {
        var current = Current(Kind);
        foreach (var (rung, claim) in _rows)
        {
            var claimed = HasClaimed(rung);
            RewardUi.SetLabel(claim, claimed ? "Claimed" : "Claim");
            // A grant that is null or already answered does not block the button; only one still
            // in flight does.
            claim.Interactable = !claimed && current >= rung.Target && _grant is not { InFlight: true };
        }
        if (Kind == Ladder.Chapters) _progress.Content = $"{current}/100";
        else
        {
            // Takes the first rung above the counter, which is the nearest one as long as the
            // table rises.
            var next = _rows.Select(r => r.Rung).FirstOrDefault(r => r.Target > current);
            // Stays above zero while a next rung exists, because the whole hours played are below
            // its target. With 14000 seconds played and a next target of 5 hours, 4000 seconds are
            // left, shown as 1 hour, 6 minutes and 40 seconds.
            var left = next is null ? 0 : next.Target * 3600 - PlayerData.TotalSecondsInApp;
            _progress.Content = next is null ? "Every target reached" : $"Next target in {TimerClock.TwoDigits(left / 3600)}:{TimerClock.TwoDigits(left / 60 % 60)}:{TimerClock.TwoDigits(left % 60)}";
        }
    }

    protected override void Update()
    {
        // Play time grows while the panel is open, so the countdown and the buttons are renewed
        // every 30th frame.
        if (IsShown && Kind == Ladder.Loyalty && Runtime is { } r && r.Clock.FrameCount % 30 == 0) Refresh();
    }

    /// <summary>Claim of one rung: paid on the balance refresh, marked claimed in that same step.</summary>
    public void Claim(Rung rung)
    {
        // Checks again what Refresh showed, since the buttons can be up to 30 frames old and the
        // method is public.
        if (_grant is { InFlight: true } || HasClaimed(rung) || Current(Kind) < rung.Target) return;
        var (gems, keys) = Kind == Ladder.Loyalty ? (rung.Reward, 0) : (0, rung.Reward);
        var grant = _grant = new CurrencyGrant(Kind == Ladder.Loyalty ? "LOYALITY" : "CHAPTERS", gems, keys);
        // Rungs compare by value, so one from a fresh Rungs call finds its row too. First throws
        // when the rung belongs to the other ladder.
        var row = _rows.First(r => r.Rung == rung).Claim;
        row.Interactable = false;
        grant.Claim(ok =>
        {
            // The mark is written before the destroyed check, so a panel that has gone away
            // meanwhile still records the payment and skips only the visuals.
            if (ok) GameServices.Services.Store.SetInt(rung.MarkKey, 1);
            else GenericPopup.Show(CurrencyGrant.NetworkErrorTitle, "Your reward is kept: claim it again when the connection is back.", "Okay");
            if (IsDestroyed) return;
            Refresh();
            if (ok && Runtime is { } runtime)
            {
                // Gems fly to the right of the middle and keys to the left: on a canvas 1080 wide,
                // to x 920 or 160.
                var target = new Vector2(runtime.CanvasSize.X / 2 + (gems > 0 ? 380 : -380), runtime.CanvasSize.Y - 100);
                if (gems > 0) EffectsController.Instance.GemsAt(row.Node, target, gems, null);
                else EffectsController.Instance.KeysAt(row.Node, target, keys, null);
            }
        });
    }

    public void Close()
    {
        TweenFade.To(_group, 0f, 0.4f);
        // The node stays active until the shrink ends, so IsShown remains true during the
        // animation.
        TweenScale.To(_content, 0.6f, 0.4f).OnComplete(() => Node.SetActive(false));
    }

    private static TargetsPanel Build(Node layer, RewardArt art, Ladder ladder)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var panel = layer.AddComponent<TargetsPanel>();
        panel.Kind = ladder;
        panel._group = layer.AddComponent<CanvasGroup>();
        var rungs = Rungs(ladder);
        // Each rung adds 150. With 5 rungs the card is 1170 high and the last row ends at 250 + 4
        // * 150 + 110 = 960, leaving 210 below it.
        var card = RewardUi.Card(backdrop, art, new Vector2(920, 420 + rungs.Count * 150));
        panel._content = card;
        RewardUi.Line(card, "Title", ladder == Ladder.Loyalty ? "Loyalty targets" : "Chapter targets", 62, StoryScreen.Rose, 50, 90, FontStyle.Bold);
        panel._progress = RewardUi.Line(card, "Progress", "", 40, StoryScreen.Ink, 150, 70);
        for (var i = 0; i < rungs.Count; i++)
        {
            // Declared inside the loop so that each click listener keeps its own rung.
            var rung = rungs[i];
            var y = 250 + i * 150;
            var unit = ladder == Ladder.Loyalty ? (rung.Target == 1 ? " hour" : " hours") : " Chapters";
            var what = ladder == Ladder.Loyalty ? " gems" : (rung.Reward == 1 ? " key" : " keys");
            var text = RewardUi.Line(card, "Row" + (i + 1), $"{rung.Target.ToString(CultureInfo.InvariantCulture)}{unit}: X{rung.Reward}{what}", 42, StoryScreen.Ink, y, 110, width: 820);
            text.Alignment = TextAnchor.MiddleLeft;
            var claim = RewardUi.Button(card, art, "Claim" + (i + 1), "Claim", StoryScreen.Rose, 0, 260, 100, 300);
            claim.Node.SetAnchor(new Vector2(0.5f, 1f));
            claim.Node.Pivot = new Vector2(0.5f, 1f);
            // Measured from the card's top like the row text; the extra 5 centres the 100 high
            // button in the 110 high row.
            claim.Node.AnchoredPosition = new Vector2(300, -y - 5);
            claim.OnClick.AddListener(() => panel.Claim(rung));
            panel._rows.Add((rung, claim));
        }
        RewardUi.CloseCross(card, art).OnClick.AddListener(panel.Close);
        layer.SetActive(false);
        return panel;
    }
}
