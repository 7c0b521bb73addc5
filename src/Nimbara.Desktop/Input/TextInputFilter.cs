namespace Nimbara.Desktop.Input;

/// <summary>
/// Typed characters as text for input fields: control characters (Backspace, Enter, Tab arrive as characters too)
/// are dropped, since they reach the fields as keys; a surrogate pair delivered in two halves is joined.
/// </summary>
public sealed class TextInputFilter
{
    private char? _high;

    public string? Accept(char c)
    {
        if (char.IsHighSurrogate(c)) { _high = c; return null; }
        if (char.IsLowSurrogate(c))
        {
            var pair = _high is { } h ? new string([h, c]) : null;
            _high = null;
            return pair;
        }
        _high = null;
        return char.IsControl(c) ? null : c.ToString();
    }
}
