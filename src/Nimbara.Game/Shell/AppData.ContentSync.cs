using System.Collections;
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

// The content sync: the story lists, every listed story document in parallel, and their home and loading pictures.
public sealed partial class AppData
{
    public const string NoStoriesTitle = "Error";
    public const string NoStoriesText = "Something went wrong.\nPlease try again later.";

    /// <summary>The share of the progress bar the story documents fill, after the lists.</summary>
    private const float StoriesShare = 0.8f;

    private bool _syncRunning;

    /// <summary>How many times the content sync has started (a Retry starts it again).</summary>
    public int SyncsStarted { get; private set; }

    /// <summary>
    /// Fetches the story lists and every listed story, then opens the home page and calls <paramref name="OnDone"/>.
    /// Lists that fail or hold nothing, and a sync that ends without a story, offer "Retry". A sync asked for while
    /// one runs does nothing, so a Retry pressed twice runs one sync.
    /// </summary>
    public void DownloadStories(Action? OnDone)
    {
        if (_syncRunning) return;
        _syncRunning = true;
        SyncsStarted++;
        StartRoutine(SyncStories(OnDone));
    }

    /// <summary>The lists asked for ahead of the sync, while start-up waits for the settings; the first sync takes them.</summary>
    private ListsAnswer? _prefetchedLists;

    /// <summary>One answer to the story lists: the lists, or null when the request failed.</summary>
    private sealed class ListsAnswer
    {
        public bool Answered;
        public StoryLists? Lists;
    }

    /// <summary>Asks for the story lists now; the content sync that starts next uses this answer in place of its own request.</summary>
    private void PrefetchLists()
    {
        if (_prefetchedLists is not null) return;
        _prefetchedLists = RequestLists();
    }

    private static ListsAnswer RequestLists()
    {
        var answer = new ListsAnswer();
        if (APIManager.Instance is { IsDestroyed: false } api)
            api.GetLists(r => { answer.Lists = r; answer.Answered = true; }, () => answer.Answered = true);
        else answer.Answered = true;
        return answer;
    }

    private IEnumerator SyncStories(Action? onDone)
    {
        // A retry asks afresh; the first sync takes the answer asked for during start-up.
        var answer = _prefetchedLists ?? RequestLists();
        _prefetchedLists = null;
        while (!answer.Answered) yield return EndOfFrame;
        var lists = answer.Lists;
        if (lists is not null) GameEventsManager.Raise(GameEventsManager.OnStoriesLoaded);
        else
        {
            EngineLog.Warning("Story loading error!");
            GameEventsManager.Raise(GameEventsManager.OnStoriesLoadError);
        }
        if (lists is not { lists.Count: > 0 })
        {
            OfferRetry(onDone);
            yield break;
        }

        storyLists = lists;
        SetProgress(0.2f);
        ApplyLimitedStoryFilter();
        var ids = ListedStoryIds();
        var pending = ids.Count;
        var step = ids.Count == 0 ? 0f : StoriesShare / ids.Count;
        foreach (var id in ids)
            StartDownloadStory(id + "/Story.txt", () =>
            {
                pending--;
                SetProgress(Progress + step);
            }, 1);
        while (pending > 0) yield return EndOfFrame;
        yield return new WaitForSeconds(0.3f);

        if (allStories.Count == 0)
        {
            EngineLog.Warning("No stories");
            OfferRetry(onDone);
            yield break;
        }
        _syncRunning = false;
        allLoadingDone = true;
        if (!showOnBoarding) OpenHome();
        GameEventsManager.Raise(GameEventsManager.OnHomePage);
        onDone?.Invoke();
    }

    /// <summary>Every listed story once, in list order, as its published edition.</summary>
    private List<string> ListedStoryIds()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ids = new List<string>();
        foreach (var list in storyLists.lists ?? [])
            foreach (var item in list?.stories ?? [])
            {
                if (item is null || string.IsNullOrEmpty(item.id)) continue;
                var id = LiveId(item.id);
                if (seen.Add(id)) ids.Add(id);
            }
        return ids;
    }

    /// <summary>The only way on from here is to try again: the box has no close button.</summary>
    private void OfferRetry(Action? onDone)
    {
        _syncRunning = false;
        GenericPopup.Show(NoStoriesTitle, NoStoriesText, "Retry", () => DownloadStories(onDone), HideCloseBtn: true);
    }

    /// <summary>
    /// One story document, tried <paramref name="retries"/> more times when it cannot be had; a live story is kept
    /// with its pictures made ready. <paramref name="OnDone"/> runs once whatever happens.
    /// </summary>
    public void StartDownloadStory(string path, Action OnDone, int retries)
    {
        string url;
        try { url = AssetFetcher.ContentUrl(path); }
        catch (Exception e) when (e is UnsafePathException or ArgumentException)
        {
            EngineLog.Warning($"The listed story \"{path}\" leaves the content folder and was refused.");
            Failed();
            return;
        }
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            Failed();
            return;
        }
        api.GetRequest(url, text => StartRoutine(KeepStory(path, text, OnDone)), _ =>
        {
            if (retries > 0 && !IsDestroyed) StartDownloadStory(path, OnDone, retries - 1);
            else Failed();
        }, sendVersion: false);

        void Failed()
        {
            OnDone();
            GameEventsManager.Raise(GameEventsManager.OnStoryLoadError, path);
        }
    }

    private IEnumerator KeepStory(string path, string text, Action onDone)
    {
        if (!StoryDocuments.TryReadStory(text, path, out var story, out var error))
        {
            EngineLog.Warning($"The story document {error?.Message ?? path} was skipped.");
            onDone();
            GameEventsManager.Raise(GameEventsManager.OnStoryLoadError, path);
            yield break;
        }
        if (!story.isLive)
        {
            onDone();
            yield break;
        }
        // Both pictures download side by side; the story counts as done when both have ended.
        var pictures = 0;
        if (story.assetPath_mobile_homeScreen.Length > 0
            && (story.HomeThumbnailUpdated || !Utils.HasUrl(story.assetPath_mobile_homeScreen, true)))
        {
            pictures++;
            LoadTexture(story.assetPath_mobile_homeScreen, stored =>
            {
                if (stored) Store.SetString(StoryData.HomeThumbKeyPrefix + story.ID, Stamp(withOffset: true));
                pictures--;
            }, story.HomeThumbnailUpdated, 3);
        }
        if (story.assetPath_mobile_loadingScreen.Length > 0
            && (story.LoadingImageUpdated || !Utils.HasUrl(story.assetPath_mobile_loadingScreen, true)))
        {
            EngineLog.Debug("getting new copy of loaindg");
            pictures++;
            LoadTexture(story.assetPath_mobile_loadingScreen, stored =>
            {
                if (stored) Store.SetString(StoryData.LoadingKeyPrefix + story.ID, Stamp(withOffset: false));
                pictures--;
            }, story.LoadingImageUpdated, 3);
        }
        while (pictures > 0) yield return EndOfFrame;
        UpdateStoryData(story.ID, story);
        // The story screen opens it from here without fetching the document again.
        StoryManager.Stories.AddStory(StoryKey(story.ID), text);
        onDone();
    }

    /// <summary>The server time as the picture stamps are written.</summary>
    private string Stamp(bool withOffset) =>
        ServerTime.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture) + (withOffset ? "+00:00" : "");

    /// <summary>
    /// Downloads a picture in the device's quality into the cache (again when <paramref name="forceReload"/>),
    /// retrying at once while <paramref name="retries"/> last. <paramref name="OnDone"/> gets whether a picture that
    /// decodes was stored: only then is it fresh, so a failed or broken download is fetched again next time.
    /// </summary>
    public void LoadTexture(string path, Action<bool> OnDone, bool forceReload, int retries)
    {
        var suffixed = Utils.WithQualitySuffix(path);
        string url;
        try { url = AssetFetcher.ContentUrl(suffixed); }
        catch (Exception e) when (e is UnsafePathException or ArgumentException)
        {
            EngineLog.Warning($"The story picture \"{path}\" leaves the cache and was refused.");
            OnDone(false);
            return;
        }
        if (!forceReload && Utils.HasUrl(suffixed, false))
        {
            OnDone(true);
            return;
        }
        var services = GameServices.Services;
        services.Http.Send(HttpRequest.Get(url), response =>
        {
            if (IsDestroyed) return;
            if (!response.IsSuccess || !PictureCheck.IsComplete(response.Bytes))
            {
                Retry();
                return;
            }
            var bytes = response.Bytes;
            var runtime = Runtime!;
            // Checked off the frame loop, without keeping its pixels: the screens decode it when they show it.
            Task.Run(() =>
            {
                bool decodes;
                try { decodes = services.Pictures.IsPicture(bytes); }
                catch (Exception) { decodes = false; }
                runtime.Post(() =>
                {
                    if (IsDestroyed) return;
                    if (!decodes) { Retry(); return; }
                    try { Utils.StoreToLocal(suffixed, bytes); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
                    {
                        EngineLog.Error($"The story picture \"{suffixed}\" could not be stored: {e.Message}");
                        OnDone(false);
                        return;
                    }
                    OnDone(true);
                });
            });
        });

        void Retry()
        {
            if (retries > 0) LoadTexture(path, OnDone, forceReload, retries - 1);
            else OnDone(false);
        }
    }
}
