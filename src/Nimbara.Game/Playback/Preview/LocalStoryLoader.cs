using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// Loads a story straight from a content folder's uploads (no server, no cache): the story and episode documents,
/// the pictures read in place through the file store, and the sounds decoded before play starts. Used by the
/// author's preview and the headless player; the story screen's downloading loader takes its place in the game.
/// </summary>
public sealed class LocalStoryLoader : Component, IStoryLoader
{
    private IFileStore _files = null!;
    private IAudioService? _audio;
    private int _pendingSounds;

    public string storyID { get; private set; } = "";
    public StoryData storyData { get; private set; } = new();

    /// <summary>The story player started after each episode is ready.</summary>
    public StoryPlayer? player;

    /// <summary>Where pictures are read; lets a scene's background be decoded ahead.</summary>
    public LocalPictures? pictures;

    /// <summary>Why the story could not be loaded (null while it loads fine).</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Reads the story document from <paramref name="uploads"/> (the folder holding one folder per story).
    /// False, with <see cref="Error"/> set, when it is missing or does not read.
    /// </summary>
    public bool Open(IFileStore uploads, IAudioService? audio, string id)
    {
        _files = uploads;
        _audio = audio;
        storyID = id;
        var name = StoryDocuments.StoryDocumentName(id);
        if (ReadDocument(name) is not { } text) return false;
        if (!StoryDocuments.TryReadStory(text, name, out var story, out var error)) return Fail(error?.Message ?? "unreadable story document");
        if (string.IsNullOrEmpty(story.ID)) return Fail($"The story document \"{name}\" has no \"ID\".");
        if (story.allEpisodeIDs.Count == 0) return Fail($"The story \"{id}\" lists no episodes.");
        storyData = story;
        foreach (var c in story.characterDatas) PointAtFiles(c);
        return true;
    }

    /// <summary>
    /// A document's text; null (with <see cref="Error"/> set) when it is missing, unreadable, outside the folder, not
    /// valid UTF-8, or (on disk) not a regular file or too large, as the story tools read documents.
    /// </summary>
    private string? ReadDocument(string name)
    {
        try
        {
            if (_files is DiskFileStore)
                return DocumentFiles.TryReadText(SafePath.Combine(_files.RootPath, name), out var text, out var problem)
                    ? text : Refused(name, problem);
            if (!_files.Exists(name)) return Refused(name, "the document is missing");
            var bytes = _files.ReadAllBytes(name);
            if (bytes.LongLength > DocumentFiles.MaxBytes) return Refused(name, $"the document is larger than {DocumentFiles.MaxBytes / (1024 * 1024)} MB");
            return DocumentFiles.TryDecode(bytes, out var decoded, out var notText) ? decoded : Refused(name, notText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            return Refused(name, "the document could not be read: " + e.Message);
        }
    }

    private string? Refused(string name, string problem)
    {
        Fail($"The document \"{name}\" cannot be read: {problem}.");
        return null;
    }

    private bool Fail(string message)
    {
        Error = message;
        EngineLog.Warning(message);
        return false;
    }

    /// <summary>Reads episode <paramref name="episodeIndex"/> (placeholders stand in for earlier ones); false when it does not read.</summary>
    public bool ReadEpisode(int episodeIndex)
    {
        var story = storyData;
        if (episodeIndex < 0 || episodeIndex >= story.allEpisodeIDs.Count) return Fail($"The story \"{storyID}\" has no episode {episodeIndex}.");
        while (story.episodeDatas.Count <= episodeIndex)
            story.episodeDatas.Add(new EpisodeData { ID = story.allEpisodeIDs[story.episodeDatas.Count] });
        if (story.episodeDatas[episodeIndex].allSceneData.Count > 0) return true;
        var name = StoryDocuments.EpisodeDocumentName(storyID, story.allEpisodeIDs[episodeIndex]);
        if (ReadDocument(name) is not { } text) return false;
        // An episode without scenes reads; the player passes it (see CanStartAt for the preview's own check).
        if (!StoryDocuments.TryReadEpisode(text, name, out var episode, out var error)) return Fail(error?.Message ?? "unreadable episode");
        episode.ID = story.allEpisodeIDs[episodeIndex];
        episode.makeupBGTexture = episode.assetpath_MakeupBG;
        foreach (var scene in episode.allSceneData) scene.background_staticTexture = scene.assetpath_staticTexture;
        story.episodeDatas[episodeIndex] = episode;
        return true;
    }

    /// <summary>
    /// Whether the preview can open at episode <paramref name="episodeIndex"/>: it reads and has scenes to show (an
    /// empty episode later in the story is passed by the player, but one to open on shows nothing at all).
    /// </summary>
    public bool CanStartAt(int episodeIndex)
    {
        if (!ReadEpisode(episodeIndex)) return false;
        if (storyData.episodeDatas[episodeIndex].allSceneData.Count > 0) return true;
        return Fail($"The episode document \"{StoryDocuments.EpisodeDocumentName(storyID, storyData.allEpisodeIDs[episodeIndex])}\" has no scenes.");
    }

    /// <summary>Pictures are read where they lie: each record's device path is its asset path.</summary>
    private static void PointAtFiles(CharacterData c)
    {
        foreach (var list in new[] { c.DressData, c.BodyTintData, c.FacialExpressionData, c.HairData, c.AccessoriesData })
            foreach (var item in list) PointAtFiles(item);
        foreach (var v in c.varients ?? [])
        {
            foreach (var item in v.DressData) PointAtFiles(item);
            foreach (var item in v.FacialExpressionData) PointAtFiles(item);
        }
    }

    private static void PointAtFiles(MakeUpData item)
    {
        item.makeUpImage = item.AssetPath_Image;
        foreach (var face in item.connectedData) face.makeUpImage = face.AssetPath_Image;
    }

    public void DownloadEpisode(int episodeIndex, Action? onDone, bool cleanPrev, float loadingTimeOffset)
    {
        if (!ReadEpisode(episodeIndex))
        {
            // The reader is told and taken on; a screen that waits for an episode that never comes stays black.
            if (player is not null) player.EpisodeCannotBePlayed(Error ?? "it does not read");
            else EngineLog.Error($"Episode {episodeIndex} of \"{storyID}\" cannot be played: {Error}");
            return;
        }
        if (cleanPrev) ReleaseEpisodesBefore(episodeIndex);
        StartRoutine(LoadSoundsThenStart(onDone));
    }

    private IEnumerator LoadSoundsThenStart(Action? onDone)
    {
        if (_audio is not null)
        {
            foreach (var sound in storyData.audioClips)
            {
                if (sound.audioClip is not null || string.IsNullOrEmpty(sound.assetPath_audio)) continue;
                byte[] bytes;
                try
                {
                    if (!_files.Exists(sound.assetPath_audio)) continue;
                    bytes = _files.ReadAllBytes(sound.assetPath_audio);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
                {
                    EngineLog.Warning($"The sound \"{sound.assetPath_audio}\" could not be read: {e.Message}");
                    continue;
                }
                _pendingSounds++;
                var target = sound;
                _audio.DecodeAsync(bytes, sound.assetPath_audio, clip =>
                {
                    target.audioClip = clip;
                    _pendingSounds--;
                });
            }
            while (_pendingSounds > 0) yield return null;
        }
        onDone?.Invoke();
        player?.StartStory();
    }

    private void ReleaseEpisodesBefore(int index)
    {
        for (var i = 0; i < index && i < storyData.episodeDatas.Count; i++)
            foreach (var scene in storyData.episodeDatas[i].allSceneData) scene.UnloadTextures();
    }

    public void PrefetchScene(SceneData scene)
    {
        if (pictures is null || scene.GetTextureDirectly is not null) return;
        pictures.Prefetch(scene.background_staticTexture, () => scene.GetTextureDirectly is null, evenIfLoadedBefore: true);
    }

    public void PrefetchPicture(string devicePath) => pictures?.Prefetch(devicePath, () => true);

    public void CleanStoryData()
    {
        foreach (var episode in storyData.episodeDatas)
        {
            foreach (var scene in episode.allSceneData) scene.UnloadTextures();
            episode.UnloadTextures();
        }
        foreach (var c in storyData.characterDatas)
            foreach (var list in new[] { c.DressData, c.BodyTintData, c.FacialExpressionData, c.HairData, c.AccessoriesData })
                foreach (var item in list) item.UnloadTextures();
        foreach (var sound in storyData.audioClips)
        {
            sound.audioClip?.Dispose();
            sound.audioClip = null;
        }
    }
}
