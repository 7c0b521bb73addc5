using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The story screen's loader: opens the chosen story, fetches the current episode's document, downloads every picture
/// and sound the episode needs into the file cache with a phased progress bar, loads the answers already paid for,
/// starts the story player, and releases what earlier episodes and stories held.
/// </summary>
public sealed partial class StoryManager : NonPersistantSingleton<StoryManager>, IStoryLoader
{
    /// <summary>The story to open, set before the story screen is entered.</summary>
    public static string storyID = "";
    /// <summary>The story opened last time, whose memory goes when another is opened.</summary>
    public static string prevStoryID = "";
    /// <summary>The next opening releases every loaded episode first (a restart from the beginning).</summary>
    public static bool playFresh;
    /// <summary>Testers: the working copy of a story instead of the published one.</summary>
    public static bool IsAlphaMode;

    /// <summary>The stories the game knows, by identifier; the application fills it at start-up, the loader adds what it had to fetch.</summary>
    public static StoryLibrary Stories { get; set; } = new();

    public StoryPlayer? storyPlayer;
    public EpisodeLoadingScreen episodeLoading = null!;
    public StoryScreenServices services = new();

    public StoryData storyData { get; private set; } = new();
    public StoryProgress storyProgress = new();

    public int textureLoadRequests;
    public int soundLoadRequests;
    public int concurrentDownloads = 5;
    public float progressForEachAsset;

    /// <summary>Wait this long after the last phase before the story opens (seconds).</summary>
    public float openingPause = 1f;

    private AssetFetcher? _fetcher;
    private LocalPictures? _pictures;
    private bool _documentFailed;

    string IStoryLoader.storyID => storyID;

    /// <summary>The episode downloads currently running (one normally; tests read it).</summary>
    public bool IsLoading { get; private set; }

    /// <summary>How many times an episode was ready and the story player started on it.</summary>
    public int EpisodesStarted { get; private set; }

    /// <summary>Assets that could not be had this screen, with why.</summary>
    public IReadOnlyList<string> FailedAssets => Fetcher.Failures;

    /// <summary>Requests sent to the content server for pictures and sounds this screen.</summary>
    public int AssetRequests => Fetcher.Requests;

    internal AssetFetcher Fetcher => _fetcher ??= new AssetFetcher(this);

    /// <summary>Keeps the id and switches to the story screen.</summary>
    public static void LoadStory(string storyID)
    {
        StoryManager.storyID = storyID;
        var runtime = GameServices.Runtime;
        if (runtime.HasScene(StoryScreen.SceneName)) runtime.LoadScene(StoryScreen.SceneName);
        else EngineLog.Error("There is no story screen to open.");
    }

    protected override void Start()
    {
        if (GameServices.IsReady)
        {
            var s = GameServices.Services;
            _pictures = new LocalPictures(s.Files, s.Pictures, Utils.QualitySuffix);
            ContentContext.LoadTexture = LoadPicture;
        }
        // The home page's petals and the dressing room's stars do not show over a story.
        if (EffectsController.HasInstance)
        {
            EffectsController.Instance.TogglePetals(false);
            EffectsController.Instance.ToggleStars(false);
        }
        StartRoutine(OpenStory());
    }

    protected override void OnDestroy()
    {
        if (ContentContext.LoadTexture == LoadPicture) ContentContext.LoadTexture = null;
        ReleaseOpeningPictures();
        base.OnDestroy();
    }

    private double Now => Runtime?.Clock.RealTime ?? 0;

    private string Translate(string key, string english) => services.Translate(key, english);

    /// <summary>Opening a story: its record, the release of the previous story, the documents up to the saved episode.</summary>
    private IEnumerator OpenStory()
    {
        if (playFresh) CleanStoryData();
        playFresh = false;
        episodeLoading.JumpProgressTo(0);
        episodeLoading.SetHeaderText(Translate("LoadingStoryAssets", "Loading Story Assets"));
        episodeLoading.Show();
        var start = Now;

        if (!SafeId(storyID))
        {
            Fetcher.Report(storyID, 0, "the story id leaves the cache and was refused");
            ShowLoadError();
            yield break;
        }
        var known = Stories.Get(StoryKey(storyID));
        if (known is null)
        {
            yield return FetchStoryDocument();
            known = Stories.Get(StoryKey(storyID));
            if (known is null) yield break;
        }
        storyData = known;
        GameEventsManager.OnPlayStory?.Invoke(storyID, storyData.GetStoryName(ContentContext.DefaultLanguage, ContentContext.DefaultLanguage));
        storyProgress = PlayerData.GetStoryProgress(storyID);
        ShowLoadingPicture();

        if (!string.IsNullOrEmpty(prevStoryID) && prevStoryID != storyID)
        {
            if (Stories.Get(StoryKey(prevStoryID)) is { } previous)
            {
                ReleaseEpisodesBefore(previous, previous.episodeDatas.Count - 1);
                DestroySounds(previous);
            }
            yield return new WaitForSeconds(0.2f);
        }
        prevStoryID = storyID;
        var target = storyProgress.episodeNum;
        yield return FetchEpisodes(target);
        if (_documentFailed) yield break;

        var elapsed = (float)(Now - start);
        if (target >= 0 && target < storyData.episodeDatas.Count)
        {
            DownloadEpisode(target, OnReady, cleanPrev: true, elapsed);
        }
        else if (target > 0 && target == storyData.allEpisodeIDs.Count)
        {
            // Read to the end of what is out: the end screen, until a new chapter moves the end further.
            episodeLoading.Hide();
            storyPlayer?.ShowStoryEnd();
        }
        else
        {
            ShowLoadError();
            PlayerData.RemoveLastPlayed(storyID);
        }
    }

    private void OnReady()
    {
        episodeLoading.Hide();
        episodeLoading.JumpProgressTo(0);
        // No advertisement rules are loaded in this build, so the story-start placement is never due.
        EngineLog.Debug("Ad not set");
    }

    private void ShowLoadError()
    {
        EngineLog.Error($"The story \"{storyID}\" could not be opened at episode {storyProgress.episodeNum}; see the lines above for why.");
        services.ReportEvent("Error", new Dictionary<string, string> { ["Error"] = "Story Load: " + storyData.ID + ", EP: " + storyProgress.episodeNum });
        services.ShowMessage("Error", "Something went wrong. Please try again later.", "Okay", () => services.LoadHome(Runtime ?? GameServices.Runtime));
    }

    /// <summary>The story's loading picture from the cache, decoded off the frame loop (downloaded first when missing).</summary>
    private void ShowLoadingPicture()
    {
        var path = storyData.assetPath_mobile_loadingScreen;
        if (string.IsNullOrEmpty(path) || !GameServices.IsReady) return;
        Fetcher.LoadTexture(path, p => Utils.GetTextureAtAsync(p, true, texture =>
        {
            if (IsDestroyed) { texture?.Dispose(); return; }
            episodeLoading.SetBackground(texture, owned: true);
        }), 3);
    }

    /// <summary>The player's place in the records a story keeps: the id without the published-edition prefix.</summary>
    internal static string StoryKey(string id) => id.Replace("Live>", "", StringComparison.Ordinal);

    /// <summary>
    /// The story's folder on the content server: the published edition is the id with the "Live>" prefix (put in
    /// front when missing); testers in alpha mode read the working copy under the plain id. (The server serves the
    /// working copy as the published edition when no separate published folder exists.)
    /// </summary>
    internal static string StoryFolder(string id) =>
        IsAlphaMode ? StoryKey(id) : id.StartsWith("Live>", StringComparison.Ordinal) ? id : "Live>" + id;

    /// <summary>An id from outside names one folder: no separators, nothing that climbs out.</summary>
    internal static bool SafeId(string id)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Contains('/') || id.Contains('\\')) return false;
        try { return SafePath.Normalize(id) == id; }
        catch (UnsafePathException) { return false; }
    }

    /// <summary>Whether the persistent folder holds the path (no quality suffix).</summary>
    public bool LocalExists(string path)
    {
        try { return GameServices.Services.Files.Exists(path); }
        catch (UnsafePathException) { return false; }
    }

    /// <summary>Writes a cache file unless one is already there; failures are logged and otherwise ignored.</summary>
    public void StoreToLocal(string path, byte[] bytes)
    {
        try
        {
            if (!LocalExists(path)) GameServices.Services.Files.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            EngineLog.Error("Error: " + e);
        }
    }

    public void PrefetchScene(SceneData scene)
    {
        if (_pictures is null || scene.GetTextureDirectly is not null) return;
        _pictures.Prefetch(scene.background_staticTexture, () => scene.GetTextureDirectly is null, evenIfLoadedBefore: true);
    }

    public void PrefetchPicture(string devicePath) => _pictures?.Prefetch(devicePath, () => true);
}
