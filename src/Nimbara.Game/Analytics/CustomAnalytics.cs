using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nimbara;

/// <summary>The game's own backend as an analytics channel ("logEvent"); it ignores nothing.</summary>
public sealed class CustomAnalytics : AnalyticsBase
{
    public static CustomAnalytics? Instance { get; private set; }

    public override AnalyticsType Channel => AnalyticsType.CUSTOM;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    public override void LogEvent(string eventName) => Send(eventName, "-", "");

    public override void LogEvent(string eventKey, string eventValue) => Send(eventKey, eventValue, eventValue);

    public override void LogEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string>> eventVals) => Send(eventKey, ParamsText(eventVals), "");

    /// <summary>
    /// The parameters as one JSON object text: {"a": "1","b": "2"}. Names and values are escaped, so a quote in an
    /// answer cannot break the text the backend keeps.
    /// </summary>
    public static string ParamsText(IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var text = new StringBuilder("{");
        for (var i = 0; i < parameters.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(Escape(parameters[i].Key)).Append("\": \"").Append(Escape(parameters[i].Value)).Append('"');
        }
        return text.Append('}').ToString();
    }

    private static string Escape(string s) => JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();

    private void Send(string key, string value, string countedValue)
    {
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            RecordEvent(key, false, countedValue);
            return;
        }
        api.LogEvent(key, value, ok => RecordEvent(key, ok, countedValue));
    }
}
