using System.Globalization;
using System.Text;

namespace Nimbara;

/// <summary>The texts of support messages: escaped emoji made readable, and what a typed message keeps.</summary>
public static class SupportText
{
    /// <summary>
    /// Messages may carry characters outside the basic plane (emoji) as two escaped UTF-16 halves ("\uD83D\uDE00").
    /// Each whole pair becomes the character itself, which the text display draws; a lone escaped half, and every
    /// other text, stays as it was.
    /// </summary>
    public static string ToUTF32FromPair(string input)
    {
        if (string.IsNullOrEmpty(input) || !input.Contains("\\u", StringComparison.OrdinalIgnoreCase)) return input ?? "";
        var output = new StringBuilder(input.Length);
        var i = 0;
        while (i < input.Length)
        {
            if (Escaped(input, i) is { } high && char.IsHighSurrogate(high)
                && Escaped(input, i + 6) is { } low && char.IsLowSurrogate(low))
            {
                output.Append(char.ConvertFromUtf32(char.ConvertToUtf32(high, low)));
                i += 12;
                continue;
            }
            output.Append(input[i]);
            i++;
        }
        return output.ToString();
    }

    // "\uXXXX" at index, as its UTF-16 unit; null when the text there is not one.
    private static char? Escaped(string s, int index)
    {
        if (index + 6 > s.Length || s[index] != '\\' || (s[index + 1] != 'u' && s[index + 1] != 'U')) return null;
        return ushort.TryParse(s.AsSpan(index + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit) ? (char)unit : null;
    }

    /// <summary>
    /// What the single-message form keeps of a typed message: letters of every script with their accents, digits,
    /// punctuation, emoji and spaces; control characters go, and so do markup tags and the angle brackets that
    /// would start one, so a message cannot restyle the support desk's page.
    /// </summary>
    public static string Clean(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var text = Engine.UI.RichText.Strip(input);
        var output = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (ch is '<' or '>') continue;
            if (char.IsControl(ch)) { if (ch == '\n') output.Append(' '); continue; }
            output.Append(ch);
        }
        return output.ToString();
    }
}
