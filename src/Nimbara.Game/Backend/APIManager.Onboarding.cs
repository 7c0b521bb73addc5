using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// The onboarding report queue: reports are sent one per second, in the order queued.
public sealed partial class APIManager
{
    private readonly Queue<(List<KeyValuePair<string, string>> Form, Action<string?>? OnSent)> obDataQueue = new();
    private bool obRunning;
    private Routine? _obRoutine;

    public int OnBoardingQueueLength => obDataQueue.Count;

    /// <summary>
    /// Queues one onboarding report; it is sent by the queue routine. <paramref name="onSent"/>, when given, gets the
    /// backend's answer text once the report was sent, or null when it failed.
    /// </summary>
    public void UpdateOnBoarding(OnBoardingType type, string val, Action<string?>? onSent = null) =>
        obDataQueue.Enqueue(([new(ApiFields.OnboardingType, type.ToString()), new(ApiFields.OnboardingValue, val), new(ApiFields.Pid, Pid)], onSent));

    public void InitOnBoarding()
    {
        obRunning = true;
        if (_obRoutine is { IsRunning: true }) return;
        _obRoutine = StartRoutine(OnBoardingQueue());
    }

    /// <summary>Ends the queue routine once every report queued so far has been sent.</summary>
    public void OnBoardingDone() => obRunning = false;

    private IEnumerator OnBoardingQueue()
    {
        while (obRunning || obDataQueue.Count > 0)
        {
            yield return new WaitForSecondsRealtime(1);
            if (obDataQueue.Count == 0) continue;
            var (form, onSent) = obDataQueue.Dequeue();
            SendPostRequest(Api(ApiOperations.UpdateOnBoarding.Path), form,
                onSent is null ? null : text => onSent(text), onSent is null ? null : _ => onSent(null));
        }
    }
}
