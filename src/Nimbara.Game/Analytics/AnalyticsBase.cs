using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// A channel handler: when it starts it initializes its service and joins the dispatcher's three broadcasts; when it
/// is destroyed it leaves them. Every forwarding attempt is counted per event key for the handler's channel.
/// </summary>
public abstract class AnalyticsBase : Component
{
    private Action<string>? _plain;
    private Action<string, string>? _value;
    private Action<string, IReadOnlyList<KeyValuePair<string, string>>>? _params;

    /// <summary>The channel whose counters this handler's outcomes go to.</summary>
    public abstract AnalyticsType Channel { get; }

    protected override void Start()
    {
        Initialize();
        AnalyticsManager.OnLogEvent += _plain = LogEvent;
        AnalyticsManager.OnLogEventWithValue += _value = LogEvent;
        AnalyticsManager.OnLogEventWithParams += _params = LogEvent;
    }

    protected override void OnDestroy()
    {
        AnalyticsManager.OnLogEvent -= _plain;
        AnalyticsManager.OnLogEventWithValue -= _value;
        AnalyticsManager.OnLogEventWithParams -= _params;
    }

    public virtual void Initialize() { }

    public abstract void LogEvent(string eventName);

    public abstract void LogEvent(string eventKey, string eventValue);

    public abstract void LogEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string>> eventVals);

    /// <summary>Counts one outcome; a button press is counted under "BTN_" and the button's code.</summary>
    protected void RecordEvent(string eventKey, bool isSuccess, string eventVal = "")
    {
        var key = string.Equals(eventKey, "button", StringComparison.OrdinalIgnoreCase) ? "BTN_" + eventVal : eventKey;
        if (APIManager.Instance is { IsDestroyed: false } api) api.RecordEvent(key, Channel, isSuccess);
    }
}
