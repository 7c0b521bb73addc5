using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

// Story and episode documents, the download of one episode, the paid answers, and releasing memory.
public sealed partial class StoryManager
{
    /// <summary>A document from the content server with up to <paramref name="retries"/> more attempts; null when it never came.</summary>
    private void GetText(string url, int retries, Action<string?> onDone)
    {
        if (APIManager.Instance is { IsDestroyed: false } api)
        {
            api.SendGetRequest(url, text => onDone(text), _ => onDone(null), retries, sendVersion: false);
            return;
        }
        GameServices.Services.Http.Send(HttpRequest.Get(url), response =>
        {
            if (response.IsSuccess) onDone(response.Text);
            else if (retries > 0 && !IsDestroyed) StartRoutine(RetryText(url, retries - 1, onDone));
            else onDone(null);
        });
    }

    private IEnumerator RetryText(string url, int retries, Action<string?> onDone)
    {
        yield return new WaitForSecondsRealtime(1f + (float)Random.Shared.NextDouble());
        GetText(url, retries, onDone);
    }

    /// <summary>A story the application did not know yet: its document is fetched and added to the table.</summary>
    private IEnumerator FetchStoryDocument()
    {
        string? text = null;
        var answered = false;
        GetText(AssetFetcher.ContentUrl(StoryDocuments.StoryDocumentName(StoryFolder(storyID))), 3, t => { text = t; answered = true; });
        while (!answered) yield return null;
        if (text is null || !Stories.AddStory(StoryKey(storyID), text))
        {
            Fetcher.Report(StoryDocuments.StoryDocumentName(StoryFolder(storyID)), 0, text is null ? "not obtainable" : "does not read");
            ShowLoadError();
        }
    }

    /// <summary>
    /// Makes sure episode records exist up to <paramref name="target"/>: earlier episodes never downloaded become empty
    /// records with their identifiers, and the target episode's document is always fetched again.
    /// </summary>
    private IEnumerator FetchEpisodes(int target)
    {
        var ids = storyData.allEpisodeIDs;
        var step = ids.Count == 0 ? 0f : 0.2f / ids.Count;
        storyData.episodeDatas ??= [];
        for (var i = 0; i <= target && i < ids.Count; i++)
        {
            var id = ids[i];
            var held = storyData.episodeDatas.FindIndex(e => e.ID == id);
            if (held >= 0 && i != target)
            {
                episodeLoading.Progress += step;
                continue;
            }
            if (i < target)
            {
                storyData.episodeDatas.Add(new EpisodeData { ID = id });
                continue;
            }
            if (!SafeId(id))
            {
                Fetcher.Report(id, 0, "the episode id leaves the cache and was refused");
                FailDocument();
                yield break;
            }
            string? text = null;
            var answered = false;
            var name = StoryDocuments.EpisodeDocumentName(StoryFolder(storyID), id);
            GetText(AssetFetcher.ContentUrl(name), 3, t => { text = t; answered = true; });
            while (!answered) yield return null;
            EpisodeData? episode = null;
            ContentError? error = null;
            if (text is null || !StoryDocuments.TryReadEpisode(text, name, out episode, out error))
            {
                Fetcher.Report(name, 0, text is null ? "not obtainable" : "does not read: " + error?.Message);
                FailDocument();
                yield break;
            }
            episode.ID = id;
            held = storyData.episodeDatas.FindIndex(e => e.ID == id);
            if (held >= 0) storyData.episodeDatas[held] = episode;
            else storyData.episodeDatas.Add(episode);
            episodeLoading.Progress += step;
        }
    }

    private void FailDocument()
    {
        _documentFailed = true;
        ShowLoadError();
    }

    /// <summary>Downloads one episode and starts the story player; <paramref name="OnDone"/> runs first when it is ready.</summary>
    public void DownloadEpisode(int episodeIndex, Action? OnDone, bool cleanPrev, float loadingTimeOffset)
    {
        if (IsLoading)
        {
            // Two downloads at once would share the request counters and start the player twice.
            EngineLog.Warning($"Episode {episodeIndex} was asked for while another episode is loading; the request is ignored.");
            return;
        }
        var start = Now;
        episodeLoading.Show();
        if (cleanPrev) ReleaseEpisodesBefore(storyData, episodeIndex);
        episodeLoading.JumpProgressTo(0.2f);
        episodeLoading.SetHeaderText(Translate("LoadingEpData", "Loading Episode Data"));
        IsLoading = true;
        StartRoutine(DownloadThenStart(episodeIndex, OnDone, start, loadingTimeOffset));
        FetchPaidOptions(episodeIndex);
    }

    private IEnumerator DownloadThenStart(int episodeIndex, Action? onDone, double start, float offset)
    {
        var finished = false;
        yield return DownloadEpisodeRoutine(episodeIndex, () => finished = true);
        IsLoading = false;
        if (!finished) yield break;
        onDone?.Invoke();
        episodeLoading.Hide();
        storyPlayer?.StartStory();
        EpisodesStarted++;
        var seconds = Now - start + offset;
        services.ReportEvent("LOADING_TIME_EP", new Dictionary<string, string>
        {
            ["time"] = seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            ["storyID"] = storyID,
        });
        APIManager.Instance?.LogLoadingTime(LoadingType.STORY, seconds, storyID, episodeIndex, null);
    }

    /// <summary>The answers already paid for in this episode, for the decision panel.</summary>
    private void FetchPaidOptions(int episodeIndex)
    {
        PlayerData.PaidOptions ??= [];
        PlayerData.PaidOptions.Clear();
        // Answers paid for and not yet acknowledged by the backend count as paid while they wait.
        PlayerData.PaidOptions.AddRange(PendingPaidAnswers.KeysFor(storyID));
        APIManager.Instance?.GetPurchasedOptions(storyID, episodeIndex, text =>
        {
            if (string.IsNullOrEmpty(text)) return;
            PlayerData.PaidOptions ??= [];
            PlayerData.PaidOptions.AddRange(text.Split(','));
        });
    }

    /// <summary>Destroys the scene pictures of every episode before <paramref name="index"/>; records and cache files stay.</summary>
    private static void ReleaseEpisodesBefore(StoryData story, int index)
    {
        for (var i = 0; i < index && i < story.episodeDatas.Count; i++)
            foreach (var scene in story.episodeDatas[i].allSceneData)
            {
                scene.UnloadTextures();
                Dispose(ref scene.background_spriteSheet);
                foreach (var line in scene.allDialogueData) Dispose(ref line.SpriteAnimsChar);
                foreach (var decision in scene.allDMQs) Dispose(ref decision.SpriteAnimsChar);
            }
    }

    private static void Dispose(ref IDisposable? texture)
    {
        texture?.Dispose();
        texture = null;
    }

    private static void DestroySounds(StoryData story)
    {
        foreach (var sound in story.audioClips)
        {
            sound.audioClip?.Dispose();
            sound.audioClip = null;
        }
    }

    /// <summary>Releases everything loaded for the open story: episodes, wardrobe pictures and sounds.</summary>
    public void CleanStoryData()
    {
        playFresh = false;
        var story = storyData;
        if (story.episodeDatas is null) return;
        ReleaseEpisodesBefore(story, story.episodeDatas.Count);
        foreach (var episode in story.episodeDatas) episode.UnloadTextures();
        story.episodeDatas.Clear();
        foreach (var c in story.characterDatas)
            foreach (var list in new[] { c.BodyTintData, c.DressData, c.HairData, c.AccessoriesData })
                foreach (var item in list) item.UnloadTextures();
        DestroySounds(story);
    }
}
