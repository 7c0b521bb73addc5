using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The prize wheel of eight sectors. Daily mode (from the rewards panel) spends the free spins of the period kept in
/// <see cref="SpinWheelData"/>; free-spin mode (from the story) spins once for nothing and hands control back through
/// <see cref="OnClose"/>. The prize is drawn before Spin and the wheel is steered to stop on it. A prize is paid as
/// soon as the balance refresh answers and is marked claimed in that same step; the flying gems only decorate.
/// </summary>
public sealed partial class SpinWheelController : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public float wheelSpeedMax = 720f;
    public float wheelSpeedIncrementValue = 900f;
    public float wheelSpeedDecrementValue = 45f;
    public float timeWaitAfterFullSpeedReached = 0.6f;
    public int rotationsBeforeStop = 3;
    public float currentIncrementRate, currentDecrementRate, stopMinAngle, stopMaxAngle, stopTValue;
    public bool isRotating, reachedMaxWheelSpeed, startDecreasingSpeed, pauseMotion;
    public float _animationSpeed = 0.4f;
    public int spinValue = -1;
    public bool freeSpinMode;
#pragma warning restore IDE1006

    public const int noOfOptions = 8;
    private const float SmallScale = 0.6f;

    /// <summary>Run once the panel has closed; the story sets it for a free spin.</summary>
    public static Action? OnClose { get; set; }

    /// <summary>The random source of the draw; a test may set its own.</summary>
    public static Random Dice { get; set; } = new();

    private CurrencyGrant? _grant;
    private float _waitAtFullSpeed, _stopPause;

    public static SpinWheelController Instance => ChapterEndLayer.Get("SpinWheel", Build);

    public bool IsShown => Node.ActiveSelf;

    /// <summary>The wheel's prize table: gems and keys of sector <paramref name="sector"/>; any other value pays nothing.</summary>
    public static (int Gems, int Keys) Prize(int sector) =>
        sector is >= 1 and <= noOfOptions ? RewardTables.WheelSectors[sector - 1] : (0, 0);

    /// <summary>
    /// Sectors 3 and 5 are rare (1 in 198 each), 1 and 4 uncommon (9 in 99 each), 2, 6 and 7 common; 8 is never drawn.
    /// </summary>
    public static int DecideReward(Random dice)
    {
        var r = dice.Next(1, 100);
        if (r == 5) return dice.Next(2) == 0 ? 3 : 5;
        if (r < 20) return dice.Next(2) == 0 ? 1 : 4;
        return dice.Next(3) switch { 0 => 2, 1 => 6, _ => 7 };
    }

    public static void OpenFreeSpin()
    {
        Instance.freeSpinMode = true;
        Instance.Open();
    }

    public void Open()
    {
        if (isRotating) return;
        _grant = null;
        if (freeSpinMode)
        {
            ShowBeforeSpin();
            ResetWheel();
            spinValue = DecideReward(Dice);
        }
        else OpenDaily();
        Node.SetActive(true);
        _group.Alpha = 0;
        _content.Scale = new Vector2(SmallScale);
        TweenFade.To(_group, 1f, _animationSpeed);
        TweenScale.To(_content, 1f, _animationSpeed);
    }

    private void OpenDaily()
    {
        _ = SpinWheelData.Instance;
        if (SpinWheelData.Instance.noOfFreeSpinsLeft > 0 && SpinWheelData.GetIsLastPrizeClaimed()) SpinWheelData.ResetDateTimeAndOtherValuesAndSave();
        ResetWheel();
        spinValue = DecideReward(Dice);
        SpinWheelData.UpdateDateTimeAndSave();
        var data = SpinWheelData.Instance;
        // An unclaimed prize is offered before anything else: a new day never wipes it.
        if (data.HasUnclaimedPrize)
        {
            spinValue = data.lastPrize;
            SetWheelAngle(MiddleOf(spinValue));
            ShowAfterSpin(claimable: true);
            return;
        }
        if (SpinWheelData.CheckIfDayIsChanged()) SpinWheelData.IncreaseFreeSpinCountBy1();
        if (data.noOfFreeSpinsLeft > 0) ShowBeforeSpin();
        else ShowAfterSpin(claimable: false);
    }

    /// <summary>Spin: refused while turning, and in daily mode when no free spin is left.</summary>
    public void OnSpin()
    {
        if (isRotating || !IsShown || spinValue < 1) return;
        if (!freeSpinMode)
        {
            if (SpinWheelData.Instance.noOfFreeSpinsLeft <= 0)
            {
                ShowAfterSpin(claimable: false);
                return;
            }
            SpinWheelData.RecordSpin(spinValue);
        }
        _spinButton.Interactable = false;
        _closeButton.Interactable = false;
        ResetWheel();
        isRotating = true;
    }

    private void ResetWheel()
    {
        SetWheelAngle(0);
        currentIncrementRate = 0;
        currentDecrementRate = wheelSpeedDecrementValue;
        stopTValue = 0;
        isRotating = reachedMaxWheelSpeed = startDecreasingSpeed = pauseMotion = false;
        _waitAtFullSpeed = 0;
        _stopPause = 0;
    }

    /// <summary>The middle of sector <paramref name="sector"/> in wheel degrees.</summary>
    public static float MiddleOf(int sector) => 45f * sector - 22.5f;

    protected override void Update()
    {
        var dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        if (isRotating) Turn(dt);
        else if (pauseMotion && (_stopPause -= dt) <= 0) Stopped();
        if (IsShown && !freeSpinMode && _timer.ActiveSelf) Countdown();
    }

    private void Turn(float dt)
    {
        if (!startDecreasingSpeed)
        {
            SetWheelAngle(_wheel.Rotation + currentIncrementRate * dt);
            if (!reachedMaxWheelSpeed)
            {
                if (currentIncrementRate < wheelSpeedMax) currentIncrementRate += wheelSpeedIncrementValue * dt;
                else { reachedMaxWheelSpeed = true; currentIncrementRate = wheelSpeedMax; }
                return;
            }
            if ((_waitAtFullSpeed += dt) < timeWaitAfterFullSpeedReached) return;
            stopMinAngle = ((_wheel.Rotation % 360) + 360) % 360;
            stopMaxAngle = rotationsBeforeStop * 360 + MiddleOf(spinValue);
            startDecreasingSpeed = true;
            return;
        }
        stopTValue += currentDecrementRate / 100f * dt;
        var p = stopTValue < 1 ? 1 - (1 - stopTValue) * (1 - stopTValue) : 1f;
        SetWheelAngle(stopMinAngle + (stopMaxAngle - stopMinAngle) * p);
        if (p < 1) return;
        isRotating = startDecreasingSpeed = false;
        pauseMotion = true;
        _stopPause = 0.1f;
    }

    private void Stopped()
    {
        pauseMotion = false;
        _closeButton.Interactable = true;
        _rewards.Scale = new Vector2(SmallScale);
        TweenScale.To(_rewards, 1f, _animationSpeed);
        ShowAfterSpin(claimable: true);
    }

    /// <summary>Claim: refreshes the balances; the prize is paid on that answer and marked claimed in the same step.</summary>
    public void OnClaim()
    {
        if (_grant is { InFlight: true } || !IsShown || isRotating || pauseMotion) return;
        if (!freeSpinMode && !SpinWheelData.Instance.HasUnclaimedPrize) return;
        var (gems, keys) = Prize(spinValue);
        var grant = _grant = new CurrencyGrant("WHEEL", gems, keys);
        _claimButton.Interactable = false;
        grant.Claim(ok =>
        {
            _claimButton.Interactable = true;
            if (!ok)
            {
                GenericPopup.Show(CurrencyGrant.NetworkErrorTitle, "Your prize is kept: claim it again when the connection is back.", "Okay");
                return;
            }
            var free = freeSpinMode;
            if (!free)
            {
                SpinWheelData.SetIsLastPrizeClaimed(true);
                SpinWheelData.SaveDataLocally();
            }
            Fly(gems, keys, free ? Close : null);
            if (free) return;
            if (SpinWheelData.Instance.noOfFreeSpinsLeft > 0)
            {
                SpinWheelData.ResetDateTimeAndOtherValuesAndSave();
                ShowBeforeSpin();
                ResetWheel();
                spinValue = DecideReward(Dice);
            }
            else ShowAfterSpin(claimable: false);
        });
    }

    /// <summary>The prize flies to the balance counters (at most a handful of items); <paramref name="onLanded"/> when all landed.</summary>
    private void Fly(int gems, int keys, Action? onLanded)
    {
        var pending = (gems > 0 ? 1 : 0) + (keys > 0 ? 1 : 0);
        if (pending == 0 || Runtime is not { } runtime)
        {
            onLanded?.Invoke();
            return;
        }
        void Landed()
        {
            if (--pending == 0) onLanded?.Invoke();
        }
        var effects = EffectsController.Instance;
        var top = runtime.CanvasSize.Y - 100;
        if (gems > 0) effects.GemsAt(_wheel, new Vector2(runtime.CanvasSize.X / 2 + 380, top), gems, Landed);
        if (keys > 0) effects.KeysAt(_wheel, new Vector2(runtime.CanvasSize.X / 2 - 380, top), keys, Landed);
    }

    /// <summary>Buys a spin now for the server's price; a price that is not a positive amount of keys or gems is refused.</summary>
    public void OnSpeedUp()
    {
        if (freeSpinMode || isRotating || !IsShown || _buying) return;
        if (SpeedUpPrice() is not { } price)
        {
            GenericPopup.Show("Spin wheel", "A new spin cannot be bought right now.", "Okay");
            return;
        }
        _buying = true;
        LoadingSpinner.Show();
        CurrencyGrant.RefreshBalances(ok =>
        {
            LoadingSpinner.Hide();
            _buying = false;
            if (!ok || !IsShown) return;
            var balance = price.Type == ShopType.KEYS ? PlayerData.Keys : PlayerData.Gems;
            if (balance < price.Amount)
            {
                if (price.Type == ShopType.KEYS) ShopController.OpenKeyShop(null);
                else ShopController.OpenDiamondShop(null);
                return;
            }
            if (price.Type == ShopType.KEYS) PlayerData.Keys -= price.Amount;
            else PlayerData.Gems -= price.Amount;
            GameEventsManager.UpdateDataOnServer?.Invoke("WHEEL_COST", price.Type, -price.Amount, 0);
            SpinWheelData.IncreaseFreeSpinCountBy1();
            SpinWheelData.ResetDateTimeAndOtherValuesAndSave();
            ShowBeforeSpin();
            ResetWheel();
            spinValue = DecideReward(Dice);
        });
    }

    private bool _buying;

    /// <summary>The server's speed-up price, or null when it is not one the game can charge.</summary>
    public static (ShopType Type, int Amount)? SpeedUpPrice()
    {
        var s = AppData.HasInstance ? AppData.Instance.SpinSettings : null;
        var type = s?.type ?? "keys";
        var amount = s?.amount ?? 2;
        if (amount <= 0) return null;
        return type switch { "keys" => (ShopType.KEYS, amount), "gems" => (ShopType.GEMS, amount), _ => null };
    }

    private void Countdown()
    {
        var left = SpinWheelData.Instance.startTime + TimeSpan.FromDays(1) - SpinWheelData.ServerNow();
        if (left < TimeSpan.Zero)
        {
            Close();
            return;
        }
        _timerText.Content = $"{TimerClock.TwoDigits((int)left.TotalHours)}:{TimerClock.TwoDigits(left.Minutes)}:{TimerClock.TwoDigits(left.Seconds)}";
    }

    /// <summary>The remaining time of the period as the timer shows it.</summary>
    public string TimerText => _timerText.Content;

    /// <summary>Closes with the animation, leaves free-spin mode and then runs <see cref="OnClose"/> once.</summary>
    public void Close()
    {
        if (!IsShown || isRotating) return;
        freeSpinMode = false;
        _timer.SetActive(false);
        TweenFade.To(_group, 0f, _animationSpeed);
        TweenScale.To(_content, SmallScale, _animationSpeed).OnComplete(() =>
        {
            Node.SetActive(false);
            var closed = OnClose;
            OnClose = null;
            if (closed is not null) EngineRuntime.RunGuarded(closed, "the wheel's close");
        });
    }

    private void SetWheelAngle(float degrees) => _wheel.Rotation = degrees;

    /// <summary>Forgets the panel's state between tests.</summary>
    internal static void ForgetClose() => OnClose = null;
}
