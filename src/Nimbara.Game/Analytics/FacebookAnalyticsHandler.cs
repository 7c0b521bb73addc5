using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>The social network's app events; also the social login, which a desktop does not have.</summary>
public sealed class FacebookAnalyticsHandler : OutsideAnalytics
{
    public static FacebookAnalyticsHandler? Instance { get; private set; }
    public static bool HasInitialized { get; private set; }

    public static readonly IReadOnlyList<string> IgnoreList = ["DIALOGUE", "DECISION"];

    public bool isReady;

    public override AnalyticsType Channel => AnalyticsType.FACEBOOK;
    protected override bool IsReady => isReady;
    protected override bool Ignores(string key) => IgnoresLowerCaseStoryEvents(key);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    public override void Initialize()
    {
        EngineLog.Debug("Initializing");
        if (!GameServices.IsReady || GameServices.Services.Analytics is not { } service) return;
        service.CheckChannel(ChannelName, (ok, status) =>
        {
            if (IsDestroyed) return;
            HasInitialized = ok;
            isReady = ok;
            if (!ok) EngineLog.Warning($"The {ChannelName} analytics service is not usable: {status}");
        });
    }

    /// <summary>The social login: a desktop has no social-network account to sign in with, so it always reports false.</summary>
    public void Login(Action<bool>? OnDone)
    {
        EngineLog.Debug("There is no social login on this platform.");
        OnDone?.Invoke(false);
    }
}
