using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// A handler that forwards to an outside analytics service through the platform: events its channel ignores, or that
/// the service refuses or is not there for, count as failures.
/// </summary>
public abstract class OutsideAnalytics : AnalyticsBase
{
    /// <summary>The channel's name as the service knows it.</summary>
    protected string ChannelName => Channel.ToString();

    /// <summary>Events this channel does not take (story lines and decisions, by default by their names).</summary>
    protected abstract bool Ignores(string key);

    /// <summary>Whether the service is usable yet.</summary>
    protected virtual bool IsReady => true;

    public override void LogEvent(string eventName) => Forward(eventName, "", null);

    public override void LogEvent(string eventKey, string eventValue) => Forward(eventKey, eventValue, [new(ValueName(eventKey), eventValue)]);

    public override void LogEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string>> eventVals) => Forward(eventKey, "", eventVals);

    /// <summary>The name of the one datum of the value form.</summary>
    protected virtual string ValueName(string eventKey) => "val";

    private void Forward(string key, string value, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        var sent = !Ignores(key) && IsReady && Send(key, parameters);
        RecordEvent(key, sent, value);
    }

    protected virtual bool Send(string key, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        if (!GameServices.IsReady || GameServices.Services.Analytics is not { } service) return false;
        try { return service.LogEvent(ChannelName, key, parameters); }
        catch (Exception e)
        {
            EngineLog.Debug($"The {ChannelName} analytics service failed on \"{key}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Story lines and decisions by their names, and keys naming them in any case.</summary>
    protected static bool IgnoresLowerCaseStoryEvents(string key)
    {
        var lower = key.ToLowerInvariant();
        return key is "DIALOGUE" or "DECISION" || lower.Contains("decision", StringComparison.Ordinal) || lower.Contains("dialogue", StringComparison.Ordinal);
    }
}
