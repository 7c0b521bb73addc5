namespace Nimbara.APIData;

/// <summary>
/// Where a player stands in a story, as the game reports it to the backend: the story, the episode, scene and entry
/// (0-based) with the episode's and scene's names (empty when the episode is not loaded), and, when the report follows
/// an answered decision, its question and the chosen answer's text.
/// </summary>
public sealed record ReadingPosition(
    string StoryId,
    string StoryName,
    int Episode,
    string EpisodeName,
    int Scene,
    string SceneName,
    int Dialogue,
    string Question = "",
    string Answer = "")
{
    /// <summary>The question and answer travel only together, and only when both are there.</summary>
    public bool HasDecision => !string.IsNullOrEmpty(Question) && !string.IsNullOrEmpty(Answer);
}
