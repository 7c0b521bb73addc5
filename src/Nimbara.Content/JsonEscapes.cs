namespace Nimbara;

/// <summary>
/// Text a document cannot be made of, found before reading so that it is refused with its place like a document that
/// is not valid JSON: a "\u" escape that stands for half of a UTF-16 pair without its other half
/// (<c>{"\uDFAA":0}</c>), which the JSON reader accepts but which fails any later read of that key or value; and the
/// stand-in character a decoder puts where bytes were not UTF-8.
/// </summary>
public static class JsonEscapes
{
    /// <summary>Where the text sits (1-based line and position) and, for an escape, its four hex digits.</summary>
    public readonly record struct TextPlace(int Line, int Position, string Escape);

    /// <summary>The first lone half-pair escape, or null. Costs one vectorised search when the text has no "\u" at all.</summary>
    public static TextPlace? FindLoneSurrogate(string text)
    {
        var at = text.IndexOf("\\u", StringComparison.Ordinal);
        while (at >= 0)
        {
            // "\\u" is an escaped backslash before a plain "u": only an odd run of backslashes starts an escape.
            var backslashes = 0;
            for (var i = at; i >= 0 && text[i] == '\\'; i--) backslashes++;
            if (backslashes % 2 == 1 && Hex(text, at + 2) is { } unit)
            {
                if (unit is >= 0xD800 and <= 0xDBFF)
                {
                    if (text.AsSpan(at + 6).StartsWith("\\u") && Hex(text, at + 8) is >= 0xDC00 and <= 0xDFFF)
                    {
                        at = text.IndexOf("\\u", at + 12, StringComparison.Ordinal);
                        continue;
                    }
                    return Locate(text, at);
                }
                if (unit is >= 0xDC00 and <= 0xDFFF) return Locate(text, at);
            }
            at = text.IndexOf("\\u", at + 2, StringComparison.Ordinal);
        }
        return null;
    }

    /// <summary>The first U+FFFD, the character a decoder puts where bytes were not valid UTF-8; null when there is none.</summary>
    public static TextPlace? FindStandIn(string text)
    {
        var at = text.IndexOf('\uFFFD');
        return at < 0 ? null : Locate(text, at);
    }

    private static int? Hex(string text, int start)
    {
        if (start + 4 > text.Length) return null;
        return int.TryParse(text.AsSpan(start, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v : null;
    }

    private static TextPlace Locate(string text, int at)
    {
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < at; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return new TextPlace(line, at - lineStart + 1, at + 6 <= text.Length ? text.Substring(at + 2, 4) : "");
    }
}
