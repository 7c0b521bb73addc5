using System.Text;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

/// <summary>A piece of one line drawn with one look; <see cref="X"/> is measured from the line's left edge.</summary>
public sealed record TextRun(string Text, TextLook Look, float X, float Width, float LineHeight);

/// <summary>
/// One laid-out line. <see cref="Start"/> and <see cref="Length"/> index the text without tags (the newline or the
/// spaces a wrap consumed belong to no line), which input fields use to place the caret.
/// </summary>
public sealed record TextLine(int Start, int Length, float Width, float Height, IReadOnlyList<TextRun> Runs);

/// <summary>The lines of a text for a width, with their total size.</summary>
public sealed class TextLayout
{
    public required IReadOnlyList<TextLine> Lines { get; init; }
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => Lines.Sum(l => l.Height);

    private enum Kind { Word, Space, Newline }

    private readonly record struct Token(Kind Kind, string Text, TextLook Look, int Start);

    /// <summary>
    /// Breaks the spans into lines no wider than <paramref name="maxWidth"/> (when wrapping): at spaces where possible,
    /// inside a word only when the word alone is too wide. Explicit newlines always break.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float maxWidth, bool wrap, float lineSpacing, float baseFontSize, ITextMeasurer measurer)
    {
        var tokens = Tokenize(spans);
        var lines = new List<TextLine>();
        var cur = new List<Token>();
        var lineStart = 0;
        var width = 0f;
        var hasWord = false;
        var limit = wrap && maxWidth > 0 ? maxWidth + 0.01f : float.PositiveInfinity;

        void Finish(int nextStart)
        {
            lines.Add(MakeLine(cur, lineStart, lineSpacing, baseFontSize, measurer));
            cur = [];
            width = 0;
            hasWord = false;
            lineStart = nextStart;
        }

        for (var i = 0; i < tokens.Count;)
        {
            var t = tokens[i];
            if (t.Kind == Kind.Newline) { Finish(t.Start + 1); i++; continue; }
            if (t.Kind == Kind.Space) { cur.Add(t); width += W(t, measurer); i++; continue; }
            var j = i; var groupWidth = 0f;
            while (j < tokens.Count && tokens[j].Kind == Kind.Word) { groupWidth += W(tokens[j], measurer); j++; }
            if (width + groupWidth > limit && hasWord)
            {
                TrimTrailingSpaces(cur);
                Finish(t.Start);
            }
            if (groupWidth > limit)
            {
                // A word wider than the line: cut it between characters, at least one character a line.
                for (var k = i; k < j; k++)
                {
                    var w = tokens[k];
                    for (var c = 0; c < w.Text.Length; c++)
                    {
                        // A surrogate pair (an emoji) stays whole.
                        var n = char.IsHighSurrogate(w.Text[c]) && c + 1 < w.Text.Length && char.IsLowSurrogate(w.Text[c + 1]) ? 2 : 1;
                        var piece = new Token(Kind.Word, w.Text.Substring(c, n), w.Look, w.Start + c);
                        c += n - 1;
                        var pw = W(piece, measurer);
                        if (width + pw > limit && hasWord) { TrimTrailingSpaces(cur); Finish(piece.Start); }
                        cur.Add(piece); width += pw; hasWord = true;
                    }
                }
            }
            else
            {
                for (var k = i; k < j; k++) cur.Add(tokens[k]);
                width += groupWidth;
                hasWord = true;
            }
            i = j;
        }
        Finish(0);
        return new TextLayout { Lines = lines };
    }

    private static float W(Token t, ITextMeasurer m) => m.Measure(t.Text, t.Look.FontSize, t.Look.Style).X;

    private static void TrimTrailingSpaces(List<Token> line)
    {
        while (line.Count > 0 && line[^1].Kind == Kind.Space) line.RemoveAt(line.Count - 1);
    }

    private static List<Token> Tokenize(IReadOnlyList<TextSpan> spans)
    {
        var tokens = new List<Token>();
        var pos = 0;
        foreach (var span in spans)
        {
            var s = span.Text;
            var i = 0;
            while (i < s.Length)
            {
                var kind = KindOf(s[i]);
                if (kind == Kind.Newline) { tokens.Add(new Token(kind, "\n", span.Look, pos + i)); i++; continue; }
                var j = i + 1;
                while (j < s.Length && KindOf(s[j]) == kind) j++;
                tokens.Add(new Token(kind, s[i..j], span.Look, pos + i));
                i = j;
            }
            pos += s.Length;
        }
        return tokens;
    }

    private static Kind KindOf(char c) => c == '\n' ? Kind.Newline : c == ' ' || c == '\t' || c == '\r' ? Kind.Space : Kind.Word;

    private static TextLine MakeLine(List<Token> tokens, int start, float lineSpacing, float baseFontSize, ITextMeasurer measurer)
    {
        var runs = new List<TextRun>();
        var x = 0f;
        var maxLine = tokens.Count == 0 ? measurer.LineHeight(baseFontSize) : 0f;
        var length = 0;
        for (var i = 0; i < tokens.Count;)
        {
            var look = tokens[i].Look;
            var j = i; var sb = new StringBuilder();
            while (j < tokens.Count && tokens[j].Look == look) { sb.Append(tokens[j].Text); j++; }
            var text = sb.ToString();
            var w = measurer.Measure(text, look.FontSize, look.Style).X;
            var lh = measurer.LineHeight(look.FontSize);
            runs.Add(new TextRun(text, look, x, w, lh));
            maxLine = MathF.Max(maxLine, lh);
            x += w;
            i = j;
        }
        if (tokens.Count > 0) length = tokens[^1].Start + tokens[^1].Text.Length - start;
        return new TextLine(start, length, x, maxLine * lineSpacing, runs);
    }
}
