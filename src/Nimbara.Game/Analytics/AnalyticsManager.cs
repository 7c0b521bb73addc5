namespace Nimbara;

/// <summary>
/// The one dispatcher of analytics events: it turns the game's bus events and direct calls into named events and
/// broadcasts each to every channel handler that has subscribed. Lives for the whole run.
/// </summary>
public sealed partial class AnalyticsManager : GenericSingletonClass<AnalyticsManager>
{
    public const string GameOpen = "GAME_OPEN";

    public static event Action<string>? OnLogEvent;
    public static event Action<string, string>? OnLogEventWithValue;
    public static event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? OnLogEventWithParams;

    private bool _subscribed;

    protected override void Start()
    {
        SubscribeBus();
        Init();
    }

    protected override void OnDestroy()
    {
        UnsubscribeBus();
        base.OnDestroy();
    }

    /// <summary>Logs the opening of the game.</summary>
    public static void Init() => LogEvent(GameOpen);

    public static void LogEvent(string eventName) => GameEventsManager.Raise(OnLogEvent, eventName);

    public static void LogEvent(string eventKey, string eventVal) => GameEventsManager.Raise(OnLogEventWithValue, eventKey, eventVal);

    public static void LogEvent(string eventKey, IReadOnlyList<KeyValuePair<string, string>> eventParams) =>
        GameEventsManager.Raise(OnLogEventWithParams, eventKey, eventParams);

    /// <summary>
    /// An event with the open story's id, English name and reading position added (when a story is open), and always
    /// the platform's name.
    /// </summary>
    public static void LogEventWithStory(string key, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var all = parameters.ToList();
        if (AnalyticsContext.OpenStory() is { } story)
        {
            all.Add(new("StoryID", story.ID));
            all.Add(new("Story", AnalyticsContext.EnglishName(story)));
            var progress = PlayerData.GetStoryProgress(story.ID);
            all.Add(new("EP", AnalyticsContext.Number(progress.episodeNum)));
            all.Add(new("SC", AnalyticsContext.Number(progress.sceneNum)));
            all.Add(new("D", AnalyticsContext.Number(progress.dialogueNum)));
        }
        all.Add(new("Platform", AnalyticsContext.PlatformName));
        LogEvent(key, all);
    }
}
