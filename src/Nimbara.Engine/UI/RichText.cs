/*
 * Turns tagged text into a flat list of spans, each holding plain text and the look it is drawn
 * with. Parse scans once from left to right, gathering characters in a buffer and asking TryTag
 * about each '<' it meets. A recognised tag closes the current span before it changes the look,
 * while a rejected one stays in the buffer as text. Strip runs the same scan and keeps only the
 * text, so both agree on what counts as a tag. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

/// <summary>The look of a stretch of text: style flags, colour (null: the component's colour) and font size.</summary>
public readonly record struct TextLook(FontStyle Style, Color? Color, float FontSize);

/// <summary>A stretch of text with one look.</summary>
public readonly record struct TextSpan(string Text, TextLook Look);

/// <summary>
/// Reads the rich-text tags the game's texts use: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]|name&gt; and &lt;size=N&gt;,
/// each closed by its end tag. Anything that is not one of these tags (or is malformed) stays as plain text, so a
/// stray '&lt;' in a story line is shown as written. Unclosed tags run to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, so "Red" and "red" match. Note that "green" is half intensity, and
    /// "lime" is the full one.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f),
        ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["navy"] = new(0, 0, 0.5f), ["silver"] = new(0.75f, 0.75f, 0.75f), ["maroon"] = new(0.5f, 0, 0),
        ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f), ["clear"] = Color.Clear,
    };

    public static bool TryParseColor(string text, out Color color)
    {
        // The '#' must come first here, which is why TryTag strips quotes from the value before
        // calling.
        if (text.StartsWith('#')) return Color.TryParseHex(text, out color);
        return Names.TryGetValue(text.Trim('"', '\''), out color);
    }

    public static List<TextSpan> Parse(string text, TextLook baseLook)
    {
        var spans = new List<TextSpan>();
        // Counters rather than flags, so in "<b>a<b>b</b>c</b>" the c is still bold.
        var bold = 0; var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        // The innermost open colour and size win over the base look, but styles are added to it: a
        // bold base stays bold after an end tag.
        TextLook Current() => new(
            (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0) | baseLook.Style,
            colors.Count > 0 ? colors.Peek() : baseLook.Color,
            sizes.Count > 0 ? sizes.Peek() : baseLook.FontSize);
        void Flush()
        {
            // Tags side by side leave the buffer empty, and no empty span is made for them.
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), Current()));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // If the tag is refused, only the '<' is taken as text and the scan goes on right
                // after it. In "a < b <b>c" the first '<' pairs with the '>' of the real tag and
                // fails, yet "<b>" is still found later.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var action, out var tagColor, out var tagSize))
                {
                    // Must run before the switch, since the buffered text belongs to the look in
                    // force before this tag.
                    Flush();
                    switch (action)
                    {
                        case TagAction.Bold: bold++; break;
                        // An end tag with nothing open changes nothing, but is still removed from
                        // the text.
                        case TagAction.EndBold: if (bold > 0) bold--; break;
                        case TagAction.Italic: italic++; break;
                        case TagAction.EndItalic: if (italic > 0) italic--; break;
                        case TagAction.Color: colors.Push(tagColor); break;
                        case TagAction.EndColor: if (colors.Count > 0) colors.Pop(); break;
                        case TagAction.Size: sizes.Push(tagSize); break;
                        case TagAction.EndSize: if (sizes.Count > 0) sizes.Pop(); break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        // Emits the text after the last tag, with any unclosed tags still applying.
        Flush();
        return spans;
    }

    /// <summary>The text without its tags, as the player reads it.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        // The look passed in is arbitrary, as only the text of each span is read.
        foreach (var s in Parse(text, new TextLook(FontStyle.Normal, null, 1))) sb.Append(s.Text);
        return sb.ToString();
    }

    private enum TagAction { Bold, EndBold, Italic, EndItalic, Color, EndColor, Size, EndSize }

    /// <summary>
    /// Takes the characters between the brackets; outer spaces and letter case don't matter. The
    /// colour and size mean something only for their own opening actions.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, out TagAction action, out Color color, out float size)
    {
        action = default; color = default; size = 0;
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { action = TagAction.Bold; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { action = TagAction.EndBold; return true; }
        if (t.Equals("i", StringComparison.OrdinalIgnoreCase)) { action = TagAction.Italic; return true; }
        if (t.Equals("/i", StringComparison.OrdinalIgnoreCase)) { action = TagAction.EndItalic; return true; }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { action = TagAction.EndColor; return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { action = TagAction.EndSize; return true; }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(t[6..].ToString().Trim('"', '\''), out var c)) return false;
            color = c; action = TagAction.Color; return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // Invariant culture makes "1.5" read the same on every device. Zero, negative or
            // unreadable sizes refuse the tag, so it shows as written.
            if (!float.TryParse(t[5..].ToString().Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            size = s; action = TagAction.Size; return true;
        }
        return false;
    }
}
