/*
 * Builds the prize wheel's panel and switches it between its states. Build creates the hidden
 * panel and connects the buttons, while BuildWheel adds the disc, labels, hub and pointer.
 * ShowBeforeSpin and ShowAfterSpin then show one of two groups, the second holding either the
 * prize with Claim or the timer with the speed-up. The painted sectors and their labels are placed
 * separately but share one rule, clockwise from the top, so a change to the angles must be made in
 * both.
 */
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The wheel's panel: the painted wheel with its prize labels and pointer, Spin, the prize with Claim, the timer with
// the speed-up button, and the close cross.
public sealed partial class SpinWheelController
{
    private const float WheelSize = 720;
    private CanvasGroup _group = null!;
    /// <summary>
    /// The timer and prize nodes are children of the after-spin node and are visible only while it
    /// is active too.
    /// </summary>
    private Node _content = null!, _wheel = null!, _beforeSpin = null!, _afterSpin = null!, _timer = null!, _rewards = null!;
    private Button _spinButton = null!, _claimButton = null!, _speedUpButton = null!, _closeButton = null!;
    private Text _timerText = null!, _prizeText = null!, _spinsText = null!, _priceText = null!;

    /// <summary>
    /// Sector n is painted with entry n - 1, so there must be at least noOfOptions entries.
    /// </summary>
    private static readonly Color[] SectorColors =
    [
        new(0.90f, 0.29f, 0.53f), new(0.98f, 0.72f, 0.30f), new(0.45f, 0.33f, 0.78f), new(0.25f, 0.68f, 0.74f),
        new(0.95f, 0.45f, 0.35f), new(0.52f, 0.75f, 0.35f), new(0.80f, 0.40f, 0.80f), new(0.40f, 0.55f, 0.90f),
    ];

    public bool BeforeSpinShown => _beforeSpin.ActiveSelf;
    /// <summary>
    /// ActiveSelf tells only a node's own switch, so the parent group is tested as well.
    /// </summary>
    public bool ClaimShown => _afterSpin.ActiveSelf && _claimButton.Node.ActiveSelf;
    public bool TimerShown => _afterSpin.ActiveSelf && _timer.ActiveSelf;

    private void ShowBeforeSpin()
    {
        _beforeSpin.SetActive(true);
        _afterSpin.SetActive(false);
        _spinButton.Interactable = true;
        _closeButton.Interactable = true;
        // The text is chosen from freeSpinMode at this moment, so the mode has to be set before
        // the call.
        _spinsText.Content = freeSpinMode ? "A free spin!" : $"Free spins: {SpinWheelData.Instance.noOfFreeSpinsLeft}";
    }

    /// <summary>The prize with Claim when <paramref name="claimable"/>, else the timer to the next free spin and the speed-up.</summary>
    private void ShowAfterSpin(bool claimable)
    {
        _beforeSpin.SetActive(false);
        _afterSpin.SetActive(true);
        _closeButton.Interactable = true;
        _claimButton.Node.SetActive(claimable);
        _claimButton.Interactable = true;
        _rewards.SetActive(claimable);
        _prizeText.Content = claimable ? Describe(spinValue) : "";
        // Three outcomes: a claimable prize shows Claim; no prize to claim in the normal mode
        // shows the timer and speed-up; no prize to claim in free spin mode shows neither and
        // leaves the close button.
        var daily = !freeSpinMode && !claimable;
        _timer.SetActive(daily);
        _speedUpButton.Node.SetActive(daily);
        // Without a known price the button still appears, with a text that names no amount.
        if (daily && SpeedUpPrice() is { } price) _priceText.Content = $"Spin now for {price.Amount} {(price.Type == ShopType.KEYS ? "keys" : "gems")}";
        else if (daily) _priceText.Content = "Spin now";
        if (daily) Countdown();
    }

    /// <summary>
    /// Gems are tested before keys, so a prize holding both would be described by its gems alone; a
    /// prize with neither takes the last case.
    /// </summary>
    internal static string Describe(int sector) => Prize(sector) switch
    {
        ( > 0, _) and var p => $"You won {p.Gems} gems!",
        (_, > 0) and var p => $"You won {p.Keys} {(p.Keys == 1 ? "key" : "keys")}!",
        _ => "No prize this time",
    };

    /// <summary>
    /// Keeps the same order of cases as Describe, so that a sector's label and its win message name
    /// the same currency.
    /// </summary>
    private static string Label(int sector) => Prize(sector) switch
    {
        ( > 0, _) and var p => p.Gems + " gems",
        (_, > 0) and var p => p.Keys + (p.Keys == 1 ? " key" : " keys"),
        _ => "Free",
    };

    private static SpinWheelController Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var wheel = layer.AddComponent<SpinWheelController>();
        wheel._group = layer.AddComponent<CanvasGroup>();
        var card = RewardUi.Card(backdrop, art, new Vector2(960, 1420));
        wheel._content = card;
        RewardUi.Line(card, "Title", "Spin the wheel", 66, StoryScreen.Rose, 50, 100, FontStyle.Bold);
        wheel.BuildWheel(card, art);

        wheel._beforeSpin = card.CreateChild("BeforeSpin");
        wheel._beforeSpin.Stretch();
        wheel._spinsText = RewardUi.Line(wheel._beforeSpin, "SpinsLeft", "", 40, StoryScreen.Ink, 1000, 70);
        wheel._spinButton = RewardUi.Button(wheel._beforeSpin, art, "SpinButton", "Spin", StoryScreen.Rose, 90);
        wheel._spinButton.OnClick.AddListener(wheel.OnSpin);

        wheel._afterSpin = card.CreateChild("AfterSpin");
        wheel._afterSpin.Stretch();
        wheel._rewards = wheel._afterSpin.CreateChild("Prize");
        wheel._rewards.Stretch();
        wheel._prizeText = RewardUi.Line(wheel._rewards, "PrizeText", "", 56, StoryScreen.Rose, 990, 90, FontStyle.Bold);
        // Claim and the speed-up button share one place on the card. They never show together,
        // because ShowAfterSpin enables the first only when claimable and the second only when
        // not.
        wheel._claimButton = RewardUi.Button(wheel._afterSpin, art, "ClaimButton", "Claim", StoryScreen.Rose, 90);
        wheel._claimButton.OnClick.AddListener(wheel.OnClaim);
        wheel._timer = wheel._afterSpin.CreateChild("Timer");
        wheel._timer.Stretch();
        RewardUi.Line(wheel._timer, "NextSpin", "Next free spin in", 38, StoryScreen.Ink, 960, 60);
        wheel._timerText = RewardUi.Line(wheel._timer, "TimerText", "", 64, StoryScreen.Ink, 1020, 90, FontStyle.Bold);
        wheel._speedUpButton = RewardUi.Button(wheel._afterSpin, art, "SpeedUpButton", "", StoryScreen.Gold, 90, 640);
        // The price is written into the button's own label, found by its node name; if
        // RewardUi.Button named that child differently, this line would fail while the panel is
        // built.
        wheel._priceText = wheel._speedUpButton.Node.Find("Label")!.GetComponent<Text>()!;
        wheel._speedUpButton.OnClick.AddListener(wheel.OnSpeedUp);
        wheel._afterSpin.SetActive(false);

        wheel._closeButton = RewardUi.CloseCross(card, art);
        wheel._closeButton.OnClick.AddListener(wheel.Close);
        layer.SetActive(false);
        return wheel;
    }

    /// <summary>A disc of eight coloured sectors, each with its prize label, under a fixed pointer at the top.</summary>
    private void BuildWheel(Node card, RewardArt art)
    {
        var holder = card.CreateChild("WheelHolder");
        holder.SetAnchor(new Vector2(0.5f, 1f));
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.SizeDelta = new Vector2(WheelSize, WheelSize);
        // The pivot is the centre, so half the size is added: -190 - 360 = -550 puts the wheel's
        // top edge 190 and its bottom edge 910 below the card's top, above the texts that start at
        // 960.
        holder.AnchoredPosition = new Vector2(0, -190 - WheelSize / 2);
        // A separate child of the holder, so that it can turn while the hub and pointer, which
        // hang on the holder, stay still.
        _wheel = holder.CreateChild("Wheel");
        _wheel.Stretch();
        _wheel.Pivot = new Vector2(0.5f, 0.5f);
        var disc = _wheel.AddComponent<Image>();
        disc.RaycastTarget = false;
        disc.Texture = WheelPicture(art);
        // Without a picture the image becomes a plain gold square, and the labels still mark the
        // sectors.
        disc.Color = disc.Texture is null ? StoryScreen.Gold : Color.White;
        for (var sector = 1; sector <= noOfOptions; sector++)
        {
            // Sector n lies clockwise from the pointer between 45(n-1) and 45n degrees, so turning the wheel by the
            // middle of sector n brings that sector under the pointer.
            var angle = (90f - MiddleOf(sector)) * MathF.PI / 180f;
            var label = StoryScreen.Label(_wheel, "Sector" + sector, Label(sector), 34, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
            label.Node.SetAnchor(new Vector2(0.5f, 0.5f));
            label.Node.Pivot = new Vector2(0.5f, 0.5f);
            label.Node.SizeDelta = new Vector2(200, 60);
            // The labels sit 720 * 0.33 = 237.6 from the centre, inside the disc's radius of about
            // 360. For sector 1, whose middle is 22.5 degrees, the angle is 67.5 and the position
            // about (91, 220), just right of the top.
            label.Node.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * WheelSize * 0.33f;
            // Comes to minus the sector's middle angle, -22.5 for sector 1, so a label is level
            // once its sector has turned under the pointer.
            label.Node.Rotation = 90f - MiddleOf(sector) - 90f;
            label.Wrapping = false;
        }
        var hub = holder.CreateChild("Hub");
        hub.SetAnchor(new Vector2(0.5f, 0.5f));
        hub.SizeDelta = new Vector2(110, 110);
        var hubImage = hub.AddComponent<Image>();
        hubImage.Texture = art.Story.Circle;
        hubImage.Color = StoryScreen.Paper;
        var pointer = holder.CreateChild("Pointer");
        pointer.SetAnchor(new Vector2(0.5f, 1f));
        pointer.Pivot = new Vector2(0.5f, 0.5f);
        pointer.SizeDelta = new Vector2(60, 60);
        // Turns the square into a diamond centred on the wheel's top edge, with its lower corner
        // reaching into the disc.
        pointer.Rotation = 45;
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Color = StoryScreen.Ink;
    }

    /// <summary>
    /// Paints the disc pixel by pixel. Null means that no picture could be made, and BuildWheel
    /// then uses a plain colour.
    /// </summary>
    private static Engine.Platform.ITexture? WheelPicture(RewardArt art)
    {
        var pictures = EngineRuntime.Current?.Platform?.Pictures;
        if (pictures is null) return null;
        const int size = 256;
        // The radius is 126, 2 less than half the picture, which keeps the rim off the border.
        const float c = size / 2f, r = size / 2f - 2;
        try
        {
            return pictures.CreateTexture(StoryArt.Draw(size, size, (x, y) =>
            {
                // Rows count downwards, so y is subtracted from the centre to make up positive for
                // the angle below.
                float dx = x - c, dy = c - y;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) return Color.Clear;
                // The outer 8 pixels form an ink rim whose last pixel fades out: a distance of
                // 125.5 gives an alpha of 0.5, and 125 or less is opaque.
                if (d > r - 8) return StoryScreen.Ink.WithAlpha(Math.Clamp(r - d, 0f, 1f));
                // Clockwise from the top, as the labels are placed.
                var fromTop = (90f - MathF.Atan2(dy, dx) * 180f / MathF.PI + 360f) % 360f;
                // A pixel straight to the right has an angle of 90 from the top, and 90 / 45 = 2
                // picks the third colour, where sector 3 begins. The fixed 45 fits eight sectors
                // only.
                return SectorColors[(int)(fromTop / 45f) % noOfOptions];
            }), "wheel");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            // Only these two exceptions mean going on without a picture; others pass to the
            // caller.
            EngineLog.Debug($"Wheel picture not made: {e.Message}");
            return null;
        }
    }
}
