using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>
/// Checks a story library laid out as on the content server (story id + "/Story.txt", story id + "/" + episode
/// id + "/Data.txt", pictures and sounds beside them) for everything the game does not provide for.
/// </summary>
public static class StoryValidator
{
    public const string StoryFile = "Story.txt";
    public const string EpisodeFile = "Data.txt";

    /// <summary>Checks the named stories, or every folder holding a "Story.txt" when none are named.</summary>
    public static ValidationReport Validate(string uploadsRoot, IEnumerable<string>? storyIds)
    {
        var report = new ValidationReport();
        var ids = storyIds?.ToList() is { Count: > 0 } named ? named : DiscoverStories(uploadsRoot);
        foreach (var id in ids)
        {
            report.StoriesChecked++;
            ValidateStory(uploadsRoot, id, report);
        }
        return report;
    }

    /// <summary>The story folders of a library, in name order.</summary>
    public static List<string> DiscoverStories(string uploadsRoot) =>
        Directory.Exists(uploadsRoot)
            ? Directory.EnumerateDirectories(uploadsRoot)
                .Where(d => File.Exists(Path.Combine(d, StoryFile)))
                .Select(Path.GetFileName).OfType<string>()
                .OrderBy(n => n, StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Whether a story or episode identifier can name one folder of the library.</summary>
    internal static bool IsSafeFolderName(string id) =>
        id.Length > 0 && id != "." && id != ".." && id.IndexOfAny(['/', '\\']) < 0 && !id.Any(char.IsControl);

    private static void ValidateStory(string uploadsRoot, string storyId, ValidationReport report)
    {
        var document = storyId + "/" + StoryFile;
        if (!IsSafeFolderName(storyId))
        {
            report.Add(new Finding(document, "$", $"\"{storyId}\" is not a folder name a story can have", Unreadable: true));
            return;
        }
        var storyPath = Path.Combine(uploadsRoot, storyId, StoryFile);
        if (!TryReadText(storyPath, document, report, out var text)) return;

        var findings = new List<Finding>();
        // The picture check needs the device's download record; the validator has none.
        if (!StoryDocuments.TryReadStory(text, document, store: null, serverTime: null, out var story, out var error))
        {
            findings.Add(new Finding(document, error!.Path, error.Reason, Unreadable: true));
            Located(findings, text, report);
            return;
        }
        using var json = JsonDocument.Parse(text, StoryDocuments.Options);
        var assets = new AssetCheck(uploadsRoot, storyId);
        var story_ = new StoryChecks(story, json.RootElement, storyId, document, assets, findings);
        story_.Check();
        Located(findings, text, report);

        for (var n = 0; n < story.allEpisodeIDs.Count; n++)
        {
            var episodeId = story.allEpisodeIDs[n];
            if (!IsSafeFolderName(episodeId)) continue; // reported with the story
            if (story.allEpisodeIDs.IndexOf(episodeId) != n) continue; // a repeat, reported with the story
            report.EpisodesChecked++;
            ValidateEpisode(uploadsRoot, story, storyId, n, assets, report);
        }
    }

    private static void ValidateEpisode(string uploadsRoot, StoryData story, string storyId, int episodeNum, AssetCheck assets, ValidationReport report)
    {
        var episodeId = story.allEpisodeIDs[episodeNum];
        var document = storyId + "/" + episodeId + "/" + EpisodeFile;
        if (!TryReadText(Path.Combine(uploadsRoot, storyId, episodeId, EpisodeFile), document, report, out var text)) return;
        var findings = new List<Finding>();
        if (!StoryDocuments.TryReadEpisode(text, document, out var episode, out var error))
        {
            var reason = error!.Decision is { Length: > 0 } d ? $"decision \"{d}\": {error.Reason}" : error.Reason;
            findings.Add(new Finding(document, error.Path, reason + "; the game refuses the whole episode", Unreadable: true));
        }
        else
        {
            using var json = JsonDocument.Parse(text, StoryDocuments.Options);
            new EpisodeChecks(story, episode, episodeId, json.RootElement, document, assets, findings).Check();
        }
        Located(findings, text, report);
    }

    private static bool TryReadText(string path, string document, ValidationReport report, out string text)
    {
        if (DocumentFiles.TryReadText(path, out text, out var problem)) return true;
        report.Add(new Finding(document, "$", problem, Unreadable: true));
        return false;
    }

    /// <summary>Adds the findings of one document with the line of each path.</summary>
    private static void Located(List<Finding> findings, string text, ValidationReport report)
    {
        if (findings.Count == 0) return;
        var lines = new JsonLineMap(text);
        report.AddRange(findings.Select(f => f with { Line = lines.LineOf(f.Path) }));
    }
}

/// <summary>Whether the files a document names are in the story's folder.</summary>
internal sealed class AssetCheck(string uploadsRoot, string storyId)
{
    public static readonly string[] QualitySuffixes = ["_low", "_mid"];

    public string StoryId => storyId;

    /// <summary>
    /// Null when the asset is fine; otherwise why not. Pictures must exist in both qualities, the suffix put
    /// before the last "." of the path, as the game asks for them.
    /// </summary>
    public string? Problem(string assetPath, bool picture)
    {
        if (AssetPaths.Normalize(assetPath) is not { } normal) return $"\"{assetPath}\" leaves the story folder";
        if (!normal.StartsWith(storyId + "/", StringComparison.Ordinal))
            return $"\"{assetPath}\" lies outside the story folder \"{storyId}/\"";
        if (!picture) return File.Exists(Path.Combine(uploadsRoot, normal)) ? null : $"the sound \"{assetPath}\" is missing";
        var missing = QualitySuffixes.Select(s => Suffixed(normal, s)).Where(p => !File.Exists(Path.Combine(uploadsRoot, p))).ToList();
        return missing.Count == 0 ? null : $"the picture \"{assetPath}\" is missing ({string.Join(", ", missing.Select(m => "\"" + m + "\""))} not found)";
    }

    private static string Suffixed(string path, string suffix)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path + suffix : path[..dot] + suffix + path[dot..];
    }
}
