using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>
/// The story lists the home page shows ("api/getStoryLists.json" of a content folder): every listed story must be
/// in the library, and the languages it is offered in must be languages it is written in. A list names a language by
/// its code ("en"), as the backend documents it; a language name ("English") is also understood.
/// </summary>
public static class StoryListChecks
{
    public const string Document = "api/getStoryLists.json";

    /// <summary>Adds the findings of the lists under <paramref name="contentRoot"/>; nothing when there are no lists.</summary>
    public static void Check(string contentRoot, string uploadsRoot, ValidationReport report)
    {
        var path = Path.Combine(contentRoot, Document);
        if (!File.Exists(path)) return;
        var findings = new List<Finding>();
        if (!DocumentFiles.TryReadText(path, out var text, out var problem))
        {
            report.Add(new Finding(Document, "$", problem, Unreadable: true));
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, StoryDocuments.Options);
            CheckLists(doc.RootElement, uploadsRoot, findings);
        }
        catch (JsonException e)
        {
            findings.Add(new Finding(Document, "$", "not valid JSON: " + e.Message, Unreadable: true));
        }
        catch (InvalidOperationException e)
        {
            // A member of the wrong kind (an object where a list belongs and the like).
            findings.Add(new Finding(Document, "$", "the lists are not laid out as the game reads them: " + e.Message, Unreadable: true));
        }
        var lines = new JsonLineMap(text);
        report.AddRange(findings.Select(f => f with { Line = lines.LineOf(f.Path) }));
    }

    private static void CheckLists(JsonElement root, string uploadsRoot, List<Finding> findings)
    {
        if (!root.TryGetProperty("lists", out var lists) || lists.ValueKind != JsonValueKind.Array)
        {
            findings.Add(new Finding(Document, "$.lists", "there is no \"lists\" array: the home page gets no stories", Unreadable: true));
            return;
        }
        var languages = new Dictionary<string, List<string>?>(StringComparer.Ordinal);
        var l = 0;
        foreach (var list in lists.EnumerateArray())
        {
            var s = 0;
            if (list.TryGetProperty("stories", out var stories) && stories.ValueKind == JsonValueKind.Array)
                foreach (var story in stories.EnumerateArray())
                {
                    CheckStory(story, $"$.lists[{l}].stories[{s}]", uploadsRoot, languages, findings);
                    s++;
                }
            l++;
        }
    }

    private static void CheckStory(JsonElement item, string at, string uploadsRoot, Dictionary<string, List<string>?> languages, List<Finding> findings)
    {
        var id = item.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString()! : "";
        if (!languages.TryGetValue(id, out var written))
        {
            written = WrittenIn(uploadsRoot, id);
            languages[id] = written;
            if (written is null) findings.Add(new Finding(Document, at + ".id", $"the listed story \"{id}\" is not in the library (no readable \"{id}/{StoryValidator.StoryFile}\")"));
        }
        if (written is null || !item.TryGetProperty("lang", out var lang) || lang.ValueKind != JsonValueKind.Array) return;
        var i = 0;
        foreach (var name in lang.EnumerateArray())
        {
            var language = name.ValueKind == JsonValueKind.String ? name.GetString()! : name.GetRawText();
            if (!written.Contains(LanguageName(language)))
                findings.Add(new Finding(Document, $"{at}.lang[{i}]", $"the story \"{id}\" is offered in \"{language}\" but is not written in it"));
            i++;
        }
    }

    /// <summary>The game's language codes and the names story documents use for them.</summary>
    private static readonly Dictionary<string, string> NamesByCode = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["ru"] = "Russian", ["de"] = "German", ["pt"] = "Portuguese",
        ["es"] = "Spanish", ["fr"] = "French", ["ar"] = "Arabic",
    };

    private static string LanguageName(string language) => NamesByCode.GetValueOrDefault(language, language);

    /// <summary>The languages a story's document says it is written in; null when the story cannot be read.</summary>
    private static List<string>? WrittenIn(string uploadsRoot, string id)
    {
        if (!StoryValidator.IsSafeFolderName(id)) return null;
        var path = Path.Combine(uploadsRoot, id, StoryValidator.StoryFile);
        return DocumentFiles.TryReadText(path, out var text, out _)
               && StoryDocuments.TryReadStory(text, id + "/" + StoryValidator.StoryFile, null, null, out var story, out _) && story.ID.Length > 0
            ? story.Language : null;
    }
}
