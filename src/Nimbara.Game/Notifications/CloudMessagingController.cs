using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Connects the game to the push service: hands this installation's push token to the backend with the player's
/// record, so the backend can address pushes to the player, and opens the support messages when a support message
/// arrives while the game runs.
/// </summary>
public sealed class CloudMessagingController : Component
{
    public const string TokenField = "fcm_token";

    public static CloudMessagingController? instance { get; private set; }

#pragma warning disable IDE1006 // the game's documented member names
    public bool isFirebaseInitialized;
#pragma warning restore IDE1006

    private Action<bool>? _dependencies;
    private Action<string>? _token;
    private Action<PushMessage>? _message;
    private string? _pendingToken;
    private bool _handingOver;

    /// <summary>The token last handed to the backend (tests read it).</summary>
    public string? SentToken { get; private set; }

    private static IPushService? Service => GameServices.IsReady ? GameServices.Services.Push : null;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Node.Destroy();
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        FirebaseAnalyticsHandler.OnDependenciesChecked += _dependencies = ok => isFirebaseInitialized = ok;
        if (Service is not { } service)
        {
            EngineLog.Info("There is no push service; support answers show the next time the game asks for them.");
            return;
        }
        service.TokenReceived += _token = OnTokenReceived;
        service.MessageReceived += _message = OnMessageReceived;
        service.EnableTokenRegistration();
    }

    protected override void OnDestroy()
    {
        FirebaseAnalyticsHandler.OnDependenciesChecked -= _dependencies;
        if (Service is { } service)
        {
            service.TokenReceived -= _token;
            service.MessageReceived -= _message;
        }
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A new token goes to the backend once the player is registered. One hand-over runs at a time and always sends
    /// the latest token, so a token replaced while waiting is never sent after its successor.
    /// </summary>
    public void OnTokenReceived(string token)
    {
        if (string.IsNullOrEmpty(token)) return;
        _pendingToken = token;
        if (_handingOver) return;
        _handingOver = true;
        StartRoutine(HandOver());
    }

    private IEnumerator HandOver()
    {
        while (APIManager.Instance is not { IsDestroyed: false, IsReady: true }) yield return new WaitForSecondsRealtime(1);
        var token = _pendingToken!;
        _pendingToken = null;
        _handingOver = false;
        SentToken = token;
        APIManager.Instance.UpdatePlayerData([new(TokenField, token)], null, null);
    }

    public void OnMessageReceived(PushMessage message)
    {
        EngineLog.Debug($"Push message \"{message.Title}\": {message.Body} (from {message.From}, link {message.Link}, channel {message.Channel})");
        foreach (var pair in message.Data) EngineLog.Debug($"Push data {pair.Key} = {pair.Value}");
        if (message.Data.Count > 0 && message.Data.TryGetValue("type", out var type) && type == "support" && AppData.HasInstance)
            AppData.Instance.ShowSupportPopup(true, null);
    }
}
