namespace Nimbara;

/// <summary>
/// The stories known to the game, by identifier. A story document that does not read is reported and left out;
/// every story that did read stays, and a story already known keeps its record when its new document fails.
/// </summary>
public sealed class StoryLibrary
{
    private readonly Dictionary<string, StoryData> _stories = [];
    private readonly List<string> _order = [];
    private readonly List<ContentError> _errors = [];

    public IReadOnlyList<ContentError> Errors => _errors;
    public int Count => _stories.Count;

    /// <summary>The stories in the order they were first added.</summary>
    public IEnumerable<StoryData> Stories => _order.Select(id => _stories[id]);

    public StoryData? Get(string storyId) => _stories.GetValueOrDefault(storyId);

    /// <summary>Reads and adds (or replaces) a story; false with an entry in <see cref="Errors"/> when it does not read.</summary>
    public bool AddStory(string storyId, string text)
    {
        if (!StoryDocuments.TryReadStory(text, StoryDocuments.StoryDocumentName(storyId), out var story, out var error))
        {
            _errors.Add(error!);
            return false;
        }
        if (!_stories.ContainsKey(storyId)) _order.Add(storyId);
        _stories[storyId] = story;
        return true;
    }

    /// <summary>
    /// Reads episode <paramref name="episodeNum"/> of a known story and puts it in the story's episodes;
    /// false (the story unchanged) when the story is unknown, the number is outside its list, or the document fails.
    /// </summary>
    public bool AddEpisode(string storyId, int episodeNum, string text)
    {
        var story = Get(storyId);
        if (story is null || episodeNum < 0 || episodeNum >= story.allEpisodeIDs.Count)
        {
            _errors.Add(new ContentError(StoryDocuments.StoryDocumentName(storyId), "$.allEpisodeIDs",
                story is null ? "the story is not known" : $"there is no episode {episodeNum}"));
            return false;
        }
        var name = StoryDocuments.EpisodeDocumentName(storyId, story.allEpisodeIDs[episodeNum]);
        if (!StoryDocuments.TryReadEpisode(text, name, out var episode, out var error))
        {
            _errors.Add(error!);
            return false;
        }
        story.SetEpisode(episodeNum, episode);
        return true;
    }
}
