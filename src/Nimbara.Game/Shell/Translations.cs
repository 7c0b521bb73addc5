using System.Text;
using System.Text.Json;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The interface texts of the game in every language, as the backend publishes them in "locale.json": a table from
/// key to language code to text. Lookups fall back to the caller's default text, never to another language. Story
/// texts carry their own languages and do not come from here.
/// </summary>
public static class Translations
{
    /// <summary>Key → language code → text. Empty until the first document is applied.</summary>
#pragma warning disable IDE1006 // the game's documented member names
    public static Dictionary<string, Dictionary<string, string>> translations { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Language name to code, the same table as the player record's.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> langMapping => PlayerData.langueWithCodes;
#pragma warning restore IDE1006

    /// <summary>Raised when the player picks another language; shown texts read their translation again.</summary>
    public static event Action? OnLanguageChange;

    public static void RaiseLanguageChange() => GameEventsManager.Raise(OnLanguageChange);

    /// <summary>
    /// Replaces the table with the document's content. A document that is not JSON, or has no "translations" array,
    /// changes nothing and gives false, so a broken download can never empty the texts already shown.
    /// </summary>
    public static bool Fetch(string jsonStr)
    {
        if (Read(jsonStr) is not { } table) return false;
        translations = table;
        return true;
    }

    /// <summary>Whether the text is a translations document that <see cref="Fetch"/> would apply.</summary>
    public static bool IsDocument(string jsonStr) => Read(jsonStr) is not null;

    private static Dictionary<string, Dictionary<string, string>>? Read(string jsonStr)
    {
        if (string.IsNullOrWhiteSpace(jsonStr)) return null;
        try
        {
            using var doc = JsonDocument.Parse(jsonStr, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("translations", out var list) || list.ValueKind != JsonValueKind.Array) return null;
            var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            foreach (var translation in list.EnumerateArray())
            {
                if (translation.ValueKind != JsonValueKind.Object) continue;
                var key = TextOf(translation, "key");
                if (key is null) continue;
                if (!table.TryGetValue(key, out var entry)) table[key] = entry = new Dictionary<string, string>(StringComparer.Ordinal);
                if (!translation.TryGetProperty("locale", out var locales) || locales.ValueKind != JsonValueKind.Array) continue;
                foreach (var locale in locales.EnumerateArray())
                {
                    if (locale.ValueKind != JsonValueKind.Object || TextOf(locale, "lang") is not { } lang || TextOf(locale, "txt") is not { } txt) continue;
                    entry[lang] = txt;
                }
            }
            return table;
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"A translations document could not be read: {e.Message}");
            return null;
        }
    }

    private static string? TextOf(JsonElement node, string name) =>
        node.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The key's text in <paramref name="lang"/> (a language name or a code; empty: the player's language), or
    /// <paramref name="defaultvalue"/> when the key or that language has none.
    /// </summary>
    public static string Get(string key, string defaultvalue, string lang = "")
    {
        if (!translations.TryGetValue(key, out var entry)) return defaultvalue;
        if (string.IsNullOrEmpty(lang)) lang = GameServices.IsReady ? PlayerData.LanguageCode : "en";
        foreach (var pair in langMapping)
            if (pair.Key == lang) { lang = pair.Value; break; }
        return entry.TryGetValue(lang, out var text) ? text : defaultvalue;
    }

    /// <summary>
    /// Puts the values in place of "{0}", "{1}" … as plain text. Anything else in the text (a lone brace in a
    /// translation, a placeholder without a value) stays as written, so a translation can never make this throw.
    /// </summary>
    public static string Fill(string template, params object?[] values)
    {
        if (values.Length == 0 || template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        for (var i = 0; i < template.Length; i++)
        {
            if (template[i] == '{')
            {
                var close = template.IndexOf('}', i + 1);
                if (close > i + 1 && int.TryParse(template.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out var n) && n < values.Length)
                {
                    sb.Append(Convert.ToString(values[n], System.Globalization.CultureInfo.InvariantCulture));
                    i = close;
                    continue;
                }
            }
            sb.Append(template[i]);
        }
        return sb.ToString();
    }
}
