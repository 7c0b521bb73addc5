using System.Globalization;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Five keys every <see cref="keysResetSeconds"/> of the server's clock, offered in a message and paid through a
/// currency report the server checks (one refill per interval). The refill time is stored only once the keys are
/// paid, so a failed claim loses nothing; an unreadable stored time counts as none.
/// </summary>
public sealed class RoutineRewards : Component
{
    public const string LastRefillKey = "LAST_REFILL";
    public const int RefillKeys = RewardTables.RefillKeys;
    private static readonly CultureInfo TimeCulture = CultureInfo.GetCultureInfo("en-US");
    private static RoutineRewards? _instance;

#pragma warning disable IDE1006 // the game's documented member names
    public int keysResetSeconds = RewardTables.RefillSeconds;
    public bool firstRun = true;
#pragma warning restore IDE1006

    private float _untilCheck;
    private bool _offered, _claiming;

    public static RoutineRewards Instance => _instance is { IsDestroyed: false } r ? r
        : _instance = (EngineRuntime.Current ?? throw new InvalidOperationException("The refill needs a running engine."))
            .PersistentScene.CreateRoot(nameof(RoutineRewards)).AddComponent<RoutineRewards>();

    /// <summary>The stored refill time, or null when none is stored or it cannot be read.</summary>
    public static DateTime? LastRefill()
    {
        var text = GameServices.Services.Store.GetString(LastRefillKey, "");
        return DateTime.TryParse(text, TimeCulture, DateTimeStyles.None, out var t) ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null;
    }

    private static void StoreRefill(DateTime at) => GameServices.Services.Store.SetString(LastRefillKey, at.ToString(TimeCulture));

    protected override void Update()
    {
        if ((_untilCheck -= Runtime?.Clock.UnscaledDeltaTime ?? 0f) > 0) return;
        _untilCheck = 1f;
        Check();
    }

    /// <summary>One check: offers the keys once the interval is over, else keeps the reminder for when it will be.</summary>
    public void Check()
    {
        if (!GameServices.IsReady || _offered || !DailyLoginManager.ServerClockKnown()) return;
        var now = SpinWheelData.ServerNow();
        if (LastRefill() is not { } last)
        {
            StoreRefill(now);
            last = now;
        }
        var elapsed = (now - last).TotalSeconds;
        if (elapsed >= keysResetSeconds) Offer();
        else if (firstRun) Remind((long)Math.Ceiling(keysResetSeconds - elapsed));
        firstRun = false;
    }

    private void Offer()
    {
        _offered = true;
        GenericPopup.Show("Reward", $"You got {RefillKeys} keys", "Claim", Claim, OnClose: () => { if (!_claiming) _offered = false; });
    }

    private void Claim()
    {
        _claiming = true;
        new CurrencyGrant("KEYS_REFILL", 0, RefillKeys).Claim(ok =>
        {
            _offered = _claiming = false;
            if (!ok)
            {
                GenericPopup.Show(CurrencyGrant.NetworkErrorTitle, "Your keys are kept: they are offered again when the connection is back.", "Okay");
                return;
            }
            StoreRefill(SpinWheelData.ServerNow());
            AnalyticsManager.LogEventWithStory("KEYS_REFILL", new Dictionary<string, string> { ["keys"] = "5", ["hours"] = "5" });
            Remind(18000);
        });
    }

    private static void Remind(long seconds) =>
        NotificationsController.Instance.ScheduleNotificationAfterSeconds($"You got {RefillKeys} keys reward!", "Claim it now", 1, seconds);

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        base.OnDestroy();
    }
}
