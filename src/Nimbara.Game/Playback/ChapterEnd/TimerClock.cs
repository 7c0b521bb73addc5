using System.Collections;
using System.Globalization;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>An hours-minutes-seconds clock of three texts, counting down or up once a second of real time.</summary>
public sealed class TimerClock : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text? _hoursTxt;
    public Text? _minutesTxt;
    public Text? _secondsTxt;
    public int hours;
    public int minutes;
    public int seconds;
#pragma warning restore IDE1006

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private Routine? _running;

    public int TotalSeconds => hours * 3600 + minutes * 60 + seconds;

    public void SetTime(int h, int m, int s)
    {
        hours = h;
        minutes = m;
        seconds = s;
        Show();
    }

    /// <summary>Splits a total into hours, minutes and seconds; a negative total shows 00:00:00.</summary>
    public void SetTime(double totalSeconds)
    {
        var total = totalSeconds <= 0 ? 0 : (long)Math.Floor(totalSeconds);
        SetTime((int)Math.Min(total / 3600, int.MaxValue), (int)(total / 60 % 60), (int)(total % 60));
    }

    /// <summary>Stops a running clock and starts anew; it runs until stopped.</summary>
    public void StartTimer(bool countDown)
    {
        StopTimer();
        _running = StartRoutine(Run(countDown ? -1 : 1));
    }

    public void StopTimer()
    {
        StopRoutine(_running);
        _running = null;
    }

    private IEnumerator Run(int step)
    {
        while (true)
        {
            Show();
            yield return OneSecond;
            SetTime(Math.Max(0, TotalSeconds + step));
        }
    }

    /// <summary>Each value with at least two digits.</summary>
    public static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private void Show()
    {
        if (_hoursTxt is not null) _hoursTxt.Content = TwoDigits(hours);
        if (_minutesTxt is not null) _minutesTxt.Content = TwoDigits(minutes);
        if (_secondsTxt is not null) _secondsTxt.Content = TwoDigits(seconds);
    }
}
