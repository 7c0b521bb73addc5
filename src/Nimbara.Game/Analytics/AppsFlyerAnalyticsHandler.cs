using System.Collections;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>The install-attribution service; reports the first opening of an installation once.</summary>
public sealed class AppsFlyerAnalyticsHandler : OutsideAnalytics
{
    public const string FirstOpenKey = "af_first";
    public const string FirstOpenEvent = "af_first_open";

    public override AnalyticsType Channel => AnalyticsType.APPFLYER;
    protected override bool Ignores(string key) => IgnoresLowerCaseStoryEvents(key);

    public override void Initialize()
    {
        if (!GameServices.IsReady) return;
        var store = GameServices.Services.Store;
        if (store.GetInt(FirstOpenKey, 0) != 0) return;
        store.SetInt(FirstOpenKey, 1);
        // Saved at once: a game closed within the second must not report its first opening again next time.
        store.Save();
        StartRoutine(FirstOpenLater());
    }

    private IEnumerator FirstOpenLater()
    {
        yield return new WaitForSeconds(1);
        LogEvent(FirstOpenEvent);
    }
}
