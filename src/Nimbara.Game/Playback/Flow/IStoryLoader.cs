namespace Nimbara;

/// <summary>
/// The story loader as the story player uses it: the story being played, the download of an episode's document
/// and assets (then the loader starts the player), and the release of the story's data on leaving.
/// </summary>
public interface IStoryLoader
{
    string storyID { get; }
    StoryData storyData { get; }
    /// <summary>Loads episode <paramref name="episodeIndex"/>; <paramref name="onDone"/> runs when it is ready, then the player starts it.</summary>
    void DownloadEpisode(int episodeIndex, Action? onDone, bool cleanPrev, float loadingTimeOffset);
    void CleanStoryData();
    /// <summary>The scene about to be shown: its background may be made ready ahead (nothing by default).</summary>
    void PrefetchScene(SceneData scene) { }
    /// <summary>A wardrobe picture the next entry will show: it may be made ready ahead (nothing by default).</summary>
    void PrefetchPicture(string devicePath) { }
}
