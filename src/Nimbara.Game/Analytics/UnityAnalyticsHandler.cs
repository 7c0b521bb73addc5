namespace Nimbara;

/// <summary>The engine's analytics service: its value form names the one datum after the event key.</summary>
public sealed class UnityAnalyticsHandler : OutsideAnalytics
{
    public override AnalyticsType Channel => AnalyticsType.UNITY;

    protected override bool Ignores(string key) =>
        key is "DIALOGUE" or "DECISION" || key.Contains("DECISION", StringComparison.Ordinal) || key.Contains("DIALOGUE", StringComparison.Ordinal);

    protected override string ValueName(string eventKey) => eventKey;
}
