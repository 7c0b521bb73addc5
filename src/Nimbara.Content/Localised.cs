namespace Nimbara;

/// <summary>Picks a content text in the player's language with English as the fallback.</summary>
internal static class Localised
{
    public static string Pick(Dictionary<string, string> map, string lang)
    {
        if (map.TryGetValue(lang, out var v)) return v;
        return map.TryGetValue(ContentContext.DefaultLanguage, out var e) ? e : "";
    }

    /// <summary>The key a text is read from: the player's language when present, else English.</summary>
    public static string KeyFor(Dictionary<string, string> map, string lang) =>
        map.ContainsKey(lang) ? lang : ContentContext.DefaultLanguage;
}
