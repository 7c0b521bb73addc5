using System.Globalization;
using System.Numerics;
using System.Text;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The analytics service with event parameters: keys of 40 characters or more are refused, values of 90 or more cut,
/// and the session, language and reading position go with every event. Every event is also posted to the realtime
/// stream, when one is set.
/// </summary>
public sealed class FirebaseAnalyticsHandler : OutsideAnalytics
{
    public const int MaxKeyLength = 40;
    public const int MaxValueLength = 90;

    public static FirebaseAnalyticsHandler? Instance { get; private set; }

    /// <summary>Raised once the service has answered whether it can be used.</summary>
    public static event Action<bool>? OnDependenciesChecked;

#pragma warning disable IDE1006 // the game's documented member names
    public string SESSION_ID = "";
    public string GAME_ID = "";
    public bool isReady;
#pragma warning restore IDE1006

    private Action<Vector2, Node?>? _pressed;

    public override AnalyticsType Channel => AnalyticsType.FIREBASE;
    protected override bool IsReady => isReady;
    protected override bool Ignores(string key) => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (_pressed is not null && Runtime is { } runtime) runtime.Input.PressedOn -= _pressed;
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    protected override void Start()
    {
        base.Start();
        if (Runtime is { } runtime) runtime.Input.PressedOn += _pressed = OnPointerPressed;
    }

    public override void Initialize()
    {
        var now = GameServices.IsReady ? GameServices.Services.Device.Now : DateTime.UnixEpoch;
        var stamp = now.ToString(CultureInfo.GetCultureInfo("en-US"));
        SESSION_ID = "SESSION_" + Random.Shared.Next(0, 100_000_000).ToString(CultureInfo.InvariantCulture) + "-" + stamp;
        GAME_ID = "GAME_" + Random.Shared.Next(0, 100_000_000).ToString(CultureInfo.InvariantCulture) + "-" + stamp;
        if (!GameServices.IsReady || GameServices.Services.Analytics is not { } service)
        {
            Checked(false, "no analytics service");
            return;
        }
        service.CheckChannel(ChannelName, (ok, status) => { if (!IsDestroyed) Checked(ok, status); });
    }

    private void Checked(bool ok, string status)
    {
        isReady = ok;
        if (!ok) AnalyticsManager.LogEvent("Firebase_Error", string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        GameEventsManager.Raise(OnDependenciesChecked, ok);
    }

    public override void LogEvent(string eventName)
    {
        PostRealtime(eventName, []);
        base.LogEvent(eventName);
    }

    public override void LogEvent(string eventKey, string eventValue)
    {
        PostRealtime(eventKey, [new("val", eventValue)]);
        if (TooLong(eventKey)) RecordEvent(eventKey, false, eventValue);
        else base.LogEvent(eventKey, eventValue);
    }

    public override void LogEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string>> eventVals)
    {
        PostRealtime(eventKey, eventVals);
        if (TooLong(eventKey)) RecordEvent(eventKey, false);
        else base.LogEvent(eventKey, eventVals);
    }

    /// <summary>The event's own parameters, cut to length, followed by the common event data.</summary>
    protected override bool Send(string key, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        var all = new List<KeyValuePair<string, string>>();
        foreach (var p in parameters ?? []) all.Add(new(p.Key, Cut(p.Value)));
        all.AddRange(CommonEventData());
        return base.Send(key, all);
    }

    private static bool TooLong(string key)
    {
        if (key.Length < MaxKeyLength) return false;
        EngineLog.Debug("Event Key cant be more than 40 in Firenase");
        return true;
    }

    public static string Cut(string value) => value.Length >= MaxValueLength ? value[..MaxValueLength] + "..." : value;

    /// <summary>Session, game, language, and where the player is in the open story.</summary>
    public List<KeyValuePair<string, string>> CommonEventData()
    {
        var data = new List<KeyValuePair<string, string>>();
        if (SESSION_ID.Length > 0) data.Add(new("SESSION_ID", SESSION_ID));
        if (GAME_ID.Length > 0) data.Add(new("GAME_ID", GAME_ID));
        data.Add(new("LANGUAGE", GameServices.IsReady ? PlayerData.Language : ContentContext.DefaultLanguage));
        if (AnalyticsContext.OpenStory() is { } story)
        {
            data.Add(new("STORY_ID", story.ID));
            if (AnalyticsContext.EnglishName(story) is { Length: > 0 } name) data.Add(new("STORY_NAME", name));
        }
        if (StoryPlayer.Instance is { IsDestroyed: false } player)
        {
            var progress = player.storyProgress;
            var episodes = player.storyData.episodeDatas;
            if (progress.episodeNum >= 0 && progress.episodeNum < episodes.Count)
            {
                var episode = episodes[progress.episodeNum];
                if (episode.EpisodeName.Length > 0) data.Add(new("EPISODE_NAME", episode.EpisodeName));
                if (episode.ID.Length > 0) data.Add(new("EPISODE_ID", episode.ID));
            }
            data.Add(new("EPISODE_INDEX", AnalyticsContext.Number(progress.episodeNum)));
            data.Add(new("SCENE_INDEX", AnalyticsContext.Number(progress.sceneNum)));
            data.Add(new("DIALOGDM_INDEX", AnalyticsContext.Number(progress.dialogueNum)));
        }
        return data;
    }

    /// <summary>Posts the event to the realtime stream (when an address is set); a failure only reaches the debug log.</summary>
    private void PostRealtime(string key, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var address = BackendSettings.Current.RealtimeStream;
        if (address.Length == 0 || !GameServices.IsReady) return;
        var form = new List<KeyValuePair<string, string>>(fields);
        form.AddRange(CommonEventData());
        form.Add(new("key", key));
        form.Add(new("playerId", AnalyticsContext.Number(APIManager.Instance?.PlayerID ?? 0)));
        try
        {
            GameServices.Services.Http.Send(HttpRequest.Post(address, form), r =>
            {
                if (!r.IsSuccess) EngineLog.Debug($"The realtime stream did not take \"{key}\": {r.Outcome}");
            });
        }
        catch (Exception e) { EngineLog.Debug($"The realtime stream post of \"{key}\" failed: {e.Message}"); }
    }

    // The player quit, left or came back to the window, or paused or resumed the game; like the presses below these
    // go to this service only, so the backend is not sent a request for each.
    public void OnApplicationQuit() => LogEvent("FB_QUIT");

    public void OnApplicationFocus(bool focus) => LogEvent("FB_FOCUS", focus ? "True" : "False");

    public void OnApplicationPause(bool pause) => LogEvent("FB_PAUSE", pause ? "True" : "False");

    /// <summary>
    /// Each press: where it was, the object it hit and the objects that one sits in ("Play->Row->Home->"), and the
    /// screen's size in pixels.
    /// </summary>
    private void OnPointerPressed(Vector2 position, Node? hit)
    {
        try
        {
            var names = new StringBuilder();
            for (var n = hit; n is not null; n = n.Parent) names.Append(n.Name).Append("->");
            var screen = Runtime?.ScreenPixelSize ?? Vector2.Zero;
            LogEvent("FB_BUTTON", [
                new("val", string.Create(CultureInfo.InvariantCulture, $"({position.X:0.0}, {position.Y:0.0}):") + names),
                new("WIDTH", AnalyticsContext.Number((int)screen.X)), new("HEIGHT", AnalyticsContext.Number((int)screen.Y)),
            ]);
        }
        catch (Exception e) { LogEvent("FB_UPDATE_ERROR", e.Message); }
    }
}
