namespace Nimbara.StoryKit.Generation.Model;

/// <summary>
/// A text in the story languages. English and French are always written; other languages are added where a
/// translation is cheap (titles, names). Written in a fixed language order so documents come out byte-stable.
/// </summary>
public sealed class Loc
{
    /// <summary>Language names in the order they are written into documents.</summary>
    public static readonly string[] Order = ["English", "French", "German", "Spanish", "Portuguese", "Russian"];

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public Loc(string english, string french)
    {
        _texts["English"] = english;
        _texts["French"] = french;
    }

    public string English => _texts["English"];

    public string French => _texts["French"];

    /// <summary>Adds more languages: German, Spanish, Portuguese, Russian, in that order (any may be null).</summary>
    public Loc With(string? german = null, string? spanish = null, string? portuguese = null, string? russian = null)
    {
        if (german is not null) _texts["German"] = german;
        if (spanish is not null) _texts["Spanish"] = spanish;
        if (portuguese is not null) _texts["Portuguese"] = portuguese;
        if (russian is not null) _texts["Russian"] = russian;
        return this;
    }

    public string? this[string language] => _texts.TryGetValue(language, out var text) ? text : null;

    /// <summary>The languages present, in document order.</summary>
    public IEnumerable<KeyValuePair<string, string>> Entries =>
        Order.Where(_texts.ContainsKey).Select(l => new KeyValuePair<string, string>(l, _texts[l]));

    /// <summary>A copy with every occurrence of a name replaced, in every language.</summary>
    public Loc Replace(string from, string to)
    {
        var copy = new Loc(English.Replace(from, to, StringComparison.Ordinal), French.Replace(from, to, StringComparison.Ordinal));
        foreach (var (lang, text) in _texts)
            copy._texts[lang] = text.Replace(from, to, StringComparison.Ordinal);
        return copy;
    }
}
