/*
 * Offers one gift per day of the cycle kept in DailyLoginData and shows progress once it is
 * collected. Open activates the layer and sets _waiting; Update then polls the clock and hands
 * over once to ShowToday, which picks the before or the after view from the stored record.
 * OnCollect sends a CurrencyGrant, whose callback marks the day, adds any free spin and lets Fly
 * lead into the after view. ShowBefore must run before OnCollect, since it sets currentDayNo and
 * enables the button.
 */
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The seven-day calendar: the before screen offers today's gift with Collect, the after screen shows how far the
/// cycle has come. It waits, showing nothing, until the backend's clock has answered: no day is counted or paid on a
/// clock the server did not give. Collect pays on the balance refresh and marks the day collected in that same step.
/// </summary>
public sealed class DailyLoginManager : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>
    /// The day on offer, 1 to 7, set by ShowBefore; at -1 OnCollect does nothing.
    /// </summary>
    public int currentDayNo = -1;
    public float _animationSpeed = 0.4f;
#pragma warning restore IDE1006

    /// <summary>Whether the backend's clock has answered; a test may set its own.</summary>
    public static Func<bool> ServerClockKnown { get; set; } = DefaultServerClockKnown;

    private CanvasGroup _group = null!;
    private Node _content = null!, _before = null!, _after = null!;
    private Text _title = null!, _gift = null!, _daysText = null!;
    private Button _collect = null!;
    private readonly Image[] _markers = new Image[7];
    private bool _waiting;
    /// <summary>
    /// The latest claim stays here after it ends, so its InFlight flag, not its presence, is what
    /// blocks Begin and OnCollect.
    /// </summary>
    private CurrencyGrant? _grant;

    public static DailyLoginManager Instance => ChapterEndLayer.Get("DailyLogin", Build);

    public bool IsShown => Node.ActiveSelf;
    public bool BeforeShown => IsShown && _before.ActiveSelf;
    public bool AfterShown => IsShown && _after.ActiveSelf;
    public string Title => _title.Content;
    public string DaysText => _daysText.Content;

    /// <summary>
    /// HasInstance is tested first, so asking about the clock does not reach for Instance before
    /// AppData exists.
    /// </summary>
    private static bool DefaultServerClockKnown() => AppData.HasInstance && AppData.Instance.ServerTimeFromBackend;

    /// <summary>
    /// Days count from 1 and the table from 0, so day 7 reads entry 6; a day outside 1 to 7 gives
    /// no gift instead of an index error.
    /// </summary>
    public static (int Gems, int Keys) GiftOf(int day) => day is >= 1 and <= 7 ? RewardTables.DailyDays[day - 1] : (0, 0);

    public static void Open() => Instance.Begin();

    private void Begin()
    {
        // Until the refresh answers, the day is not yet marked collected, so starting over here
        // would offer the same gift again and enable its button.
        if (_grant is { InFlight: true }) return;
        _waiting = true;
        Node.SetActive(true);
        _before.SetActive(false);
        _after.SetActive(false);
        _content.SetActive(false);
    }

    protected override void Update()
    {
        if (!_waiting || !ServerClockKnown()) return;
        // Cleared before the call, so each opening evaluates the record once rather than every
        // frame.
        _waiting = false;
        ShowToday();
    }

    private void ShowToday()
    {
        // The current time is stamped only now that the server's time has arrived.
        DailyLoginData.UpdateDateTimeAndSave();
        var day = DailyLoginData.FindRewardDay();
        var d = DailyLoginData.Instance;
        if (day == -1)
        {
            // A result of -1 has two causes. In a fresh cycle the stored counter already starts at
            // 1, so day 1 is never reported as due; Days 0 with isFirstDayUnlocked false reveals
            // it. Otherwise today's gift is already taken: after collecting day 3, Days is 2 and
            // the view shows 3.
            if (d.Days > 0 || d.isFirstDayUnlocked) ShowAfter(Math.Min(d.Days + 1, 7));
            else ShowBefore(1);
        }
        else if (d.Days >= 7)
        {
            // With day 7 collected and Days at 7, the record reports day 8, which has no gift. The
            // reset brings Days back to 0, so the repeated call offers day 1 instead of returning
            // here.
            DailyLoginData.ResetDateTimeValueAndSave();
            ShowToday();
        }
        else ShowBefore(day);
    }

    private void AnimateIn()
    {
        _content.SetActive(true);
        // The group sits on the layer, so the backdrop fades along with the card, while only the
        // card grows from 0.6.
        _group.Alpha = 0;
        _content.Scale = new Vector2(0.6f);
        TweenFade.To(_group, 1f, _animationSpeed);
        TweenScale.To(_content, 1f, _animationSpeed);
    }

    private void ShowBefore(int day)
    {
        currentDayNo = day;
        _after.SetActive(false);
        _before.SetActive(true);
        // A successful collect leaves the button off, so it has to be enabled again for the next
        // day's offer.
        _collect.Interactable = true;
        _title.Content = $"{Translate("Txt.Day", "Day")} {day} {Translate("Txt.Gft", "Gift")}";
        var (gems, keys) = GiftOf(day);
        // Zero amounts are left out: 2 gems, 1 key and a spin day read "2 gems + 1 key + a free
        // spin".
        var parts = new List<string>();
        if (gems > 0) parts.Add($"{gems} {(gems == 1 ? "gem" : "gems")}");
        if (keys > 0) parts.Add($"{keys} {(keys == 1 ? "key" : "keys")}");
        if (RewardTables.DailyGivesSpin(day)) parts.Add("a free spin");
        _gift.Content = string.Join(" + ", parts);
        AnimateIn();
    }

    private void ShowAfter(int day)
    {
        _before.SetActive(false);
        _after.SetActive(true);
        for (var i = 0; i < _markers.Length; i++) _markers[i].Color = i < day ? StoryScreen.Rose : new Color(0.82f, 0.8f, 0.86f);
        _daysText.Content = $"{day}/7 {Translate("Txt.Days", "Days")}";
        AnimateIn();
    }

    /// <summary>Collect: the gift is paid on the balance refresh, and the day is marked collected in the same step.</summary>
    public void OnCollect()
    {
        if (!BeforeShown || currentDayNo < 1 || _grant is { InFlight: true }) return;
        var day = currentDayNo;
        var (gems, keys) = GiftOf(day);
        var grant = _grant = new CurrencyGrant("DAILY_REWARD", gems, keys);
        _collect.Interactable = false;
        grant.Claim(ok =>
        {
            if (!ok)
            {
                // Nothing was paid or marked on this path, so the same day can be collected again.
                _collect.Interactable = true;
                GenericPopup.Show(CurrencyGrant.NetworkErrorTitle, "Your gift is kept: collect it again when the connection is back.", "Okay");
                return;
            }
            DailyLoginData.MarkCollected(day);
            if (RewardTables.DailyGivesSpin(day)) SpinWheelData.IncreaseFreeSpinCountBy1();
            Fly(gems, keys, () => ShowAfter(day));
        });
    }

    private void Fly(int gems, int keys, Action onLanded)
    {
        // Both flights are counted before either starts, so with gems and keys the first landing
        // leaves 1 and only the second moves on. With nothing to fly, or no runtime, no landing
        // would come, so the callback runs directly.
        var pending = (gems > 0 ? 1 : 0) + (keys > 0 ? 1 : 0);
        if (pending == 0 || Runtime is not { } runtime)
        {
            onLanded();
            return;
        }
        void Landed()
        {
            // A flight may outlast this component, whose views must not be touched once destroyed.
            if (--pending == 0 && !IsDestroyed) onLanded();
        }
        var top = runtime.CanvasSize.Y - 100;
        var effects = EffectsController.Instance;
        if (gems > 0) effects.GemsAt(_collect.Node, new Vector2(runtime.CanvasSize.X / 2 + 380, top), gems, Landed);
        if (keys > 0) effects.KeysAt(_collect.Node, new Vector2(runtime.CanvasSize.X / 2 - 380, top), keys, Landed);
    }

    public void Close()
    {
        // Otherwise a clock answer arriving during the fade would bring the card back.
        _waiting = false;
        TweenFade.To(_group, 0f, _animationSpeed);
        TweenScale.To(_content, 0.6f, _animationSpeed).OnComplete(() => Node.SetActive(false));
    }

    private static string Translate(string key, string fallback) => Translations.Get(key, fallback);

    private static DailyLoginManager Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var m = layer.AddComponent<DailyLoginManager>();
        m._group = layer.AddComponent<CanvasGroup>();
        var card = RewardUi.Card(backdrop, art, new Vector2(900, 900));
        m._content = card;
        RewardUi.Line(card, "Heading", "Daily gifts", 60, StoryScreen.Rose, 50, 90, FontStyle.Bold);

        m._before = card.CreateChild("Before");
        m._before.Stretch();
        m._title = RewardUi.Line(m._before, "DayTitle", "", 56, StoryScreen.Ink, 200, 90, FontStyle.Bold);
        m._gift = RewardUi.Line(m._before, "Gift", "", 46, StoryScreen.Ink, 340, 140);
        m._collect = RewardUi.Button(m._before, art, "CollectButton", "Collect", StoryScreen.Rose, 90);
        m._collect.OnClick.AddListener(m.OnCollect);

        m._after = card.CreateChild("After");
        m._after.Stretch();
        for (var i = 0; i < 7; i++)
        {
            var marker = m._after.CreateChild("Day" + (i + 1));
            marker.SetAnchor(new Vector2(0.5f, 1f));
            marker.SizeDelta = new Vector2(100, 100);
            // Centres run from -336 to 336 in steps of 112, leaving 12 between markers 100 wide.
            marker.AnchoredPosition = new Vector2((i - 3) * 112, -300);
            m._markers[i] = marker.AddComponent<Image>();
            m._markers[i].Texture = art.Story.Circle;
            StoryScreen.Label(marker, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        }
        m._daysText = RewardUi.Line(m._after, "DaysText", "", 56, StoryScreen.Ink, 420, 90, FontStyle.Bold);
        RewardUi.Line(m._after, "ComeBack", "Come back tomorrow for the next gift!", 38, StoryScreen.Ink, 530, 70);
        RewardUi.Button(m._after, art, "DailyDoneButton", "Close", StoryScreen.Ink, 90).OnClick.AddListener(m.Close);
        RewardUi.CloseCross(card, art).OnClick.AddListener(m.Close);
        layer.SetActive(false);
        return m;
    }
}
