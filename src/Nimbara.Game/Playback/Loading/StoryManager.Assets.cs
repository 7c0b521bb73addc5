/*
 * Runs the download of one episode as a routine of phases that follow one another: sounds,
 * characters, items, scenes and the opening. Each phase sends its requests through Fetcher and
 * then waits until the shared counters textureLoadRequests or soundLoadRequests are back at zero.
 * The fetcher's callbacks lower the counters, store the result in the story's records and, for
 * most assets, move the loading bar through Step. A failed asset calls back too, so it cannot hold
 * up a phase. The counters belong to the manager, so two runs must not overlap.
 */
using System.Collections;
using Nimbara.Engine;

namespace Nimbara;

// The phases of one episode's download: sounds, characters, items, scenes, then the opening.
public sealed partial class StoryManager
{
    /// <summary>
    /// Three retries after the first try make four attempts; the fetcher waits 0.3 to 0.6 seconds
    /// before each retry.
    /// </summary>
    private const int PictureRetries = 3;

    /// <summary>
    /// Progress cuts the sum at 1, so surplus steps cannot push the bar past its end.
    /// </summary>
    private void Step() => episodeLoading.Progress += progressForEachAsset;

    /// <summary>Downloads what episode <paramref name="episodeIndex"/> needs; <paramref name="OnDone"/> runs when it is ready.</summary>
    public IEnumerator DownloadEpisodeRoutine(int episodeIndex, Action? OnDone)
    {
        textureLoadRequests = 0;
        soundLoadRequests = 0;
        concurrentDownloads = 5;
        // Cleared before the fetch, so a failure left from an earlier run does not end this one.
        _documentFailed = false;
        yield return FetchEpisodes(episodeIndex);
        // This way out does not call OnDone, so a caller must not count on the callback to learn
        // that the run has ended.
        if (_documentFailed || episodeIndex < 0 || episodeIndex >= storyData.episodeDatas.Count) yield break;
        var story = storyData;
        var episode = story.episodeDatas[episodeIndex];

        var small = Utils.IsSmallMemoryDevice;
        var sounds = EpisodeAssets.Sounds(story, episode, small);
        var characters = EpisodeAssets.Characters(episode);
        var items = EpisodeAssets.Items(episode);
        // The asset phases share 0.8 of the bar. With a count of 38 each step is 0.8 / 40 = 0.02;
        // the count is at least 2, so the divisor cannot be zero.
        progressForEachAsset = 0.8f / (EpisodeAssets.Count(story, episode, sounds, characters, items) + 2);

        yield return LoadSounds(story, sounds);
        yield return LoadCharacters(story, characters);

        episodeLoading.SetHeaderText(Translate("LoadingOtherItems", "Loading Other Items"));
        foreach (var item in items)
        {
            // Counted before the call, because a cached picture or a refused path calls back at
            // once, inside LoadTexture. The path handed back is ignored: this phase only has to
            // get the pictures into the cache.
            textureLoadRequests++;
            Fetcher.LoadTexture(StoryItem.ImagePath(storyID, item), _ => { textureLoadRequests--; Step(); }, PictureRetries);
        }
        while (textureLoadRequests > 0) yield return null;

        // An episode loaded before skips its scenes and the opening pause. The earlier phases
        // still run, since loading another episode may have dropped this one's sounds and
        // character pictures.
        if (episode.allAssetsDownloaded)
        {
            yield return DecodeOpeningPictures(episode, episodeIndex);
            OnDone?.Invoke();
            yield break;
        }
        yield return LoadScenes(episode);

        episodeLoading.SetHeaderText(Translate("LoadingOpenStory", "Opening Story"));
        GC.Collect();
        // The pause is measured from before the decoding, so the two overlap: with a pause of 1
        // second and 0.7 seconds of decoding, 0.3 seconds are left to wait.
        var pauseEnds = Now + openingPause;
        yield return DecodeOpeningPictures(episode, episodeIndex);
        if (Now < pauseEnds) yield return new WaitForSecondsRealtime((float)(pauseEnds - Now));
        OnDone?.Invoke();
    }

    /// <summary>While more than <see cref="concurrentDownloads"/> of a kind are in flight, a waiting download holds back.</summary>
    private IEnumerator WaitForPlace(Func<int> inFlight)
    {
        while (inFlight() > concurrentDownloads) yield return null;
    }

    private IEnumerator LoadSounds(StoryData story, List<int> sounds)
    {
        episodeLoading.SetHeaderText(Translate("LoadingSounds", "Loading Sounds"));
        for (var i = 0; i < story.audioClips.Count; i++)
        {
            var sound = story.audioClips[i];
            if (!sounds.Contains(i))
            {
                // Sounds this episode does not use are released, which keeps clips from piling up
                // from one episode to the next.
                sound.audioClip?.Dispose();
                sound.audioClip = null;
                continue;
            }
            // With a limit of 5, a sixth request may still start while five are running; the next
            // one waits until the number is down to five.
            yield return WaitForPlace(() => soundLoadRequests);
            if (string.IsNullOrEmpty(sound.assetPath_audio)) continue;
            if (sound.audioClip is not null)
            {
                // Already decoded for an earlier episode of this story: nothing to fetch.
                Step();
                continue;
            }
            soundLoadRequests++;
            Fetcher.LoadAudio(sound.assetPath_audio, clip =>
            {
                soundLoadRequests--;
                // The download can outlive the manager. The clip then has no owner left to release
                // it, so it is disposed here.
                if (IsDestroyed) { clip?.Dispose(); return; }
                sound.audioClip?.Dispose();
                // The clip is null when the sound could not be had; the bar moves all the same and
                // the next run asks for it again.
                sound.audioClip = clip;
                Step();
            });
        }
        while (soundLoadRequests > 0) yield return null;
    }

    private IEnumerator LoadCharacters(StoryData story, List<int> speakers)
    {
        episodeLoading.SetHeaderText(Translate("LoadingCharacters", "Loading Characters"));
        for (var id = 0; id < story.characterDatas.Count; id++)
        {
            var c = story.characterDatas[id];
            // The main character is loaded even without a line in this episode. Characters who are
            // not used have their wardrobe textures unloaded below.
            var used = c.isMainChar || speakers.Contains(id);
            foreach (var list in new[] { c.DressData, c.BodyTintData, c.FacialExpressionData, c.HairData, c.AccessoriesData })
            {
                // Compares references, so it is true for the body tint list itself and not for
                // another list with equal contents.
                var isBody = list == c.BodyTintData;
                foreach (var entry in list)
                {
                    if (!used)
                    {
                        if (!string.IsNullOrEmpty(entry.makeUpImage)) entry.UnloadTextures();
                        continue;
                    }
                    yield return WaitForPlace(() => textureLoadRequests);
                    LoadPicture(entry, entry.AssetPath_Image);
                    if (!isBody) continue;
                    var faces = c.FacialExpressionNames?.Length ?? 0;
                    // Each body tint has its own faces, matched to the expression names by index.
                    // The shorter side sets the limit: 5 names and 3 connected records load 3
                    // pictures. They are sent without another wait for a place.
                    for (var k = 0; k < faces && k < entry.connectedData.Count; k++)
                        LoadPicture(entry.connectedData[k], entry.connectedData[k].AssetPath_Image);
                }
            }
            // Variants load whether or not the character speaks. They do not move the bar, as
            // EpisodeAssets.Count leaves them out.
            if (c.isSecondaryMain && c.varients is { } variants)
                foreach (var v in variants)
                    foreach (var entry in v.DressData.Concat(v.FacialExpressionData))
                    {
                        if (string.IsNullOrEmpty(entry.AssetPath_Image)) continue;
                        textureLoadRequests++;
                        var target = entry;
                        Fetcher.LoadTexture(entry.AssetPath_Image, p => { textureLoadRequests--; target.makeUpImage = p; }, PictureRetries);
                    }
        }
        while (textureLoadRequests > 0) yield return null;
    }

    /// <summary>One wardrobe picture: an empty path only moves the bar; otherwise the record keeps its path once cached.</summary>
    private void LoadPicture(WardrobePicture entry, string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Step();
            return;
        }
        textureLoadRequests++;
        Fetcher.LoadTexture(path, p =>
        {
            textureLoadRequests--;
            // The path also arrives when the picture could not be had, so a filled makeUpImage
            // does not prove that the file is in the cache.
            entry.makeUpImage = p;
            Step();
        }, PictureRetries);
    }

    private IEnumerator LoadScenes(EpisodeData episode)
    {
        if (!string.IsNullOrEmpty(episode.assetpath_MakeupBG))
        {
            textureLoadRequests++;
            Fetcher.LoadTexture(episode.assetpath_MakeupBG, p => { textureLoadRequests--; episode.makeupBGTexture = p; }, PictureRetries);
        }
        // Taken once whether or not there is a make-up background, whose own callback does not
        // move the bar.
        Step();
        var label = Translate("LoadingScene", "Loading Scene");
        for (var i = 0; i < episode.allSceneData.Count; i++)
        {
            var scene = episode.allSceneData[i];
            episodeLoading.SetHeaderText(label + " " + (i + 1));
            yield return WaitForPlace(() => textureLoadRequests);
            if (string.IsNullOrEmpty(scene.assetpath_staticTexture)) continue;
            textureLoadRequests++;
            Fetcher.LoadTexture(scene.assetpath_staticTexture, p =>
            {
                textureLoadRequests--;
                scene.background_staticTexture = p;
                Step();
            }, PictureRetries);
        }
        // Set once the scenes have been gone through and their requests sent. It makes the next
        // run skip this phase, even if some picture failed.
        episode.allAssetsDownloaded = true;
        while (textureLoadRequests > 0) yield return null;
    }
}
