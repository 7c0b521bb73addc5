using System.Numerics;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the node's rectangle: rich-text tags, word wrapping at the rectangle's width, alignment, and a
/// preferred size for layout. Lines that do not fit are still drawn (overflow), as labels expect. It draws one
/// <see cref="DrawText"/> per run of one look.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    private static readonly ITextMeasurer FallbackMeasurer = new FixedWidthTextMeasurer();
    private string _content = "";
    private float _fontSize = 36;
    private FontStyle _style;
    private bool _wrap = true, _rich = true;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private int _maxVisible = -1;
    // Two layouts are kept: the unbroken one (preferred width) and the one at the node's width, which layout and
    // drawing ask for in turn every frame something moves.
    private readonly LayoutCache _atWidth = new(), _unbroken = new();
    private List<TextSpan>? _spans;
    private string? _plain;

    public Text() => RaycastTarget = false;

    public string Content { get => _content; set { value ??= ""; if (_content == value) return; _content = value; Changed(); } }
    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; Changed(); } }
    public FontStyle Style { get => _style; set { if (_style == value) return; _style = value; Changed(); } }
    public bool Wrapping { get => _wrap; set { if (_wrap == value) return; _wrap = value; Changed(); } }
    /// <summary>When false, tags are shown as written (input fields show what the player typed).</summary>
    public bool RichText { get => _rich; set { if (_rich == value) return; _rich = value; Changed(); } }
    /// <summary>A multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }
    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }
    /// <summary>Moves the lines left by this many units: a single-line field scrolls its text to keep the caret in view.</summary>
    public float ScrollOffset { get; set; }
    /// <summary>How many characters (tags not counted) are drawn; negative draws all. Typewriter reveals use it.</summary>
    public int MaxVisibleCharacters { get => _maxVisible; set => _maxVisible = value; }

    /// <summary>The text without its tags.</summary>
    public string PlainText => _plain ??= _rich ? UI.RichText.Strip(_content) : _content;

    private ITextMeasurer Measurer => Runtime?.Measurer ?? FallbackMeasurer;

    private void Changed()
    {
        _spans = null; _plain = null;
        _atWidth.Clear(); _unbroken.Clear();
        Runtime?.MarkLayoutDirty();
    }

    private List<TextSpan> Spans => _spans ??= _rich
        ? UI.RichText.Parse(_content, new TextLook(_style, null, _fontSize))
        : [new TextSpan(_content, new TextLook(_style, null, _fontSize))];

    /// <summary>The lines for a width (the rectangle's width when wrapping; one unbroken line per paragraph otherwise).</summary>
    public TextLayout LayoutFor(float width, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        var w = _wrap ? width : float.PositiveInfinity;
        var cache = float.IsPositiveInfinity(w) ? _unbroken : _atWidth;
        if (cache.Layout is { } hit && cache.Width == w && cache.Measurer == m) return hit;
        cache.Layout = TextLayout.Build(Spans, w, _wrap, _lineSpacing, _fontSize, m);
        cache.Width = w;
        cache.Measurer = m;
        return cache.Layout;
    }

    /// <summary>A layout and what it was made for; everything else it depends on clears it when changed.</summary>
    private sealed class LayoutCache
    {
        public TextLayout? Layout;
        public float Width;
        public ITextMeasurer? Measurer;
        public void Clear() => Layout = null;
    }

    /// <summary>The current lines at the node's width.</summary>
    public TextLayout Layout => LayoutFor(Node.Rect.Width);

    public float PreferredWidth => LayoutFor(float.PositiveInfinity).Width;
    public float PreferredHeight => Layout.Height;
    public Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>The local-space top-left corner of a line, given the layout's alignment in the node's rectangle.</summary>
    public Vector2 LineOrigin(TextLayout layout, int lineIndex)
    {
        var r = Node.Rect;
        var top = FirstLineTop(layout, r);
        for (var i = 0; i < lineIndex; i++) top -= layout.Lines[i].Height;
        return new Vector2(LineX(layout.Lines[lineIndex], r), top);
    }

    private float FirstLineTop(TextLayout layout, Rect r) => ((int)_alignment / 3) switch
    {
        0 => r.YMax,
        1 => r.Center.Y + layout.Height / 2,
        _ => r.YMin + layout.Height,
    };

    private float LineX(TextLine line, Rect r) => ((int)_alignment % 3) switch
    {
        0 => r.XMin,
        1 => r.Center.X - line.Width / 2,
        _ => r.XMax - line.Width,
    } - ScrollOffset;

    public override void Draw(DrawContext context)
    {
        if (_content.Length == 0 || _maxVisible == 0) return;
        var rect = RectOf(context);
        var layout = LayoutFor(rect.Width, context.Measurer);
        var top = FirstLineTop(layout, rect);
        // Texts scrolled out of their viewport cost nothing. Lines may overflow the node's rectangle, so the box tested
        // holds the rectangle, the lines below and above it, and their width to either side.
        var width = layout.Width + MathF.Abs(ScrollOffset);
        var box = Rect.FromMinMax(new Vector2(rect.XMin - width, MathF.Min(rect.YMin, top - layout.Height)),
            new Vector2(rect.XMax + width, MathF.Max(rect.YMax, top)));
        if (context.IsClippedOut(box)) return;
        var m = WorldOf(context);
        var scale = new Vector2(m.M21, m.M22).Length();
        var rotation = MathF.Atan2(m.M12, m.M11);
        var budget = _maxVisible < 0 ? int.MaxValue : _maxVisible;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var origin = new Vector2(LineX(line, rect), top);
            top -= line.Height;
            foreach (var run in line.Runs)
            {
                if (budget <= 0) return;
                var text = run.Text;
                if (text.Length > budget)
                {
                    var cut = budget;
                    if (char.IsHighSurrogate(text[cut - 1])) cut--;
                    text = text[..cut];
                }
                budget -= run.Text.Length;
                var local = new Vector2(origin.X + run.X, origin.Y - (line.Height - run.LineHeight * _lineSpacing));
                var c = (run.Look.Color ?? Color) * StateTint;
                c = c with { A = c.A * context.Alpha };
                if (c.A <= 0 || text.Trim().Length == 0) continue;
                context.List.Add(new DrawText(text, Vector2.Transform(local, m), run.Look.FontSize * scale, run.Look.Style, c, rotation));
            }
            // The newline or the spaces a wrap consumed count as revealed characters too.
            if (li + 1 < layout.Lines.Count) budget -= layout.Lines[li + 1].Start - (line.Start + line.Length);
        }
    }

    float ILayoutSource.Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    float ILayoutSource.Min(int axis) => 0;
    float ILayoutSource.Flexible(int axis) => -1;
    int ILayoutSource.LayoutPriority => 0;
}
