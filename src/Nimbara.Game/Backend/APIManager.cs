using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The game's only client of its backend, alive for the whole run. This file is the transport: GET and POST of
/// text forms, answers and failures delivered on the frame loop, and the automatic GET retries. Failures reach the
/// caller as "error: " followed by the failure kind, or "error: No network", and each is written to the error log.
/// </summary>
public sealed partial class APIManager : Component
{
    public const string NoNetworkText = "error: No network";
    private const string NoNetworkLog = "No network";

    public static APIManager? Instance { get; private set; }

    /// <summary>Set from the registration answer; other screens offer tester functions by it.</summary>
    public static bool IsTester { get; set; }

    private int playerID;
    private string uniqueIdentifier = "";

    /// <summary>Draws the pause before a GET retry, uniformly from 1 to 2 seconds.</summary>
    internal Func<double> RetryDelay { get; set; } = () => 1.0 + Random.Shared.NextDouble();

    public int PlayerID => playerID;
    public bool IsReady => playerID != 0;
    public bool HasConnectivity { get; set; }

    /// <summary>The addresses the client talks to; taken from <see cref="BackendSettings.Current"/> when created.</summary>
    public BackendSettings Settings { get; set; } = BackendSettings.Current;

    private static PlatformServices Services => GameServices.Services;
    private IHttpClient Http => Services.Http;

    protected override void Awake()
    {
        uniqueIdentifier = Services.Device.UniqueIdentifier;
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        Runtime?.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Unsubscribe();
        Instance = null;
    }

    // ---- GET ------------------------------------------------------------------------------------------

    /// <summary>One GET; <paramref name="OnSuccess"/> gets the body text, <paramref name="OnFail"/> the failure text.</summary>
    public void GetRequest(string url, Action<string>? OnSuccess, Action<string>? OnFail, bool sendVersion = true, float delay = 0) =>
        StartRoutine(Get(url, r => OnSuccess?.Invoke(r.Text), OnFail, sendVersion, delay));

    /// <summary>A GET with up to <paramref name="retries"/> more attempts, each after a pause of 1 to 2 seconds.</summary>
    public void SendGetRequest(string url, Action<string>? OnSuccess, Action<string>? OnFail, int retries, bool sendVersion = true, float delay = 0) =>
        SendGet(url, r => OnSuccess?.Invoke(r.Text), OnFail, retries, sendVersion, delay);

    private void SendGet(string url, Action<HttpResponse> onAnswer, Action<string>? onFail, int retries, bool sendVersion, float delay) =>
        StartRoutine(Get(url, onAnswer, failure =>
        {
            if (retries > 0) SendGet(url, onAnswer, onFail, retries - 1, sendVersion, (float)RetryDelay());
            else onFail?.Invoke(failure);
        }, sendVersion, delay));

    /// <param name="onNotFound">When given, a "not found" answer goes here and is not logged: the file does not exist yet, which is no failure.</param>
    private IEnumerator Get(string url, Action<HttpResponse> onAnswer, Action<string>? onFail, bool sendVersion, float delay, Action? onNotFound = null)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        if (!Http.IsNetworkReachable)
        {
            onFail?.Invoke(NoNetworkText);
            AddErrorLog(0, url, NoNetworkLog);
            yield break;
        }
        if (sendVersion) url = WithAppQuery(url);
        Action<HttpResponse>? onFailure = onNotFound is null ? null : response =>
        {
            if (response.StatusCode == NotFound) onNotFound();
            else onFail?.Invoke("error: " + response.Outcome);
        };
        yield return Send(HttpRequest.Get(url) with { Headers = TokenHeaders(url) }, onAnswer, onFail, onFailure, logNotFound: onNotFound is null);
    }

    private const int NotFound = 404;

    internal static string WithAppQuery(string url) =>
        url + (url.Contains('?') ? "&" : "?") + ApiRoutes.AppField + "=" + ApiRoutes.AppCode;

    // ---- POST -----------------------------------------------------------------------------------------

    /// <summary>One POST of a URL-encoded form, fields in the given order, then "app" when <paramref name="sendVersion"/>.</summary>
    public void PostRequest(string url, IEnumerable<KeyValuePair<string, string>> keyValPairs, Action<string>? OnSuccess, Action<string>? OnFail, bool sendVersion = true) =>
        StartRoutine(Post(url, keyValPairs, r => OnSuccess?.Invoke(r.Text), OnFail, sendVersion));

    /// <summary>A POST with "app"; no retries.</summary>
    public void SendPostRequest(string url, IEnumerable<KeyValuePair<string, string>> keyValPairs, Action<string>? OnSuccess, Action<string>? OnFail) =>
        PostRequest(url, keyValPairs, OnSuccess, OnFail, sendVersion: true);

    /// <param name="onFailure">When given, receives the failed answer itself (status and body) in place of <paramref name="onFail"/>'s text.</param>
    private IEnumerator Post(string url, IEnumerable<KeyValuePair<string, string>> pairs, Action<HttpResponse> onAnswer, Action<string>? onFail, bool sendVersion,
        Action<HttpResponse>? onFailure = null)
    {
        if (!Http.IsNetworkReachable)
        {
            if (onFailure is not null) onFailure(HttpResponse.Failure(HttpOutcome.ConnectionError));
            else onFail?.Invoke(NoNetworkText);
            AddErrorLog(0, url, NoNetworkLog);
            yield break;
        }
        var form = pairs.ToList();
        if (sendVersion) form.Add(new(ApiRoutes.AppField, ApiRoutes.AppCode));
        yield return Send(HttpRequest.Post(url, form) with { Headers = TokenHeaders(url) }, onAnswer, onFail, onFailure);
    }

    // ---- Sending --------------------------------------------------------------------------------------

    private IEnumerator Send(HttpRequest request, Action<HttpResponse> onAnswer, Action<string>? onFail, Action<HttpResponse>? onFailure = null,
        bool logNotFound = true)
    {
        HttpResponse? response = null;
        Http.Send(request, r => response = r);
        while (response is null) yield return null;
        if (response.IsSuccess)
        {
            onAnswer(response);
            yield break;
        }
        if (onFailure is not null) onFailure(response);
        else onFail?.Invoke("error: " + response.Outcome);
        if (logNotFound || response.StatusCode != NotFound) AddErrorLog(response.StatusCode, request.Url, response.Outcome.ToString());
    }

    /// <summary>The player's token travels with requests to the backend's operations only, never to content or probe addresses.</summary>
    private IReadOnlyList<KeyValuePair<string, string>>? TokenHeaders(string url)
    {
        var token = PlayerToken.Current;
        if (token.Length == 0 || Settings.ApiRoot.Length == 0 || !url.StartsWith(Settings.ApiRoot, StringComparison.Ordinal)) return null;
        return [new(ApiRoutes.TokenHeader, token)];
    }

    /// <summary>An address under the API root.</summary>
    private string Api(string path) => Settings.ApiRoot + path;

    private string Pid => playerID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
