using System.Numerics;
using System.Text;
using Nimbara.Engine.Input;
using Nimbara.Engine.Rendering;

namespace Nimbara.Engine.UI;

public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber, Alphanumeric, Name }

/// <summary>
/// A text box the player types into. A press focuses it with the caret at the end (a press on a focused field
/// places the caret, and dragging from there selects); it then takes typed text and editing
/// keys: arrows (Ctrl by words), Home/End (Shift selects), Backspace/Delete (Ctrl+Backspace a word), Ctrl+A/C/X/V, Enter (ends a single-line edit, breaks a
/// line in a multi-line one) and Escape (puts back the text it had when focused). Losing focus ends the edit.
/// The field's node draws the selection and the blinking caret under the text; a single-line text wider than the field
/// slides to keep the caret in view (give the field a <see cref="RectMask"/> to hide what slides out).
/// </summary>
public sealed class InputField : Selectable, IFocusable, IDrawable, IDragHandler, IDragDirectionFilter, ISubmitHandler
{
    void ISubmitHandler.Submit()
    {
        if (IsInteractable) Runtime?.Input.SetFocus(this);
    }

    private string _text = "";
    private string _textAtFocus = "";
    private int _caret, _anchor;
    private double _blinkStart;
    private bool _focused;
    private long _focusFrame = -1;
    private bool _caretPlacedByPress;

    /// <summary>Shows the text (its rich-text reading is turned off: what is typed is shown as typed).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty ("Enter your name").</summary>
    public Node? Placeholder { get; set; }

    public LineType LineType { get; set; }
    public ContentType ContentType { get; set; }
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool ReadOnly { get; set; }
    /// <summary>A screen's own rule for typed characters (on top of <see cref="ContentType"/>); null takes all.</summary>
    public Func<char, bool>? AcceptCharacter { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public float CaretWidth { get; set; } = 3f;
    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Raised with the text after every change the player makes (and after <see cref="Text"/> is set to something new).</summary>
    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the text when editing ends (focus lost, Enter in a single-line field, Escape).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised with the text when the player submits with Enter.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => _focused;
    public bool MultiLine => LineType != LineType.SingleLine;

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) { Show(); return; }
            SetTextWithoutNotify(v);
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Show();
    }

    public int CaretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); CaretMoved(); }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void Select(int from, int to)
    {
        _anchor = Math.Clamp(from, 0, _text.Length);
        _caret = Math.Clamp(to, 0, _text.Length);
        CaretMoved();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Focuses the field from code (as a tap would).</summary>
    public void ActivateInputField() => Runtime?.Input.SetFocus(this);

    public void DeactivateInputField()
    {
        if (_focused) Runtime?.Input.SetFocus(null);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (TextComponent is not null) TextComponent.RichText = false;
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    // ---- Focus --------------------------------------------------------------------------------------

    void IFocusable.OnFocus()
    {
        if (!IsInteractable) { Runtime?.Input.SetFocus(null); return; }
        _focused = true;
        _textAtFocus = _text;
        _caret = _anchor = _text.Length;
        _focusFrame = Runtime?.Clock.FrameCount ?? -1;
        CaretMoved();
    }

    void IFocusable.OnBlur()
    {
        if (!_focused) return;
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _caretPlacedByPress = false;
        // The press that focuses the field leaves the caret at the end, ready to go on typing; later presses place it.
        if (!_focused || TextComponent is null || Runtime?.Clock.FrameCount == _focusFrame) return;
        CaretPosition = IndexAt(e.Position);
        _caretPlacedByPress = true;
    }

    /// <summary>Only a press on a field already being edited drags a selection; other drags scroll what holds the field.</summary>
    public bool AcceptsDrag(Vector2 movement) => _focused && _caretPlacedByPress;

    /// <summary>Dragging selects from where the press placed the caret.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!_focused || TextComponent is null) return;
        _caret = IndexAt(e.Position);
        CaretMoved();
    }

    // ---- Editing ------------------------------------------------------------------------------------

    void IFocusable.OnTextInput(TextInputEvent e)
    {
        if (!_focused || ReadOnly || !IsInteractable) return;
        Insert(e.Text);
    }

    void IFocusable.OnKey(KeyEvent e)
    {
        if (!e.IsDown || !_focused) return;
        var shift = (e.Modifiers & KeyModifiers.Shift) != 0;
        var ctrl = (e.Modifiers & KeyModifiers.Control) != 0;
        switch (e.Key)
        {
            case Key.Left when ctrl: Move(WordStartBefore(_caret), shift); break;
            case Key.Right when ctrl: Move(WordEndAfter(_caret), shift); break;
            case Key.Left: Move(_caret > 0 && (shift || _caret == _anchor) ? StepBack(_caret) : SelectionStart, shift); break;
            case Key.Right: Move(_caret < _text.Length && (shift || _caret == _anchor) ? StepForward(_caret) : SelectionEnd, shift); break;
            case Key.Home: Move(ctrl || !MultiLine ? 0 : LineOf(_caret).Start, shift); break;
            case Key.End: Move(ctrl || !MultiLine ? _text.Length : LineOf(_caret).Start + LineOf(_caret).Length, shift); break;
            case Key.Up when MultiLine: Move(VerticalStep(-1), shift); break;
            case Key.Down when MultiLine: Move(VerticalStep(1), shift); break;
            case Key.Backspace when !ReadOnly:
                if (_caret == _anchor && _caret > 0) _anchor = ctrl ? WordStartBefore(_caret) : StepBack(_caret);
                Replace("");
                break;
            case Key.Delete when !ReadOnly:
                if (_caret == _anchor && _caret < _text.Length) _anchor = StepForward(_caret);
                Replace("");
                break;
            case Key.A when ctrl: SelectAll(); break;
            case Key.C when ctrl: if (ContentType != ContentType.Password && SelectedText.Length > 0) Clipboard?.CopyToClipboard(SelectedText); break;
            case Key.X when ctrl && !ReadOnly:
                if (ContentType != ContentType.Password && SelectedText.Length > 0) { Clipboard?.CopyToClipboard(SelectedText); Replace(""); }
                break;
            case Key.V when ctrl && !ReadOnly: if (Clipboard?.GetClipboard() is { Length: > 0 } pasted) Insert(pasted); break;
            case Key.Enter when LineType == LineType.MultiLineNewline && !ReadOnly: Insert("\n"); break;
            case Key.Enter:
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case Key.Escape:
                if (_text != _textAtFocus) { _text = _textAtFocus; Show(); OnValueChanged.Invoke(_text); }
                DeactivateInputField();
                break;
        }
    }

    private Platform.IShareService? Clipboard => Runtime?.Platform?.Share;

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        CaretMoved();
    }

    // Words for Ctrl+arrows: runs of letters and digits; a password field has one word.
    private bool IsWordChar(int i) => char.IsLetterOrDigit(_text[i]) || char.IsSurrogate(_text[i]);

    private int WordStartBefore(int i)
    {
        if (ContentType == ContentType.Password) return 0;
        while (i > 0 && !IsWordChar(i - 1)) i--;
        while (i > 0 && IsWordChar(i - 1)) i--;
        return i;
    }

    private int WordEndAfter(int i)
    {
        if (ContentType == ContentType.Password) return _text.Length;
        while (i < _text.Length && !IsWordChar(i)) i++;
        while (i < _text.Length && IsWordChar(i)) i++;
        return i;
    }

    private int StepBack(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;
    private int StepForward(int i) => i + 2 <= _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    /// <summary>Puts text in place of the selection, keeping what the field accepts and what fits.</summary>
    private void Insert(string typed)
    {
        var accepted = Filter(typed);
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - (_text.Length - (SelectionEnd - SelectionStart));
            if (room <= 0) return;
            if (accepted.Length > room)
            {
                var cut = room;
                if (char.IsHighSurrogate(accepted[cut - 1])) cut--;
                accepted = accepted[..cut];
            }
        }
        if (accepted.Length == 0) return;
        Replace(accepted);
    }

    private void Replace(string with)
    {
        var start = SelectionStart; var end = SelectionEnd;
        if (start == end && with.Length == 0) return;
        _text = string.Concat(_text.AsSpan(0, start), with, _text.AsSpan(end));
        _caret = _anchor = start + with.Length;
        CaretMoved();
        Show();
        OnValueChanged.Invoke(_text);
    }

    private string Filter(string typed)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (var ch in typed)
        {
            if (ch == '\n' || ch == '\r')
            {
                if (LineType == LineType.MultiLineNewline && ch == '\n') sb.Append('\n');
                continue;
            }
            if (char.IsControl(ch)) continue;
            var pos = SelectionStart + sb.Length;
            var ok = ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && pos == 0 && !_text.Contains('-'),
                ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && pos == 0 && !_text.Contains('-')
                    || ch == '.' && !_text.Contains('.') && sb.ToString().IndexOf('.') < 0,
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
                ContentType.Name => char.IsLetter(ch) || ch == ' ' || ch == '\'' || ch == '-' || char.IsSurrogate(ch),
                _ => true,
            };
            if (ok && (AcceptCharacter is null || AcceptCharacter(ch))) sb.Append(ch);
        }
        return sb.ToString();
    }

    private string Limit(string value)
    {
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        return value;
    }

    /// <summary>Puts the text (masked for passwords) into the text component and shows the placeholder when empty.</summary>
    private void Show()
    {
        if (TextComponent is { } t)
        {
            t.RichText = false;
            t.Wrapping = MultiLine;
            t.Content = ContentType == ContentType.Password ? new string('*', _text.Length) : _text;
        }
        Placeholder?.SetActive(_text.Length == 0);
        KeepCaretInView();
    }

    private void CaretMoved()
    {
        _blinkStart = Runtime?.Clock.RealTime ?? 0;
        KeepCaretInView();
    }

    /// <summary>A single-line text wider than the field slides so that the caret stays inside (the field's mask hides the rest).</summary>
    private void KeepCaretInView()
    {
        if (TextComponent is not { } t || t.Node is null) return;
        if (MultiLine) { t.ScrollOffset = 0; return; }
        var layout = t.Layout;
        var r = t.Node.Rect;
        var line = layout.Lines[0];
        var offset = t.ScrollOffset;
        var baseX = t.LineOrigin(layout, 0).X + offset;
        if (line.Width <= r.Width) { t.ScrollOffset = 0; return; }
        var caretX = baseX + PrefixWidth(line, _caret) - offset;
        if (caretX > r.XMax) offset += caretX - r.XMax;
        if (caretX < r.XMin) offset -= r.XMin - caretX;
        t.ScrollOffset = Math.Clamp(offset, baseX - r.XMin, baseX + line.Width - r.XMax);
    }

    // ---- Geometry -----------------------------------------------------------------------------------

    private TextLine LineOf(int index)
    {
        var lines = TextComponent!.Layout.Lines;
        return lines[LineIndex(lines, index)];
    }

    private static int LineIndex(IReadOnlyList<TextLine> lines, int index)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
            if (index >= lines[i].Start) return i;
        return 0;
    }

    private float PrefixWidth(TextLine line, int index)
    {
        var t = TextComponent!;
        var shown = t.PlainText;
        var n = Math.Clamp(index - line.Start, 0, line.Length);
        return (Runtime?.Measurer ?? new FixedWidthTextMeasurer()).Measure(shown.Substring(line.Start, n), t.FontSize, t.Style).X;
    }

    private int VerticalStep(int direction)
    {
        if (TextComponent is null) return _caret;
        var lines = TextComponent.Layout.Lines;
        var li = LineIndex(lines, _caret);
        var target = li + direction;
        if (target < 0) return 0;
        if (target >= lines.Count) return _text.Length;
        return NearestInLine(lines[target], PrefixWidth(lines[li], _caret));
    }

    private int NearestInLine(TextLine line, float x)
    {
        var best = line.Start; var bestDist = float.MaxValue;
        for (var i = line.Start; i <= line.Start + line.Length; i++)
        {
            var d = MathF.Abs(PrefixWidth(line, i) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>The caret index nearest a canvas point.</summary>
    private int IndexAt(Vector2 canvasPoint)
    {
        var t = TextComponent!;
        var layout = t.Layout;
        if (layout.Lines.Count == 0) return 0;
        var local = t.Node.WorldToLocal(canvasPoint);
        var li = layout.Lines.Count - 1;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var origin = t.LineOrigin(layout, i);
            if (local.Y >= origin.Y - layout.Lines[i].Height) { li = i; break; }
        }
        var o = t.LineOrigin(layout, li);
        return NearestInLine(layout.Lines[li], local.X - o.X);
    }

    public void Draw(DrawContext context)
    {
        if (!_focused || TextComponent is not { IsActiveAndEnabled: true } t) return;
        var layout = t.Layout;
        var m = t.Node.WorldMatrix;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var rot = MathF.Atan2(m.M12, m.M11);
        void Box(float x, float top, float w, float h, Color c)
        {
            var centre = Vector2.Transform(new Vector2(x + w / 2, top - h / 2), m);
            context.List.Add(new DrawSprite(null, null, centre, new Vector2(w * sx, h * sy), rot, c with { A = c.A * context.Alpha }));
        }
        if (_caret != _anchor)
        {
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                var from = Math.Max(SelectionStart, line.Start); var to = Math.Min(SelectionEnd, line.Start + line.Length);
                if (to < from || (to == from && line.Length > 0)) continue;
                var o = t.LineOrigin(layout, i);
                var x0 = PrefixWidth(line, from); var x1 = PrefixWidth(line, to);
                Box(o.X + x0, o.Y, MathF.Max(x1 - x0, CaretWidth), line.Height, SelectionColor);
            }
            return;
        }
        var clock = Runtime?.Clock.RealTime ?? 0;
        if (CaretBlinkRate > 0 && (int)((clock - _blinkStart) * CaretBlinkRate * 2) % 2 == 1) return;
        var li = LineIndex(layout.Lines, _caret);
        var lo = t.LineOrigin(layout, li);
        Box(lo.X + PrefixWidth(layout.Lines[li], _caret) - CaretWidth / 2, lo.Y, CaretWidth, layout.Lines[li].Height, CaretColor);
    }
}
