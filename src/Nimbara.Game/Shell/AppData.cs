using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The application state that outlives every screen: the story lists and stories of the library, the disclaimer,
/// the chapter settings and the parsed server settings, the backend's clock, and the way into a story. The start-up
/// sequence and the content sync that fill it are in the other parts of this class.
/// </summary>
public sealed partial class AppData : GenericSingletonClass<AppData>
{
    /// <summary>The published edition's prefix of a story id.</summary>
    public const string LivePrefix = "Live>";

#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>The lists shown in the library (empty until they have loaded).</summary>
    public StoryLists storyLists = new();

    /// <summary>Story id (as the story document declares it) → story; only stories marked live.</summary>
    public Dictionary<string, StoryData> allStories = new(StringComparer.Ordinal);

    public StoryDisclaimer? storyDisclaimer;

    /// <summary>The chapter settings of every story, once received.</summary>
    public AllStorySettings? allStorySettings;

    public List<string> limitedStories = [];
    public List<string> finishedStories = [];
    public AdSettings? adSettings;
    public SpinWheelSettings? SpinSettings;

    /// <summary>Start-up has reached its last step.</summary>
    public bool isInitializationDone;

    /// <summary>The onboarding story is being shown, so the home page waits for it.</summary>
    public bool showOnBoarding;

    /// <summary>Every story document has been processed.</summary>
    public bool allLoadingDone;
#pragma warning restore IDE1006

    /// <summary>The id without the published edition's prefix: the key of the player's records and of the library.</summary>
    public static string StoryKey(string storyID) =>
        storyID.StartsWith(LivePrefix, StringComparison.Ordinal) ? storyID[LivePrefix.Length..] : storyID;

    /// <summary>The id of the published edition: the prefix put in front when it is missing.</summary>
    public static string LiveId(string storyID) =>
        storyID.StartsWith(LivePrefix, StringComparison.Ordinal) ? storyID : LivePrefix + storyID;

    /// <summary>A live story of the library by id (with or without the published edition's prefix); null when unknown.</summary>
    public StoryData? GetStory(string storyID) => allStories.GetValueOrDefault(StoryKey(storyID));

    /// <summary>Keeps a story under its id without the published edition's prefix, replacing an earlier one.</summary>
    public void UpdateStoryData(string storyID, StoryData story) =>
        allStories[storyID.Replace(LivePrefix, "", StringComparison.Ordinal)] = story;

    /// <summary>Whether the backend's disclaimer applies to the story: its text is not empty and it names exactly this story.</summary>
    public bool HasDisclaimer(string storyID)
    {
        if (storyDisclaimer is not { disclaimerText.Length: > 0 } d) return false;
        var key = StoryKey(storyID);
        return d.storyIDs.Any(id => StoryKey(id) == key);
    }

    /// <summary>The disclaimer text, or an empty text when none was received.</summary>
    public string DisclaimerText => storyDisclaimer?.disclaimerText ?? "";

    /// <summary>
    /// In limited-stories mode each list keeps only the stories of the limited list, in their order. An empty limited
    /// list filters nothing: a missing setting must not empty the whole library.
    /// </summary>
    public void ApplyLimitedStoryFilter()
    {
        if (!PlayerData.IsLimitedStories || limitedStories.Count == 0 || storyLists.lists is not { } lists) return;
        var allowed = new HashSet<string>(limitedStories.Select(StoryKey), StringComparer.Ordinal);
        foreach (var list in lists) list.stories = list.stories.Where(s => allowed.Contains(StoryKey(s.id))).ToList();
    }

    /// <summary>Whether every episode of the story is published (the server's finished list names it).</summary>
    public bool IsStoryFinished(string storyID)
    {
        var key = StoryKey(storyID);
        return finishedStories.Any(id => StoryKey(id) == key);
    }

    /// <summary>
    /// Opens a story: it goes first on the recent list, the story screen opens it, and the event counts are sent. The
    /// screen gets the id without the published edition's prefix: it reads the published edition by itself, and
    /// keeps the player's records of the story under the same id the home page and the recent list use.
    /// </summary>
    public void LoadStory(string storyID)
    {
        PlayerData.AddToLastPlayed(storyID);
        StoryManager.LoadStory(StoryKey(storyID));
        APIManager.Instance?.SendEventCounts();
    }

    /// <summary>Opens the store page of the game, where a newer version is offered.</summary>
    public void UpdateVersionAction() => Platform.GameServices.Services.Device.OpenUrl(StorePage);

    /// <summary>The address of the game's store page; by default the backend's site.</summary>
    public string StorePage { get; set; } = BackendSettings.Current.SiteRoot + "/";

    protected override void OnDestroy()
    {
        StopClock();
        StopAdCounters();
        if (APIManager.ParseSettings is { } parse && parse.Target == this) APIManager.ParseSettings = null;
        base.OnDestroy();
    }
}
