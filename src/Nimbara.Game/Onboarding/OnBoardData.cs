using System.Globalization;
using System.Text.Json;

namespace Nimbara;

/// <summary>
/// The first-run introduction as the site describes it: whether it may be shown, the disclaimer, the narrated pages
/// and the category question in each language. Absent fields read as empty, false or null.
/// </summary>
public sealed class OnBoardData
{
#pragma warning disable IDE1006 // the document's field names
    public bool isAllowed;
    public bool disclaimer;
    public bool showChoice;
    public string disclaimerTxt = "";
    public string choiceBg = "";
    public Dictionary<string, TextData> texts = new(StringComparer.Ordinal);
    public string published_at = "";
#pragma warning restore IDE1006

    /// <summary>The language entries the file may hold, by the player's language name.</summary>
    private static readonly IReadOnlyDictionary<string, string> LanguageCodes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Russian"] = "ru", ["German"] = "de", ["Portuguese"] = "pt", ["Spanish"] = "es", ["French"] = "fr",
    };

    /// <summary>The text set of the player's language when it has data, else the English one (possibly empty).</summary>
    public TextData TextsFor(string language)
    {
        if (LanguageCodes.TryGetValue(language, out var code) && texts.TryGetValue(code, out var set) && set.HasData) return set;
        return texts.GetValueOrDefault("en") ?? new TextData();
    }

    /// <summary>
    /// Whether the document is newer than the moment the player last saw it (<paramref name="seenAt"/>; null: never):
    /// without a publication date it counts as new a week after that moment, by the server's clock.
    /// </summary>
    public bool IsNewerThan(DateTime? seenAt, DateTime serverNow)
    {
        if (seenAt is not { } seen) return true;
        if (string.IsNullOrEmpty(published_at)) return serverNow > seen.AddDays(7);
        return ReadUniversal(published_at) is { } published && published > seen;
    }

    /// <summary>A date and time as universal time; null when it cannot be read.</summary>
    public static DateTime? ReadUniversal(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;

    /// <summary>Reads the document; null when it is not a JSON object.</summary>
    public static OnBoardData? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var data = new OnBoardData
            {
                isAllowed = Flag(root, "isAllowed"),
                disclaimer = Flag(root, "disclaimer"),
                showChoice = Flag(root, "showChoice"),
                disclaimerTxt = Str(root, "disclaimerTxt"),
                choiceBg = Str(root, "choiceBg"),
                published_at = Str(root, "published_at"),
            };
            if (root.TryGetProperty("texts", out var texts) && texts.ValueKind == JsonValueKind.Object)
                foreach (var entry in texts.EnumerateObject())
                    if (entry.Value.ValueKind == JsonValueKind.Object) data.texts[entry.Name] = TextData.Read(entry.Value);
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static bool Flag(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && (v.ValueKind == JsonValueKind.True || (v.ValueKind == JsonValueKind.String && v.GetString() == "true"));

    internal static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    internal static IEnumerable<JsonElement> Objects(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object).ToList()
            : [];

    /// <summary>One language's texts: the pages, the category question and its answers, the disclaimer.</summary>
    public sealed class TextData
    {
#pragma warning disable IDE1006 // the document's field names
        public List<DialoguePage> dialogues = [];
        public string categoryTxt = "";
        public List<CategoryData> catOptions = [];
        public string disclaimerTxt = "";
#pragma warning restore IDE1006

        /// <summary>At least one page, or a question with at least one answer.</summary>
        public bool HasData => dialogues.Count > 0 || (categoryTxt.Length > 0 && catOptions.Count > 0);

        internal static TextData Read(JsonElement e) => new()
        {
            dialogues = Objects(e, "dialogues").Select(p => new DialoguePage(Str(p, "txt"), Str(p, "bg"))).ToList(),
            categoryTxt = Str(e, "categoryTxt"),
            catOptions = Objects(e, "catOptions").Select(o => new CategoryData(Str(o, "cat"), Str(o, "story"))).ToList(),
            disclaimerTxt = Str(e, "disclaimerTxt"),
        };
    }
}

/// <summary>A narrated page: its text and the relative path of its picture (may be empty).</summary>
public sealed record DialoguePage(string txt, string bg);

/// <summary>An answer of the category question: the category (its label) and the story it starts.</summary>
public sealed record CategoryData(string cat, string story);
