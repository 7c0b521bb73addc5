using Nimbara.Engine;

namespace Nimbara;

/// <summary>Puts the dispatcher and its five channel handlers on one object that lives for the whole run.</summary>
public static class AnalyticsSetup
{
    public static AnalyticsManager Start(EngineRuntime runtime)
    {
        if (AnalyticsManager.HasInstance) return AnalyticsManager.Instance;
        var node = runtime.PersistentScene.CreateRoot(nameof(AnalyticsManager));
        // The handlers start before the dispatcher, so they hear its first event.
        node.AddComponent<CustomAnalytics>();
        node.AddComponent<FirebaseAnalyticsHandler>();
        node.AddComponent<FacebookAnalyticsHandler>();
        node.AddComponent<AppsFlyerAnalyticsHandler>();
        node.AddComponent<UnityAnalyticsHandler>();
        return node.AddComponent<AnalyticsManager>();
    }
}
