/*
 * Listens to the game's events and reports each through LogEvent under an analytics key, with a
 * single value or a parameter list where there is one. SubscribeBus attaches the handlers and
 * UnsubscribeBus detaches them, with _subscribed keeping the two in step. Dialogue lines and
 * decisions also go straight to particular channel handlers, under a shorter key. Handlers for
 * dialogue and for finished episodes, stories and scenes run through Swallowed, which turns an
 * exception into a debug log line.
 */
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// The game's bus events turned into analytics events.
public sealed partial class AnalyticsManager
{
    /// <summary>
    /// These fields hold the exact delegates that were attached, because removing a lambda from an
    /// event needs the same instance; writing the lambda again would match nothing.
    /// </summary>
    private Action? _storiesLoaded, _storiesLoadError, _homePage;
    private Action<string>? _storyLoadError, _dressingRoom, _button;
    private Action<string, string>? _playStory, _storyCompleted;
    private Action<string, string, int, int>? _dialogue;
    private Action<string, string, string, int, int, int>? _decision;
    private Action<string, string, string, string, string>? _character;
    private Action<ShopType>? _shop;
    private Action<string, int>? _episode;
    private Action<string, int, int>? _scene;

    /// <summary>
    /// Without the flag a second call would report each event twice and overwrite the fields,
    /// leaving the first set of delegates impossible to detach.
    /// </summary>
    private void SubscribeBus()
    {
        if (_subscribed) return;
        _subscribed = true;
        GameEventsManager.OnStoriesLoaded += _storiesLoaded = () => LogEvent("STORIES_LOADED");
        GameEventsManager.OnStoriesLoadError += _storiesLoadError = () => LogEvent("ERROR_APP_LOAD");
        GameEventsManager.OnStoryLoadError += _storyLoadError = path => LogEvent("STORY_ERROR", path);
        GameEventsManager.OnPlayStory += _playStory = (id, name) =>
        {
            LogEvent("STORY", id);
            LogEvent("Play", name);
        };
        GameEventsManager.OnHomePage += _homePage = () => LogEvent("HomeScreen");
        // Episode 2, scene 3 of story "s1" gives the key "DIALOGUE_s1_2_3". The "DIALOG" call
        // comes second in the same guarded action, so it is skipped if the first throws.
        GameEventsManager.OnDialogueDisplay += _dialogue = (text, id, episode, scene) => Swallowed("dialogue", () =>
        {
            LogEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", "DIALOGUE", id, episode, scene), text);
            FirebaseAnalyticsHandler.Instance?.LogEvent("DIALOG", text);
        });
        GameEventsManager.OnDecisionOptionSelected += _decision = OnDecision;
        // The event's first argument is dropped; the rest form one value in a fixed order, and a
        // null part leaves an empty place between commas.
        GameEventsManager.OnCharacterCustomized += _character = (_, skin, hair, dress, accessory) =>
            LogEvent("Character", string.Join(", ", skin, hair, dress, accessory));
        GameEventsManager.OnDressingRoomOpened += _dressingRoom = id => LogEvent("DRESSING_ROOM", id);
        GameEventsManager.OnButtonPressed += _button = name => LogEvent("BUTTON", name);
        // Any shop type other than GEMS is reported as "KEYS", including one added to the enum
        // later.
        GameEventsManager.OnShopOpened += _shop = type => LogEvent("ShopOpened", type == ShopType.GEMS ? "GEMS" : "KEYS");
        GameEventsManager.OnEpisodeCompleted += _episode = (id, episode) => Swallowed("episode end",
            () => LogEvent("EPISODE_COMPLETE", [new("Story", id), new("Episode", AnalyticsContext.Number(episode))]));
        GameEventsManager.OnStoryCompleted += _storyCompleted = (id, name) => Swallowed("story end",
            () => LogEvent("STORY_COMPLETED", [new("ID", id), new("Title", name)]));
        GameEventsManager.OnSceneCompleted += _scene = (id, episode, scene) => Swallowed("scene end",
            () => LogEvent("SCENE_COMPLETED", [new("ID", id), new("episode", AnalyticsContext.Number(episode)), new("scene", AnalyticsContext.Number(scene))]));
    }

    /// <summary>
    /// A decision goes out twice: under a key naming the story, episode, scene and question with the answer as value,
    /// and as "DECISION" with the answer, question and cost as parameters, which the game's own backend keeps as well.
    /// </summary>
    private static void OnDecision(string statement, string answer, string storyID, int episode, int scene, int cost)
    {
        LogEvent(string.Create(CultureInfo.InvariantCulture, $"Decision_{storyID}_{episode}_{scene}: {statement}"), answer);
        IReadOnlyList<KeyValuePair<string, string>> parameters = [new("val", answer), new("QUESTION", statement), new("OPTION_COST", AnalyticsContext.Number(cost))];
        // A channel handler with no instance is skipped, and both receive the same list.
        FirebaseAnalyticsHandler.Instance?.LogEvent("DECISION", parameters);
        CustomAnalytics.Instance?.LogEvent("DECISION", parameters);
    }

    /// <summary>
    /// Catches only what the action throws while it runs; the event's raiser then carries on as if
    /// the logging had succeeded.
    /// </summary>
    private static void Swallowed(string what, Action log)
    {
        try { log(); }
        catch (Exception e) { EngineLog.Debug($"An analytics event of a {what} failed: {e.Message}"); }
    }

    /// <summary>
    /// Each handler attached in SubscribeBus needs its matching removal here. Clearing the flag
    /// lets a later SubscribeBus attach a new set.
    /// </summary>
    private void UnsubscribeBus()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GameEventsManager.OnStoriesLoaded -= _storiesLoaded;
        GameEventsManager.OnStoriesLoadError -= _storiesLoadError;
        GameEventsManager.OnStoryLoadError -= _storyLoadError;
        GameEventsManager.OnPlayStory -= _playStory;
        GameEventsManager.OnHomePage -= _homePage;
        GameEventsManager.OnDialogueDisplay -= _dialogue;
        GameEventsManager.OnDecisionOptionSelected -= _decision;
        GameEventsManager.OnCharacterCustomized -= _character;
        GameEventsManager.OnDressingRoomOpened -= _dressingRoom;
        GameEventsManager.OnButtonPressed -= _button;
        GameEventsManager.OnShopOpened -= _shop;
        GameEventsManager.OnEpisodeCompleted -= _episode;
        GameEventsManager.OnStoryCompleted -= _storyCompleted;
        GameEventsManager.OnSceneCompleted -= _scene;
    }
}
