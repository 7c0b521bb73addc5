using System.Collections;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

// The backend's clock, kept running between its answers.
public sealed partial class AppData
{
    /// <summary>Seconds between two corrections of the clock from the backend.</summary>
    public const int ClockRefreshSeconds = 60;

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private Routine? _clock;

    /// <summary>The backend's time as last known (UTC), advanced every second of real time.</summary>
    public DateTime ServerTime { get; private set; }

    /// <summary>The clock has been set once, from the backend or from the device.</summary>
    public bool isServerTimeSet { get; private set; }

    /// <summary>The clock came from the backend (not the device's fallback): rewards counted by day wait for this.</summary>
    public bool ServerTimeFromBackend { get; private set; }

    /// <summary>Starts the clock (once): the backend's time, or the device's UTC time when the backend does not answer.</summary>
    public void StartServerClock()
    {
        if (_clock is { IsRunning: true }) return;
        ContentContext.ServerTime = () => ServerTime;
        _clock = StartRoutine(GetServerTimeRoutine());
    }

    private void StopClock()
    {
        StopRoutine(_clock);
        _clock = null;
        if (ContentContext.ServerTime is { } f && f.Target == this) ContentContext.ServerTime = null;
    }

    private IEnumerator GetServerTimeRoutine()
    {
        // Set in the answer itself, so start-up waiting on the flag goes on in the same frame.
        RequestTime(time => { ServerTime = time; isServerTimeSet = ServerTimeFromBackend = true; }, () =>
        {
            // The device's clock in UTC, never its local time: reward days and unlock waits count in UTC.
            ServerTime = DeviceUtcNow();
            isServerTimeSet = true;
        });
        while (!isServerTimeSet) yield return null;
        for (var tick = 1; ; tick++)
        {
            yield return OneSecond;
            ServerTime = ServerTime.AddSeconds(1);
            PlayerData.TotalSecondsInApp += 1;
            if (tick % ClockRefreshSeconds == 0) RequestTime(time => { ServerTime = time; ServerTimeFromBackend = true; }, null);
        }
    }

    private static void RequestTime(Action<DateTime> onTime, Action? onFail)
    {
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            onFail?.Invoke();
            return;
        }
        api.GetServerTime(t => onTime(DateTime.SpecifyKind(t, DateTimeKind.Utc)), _ => onFail?.Invoke());
    }

    /// <summary>The device's clock as UTC: a local reading is converted, any other is taken as UTC already.</summary>
    public static DateTime DeviceUtcNow()
    {
        var now = GameServices.Services.Device.Now;
        return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
    }
}
