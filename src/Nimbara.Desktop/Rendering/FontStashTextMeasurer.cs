using System.Numerics;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// Measures text with the fonts the window draws with, at the pixel size it will be drawn at (the canvas font size
/// times the window's scale), so wrapped lines fit exactly what appears on screen. Results are in canvas units.
/// A window that changes size makes a new measurer, which tells text laid out for the old size to lay out again.
/// </summary>
public sealed class FontStashTextMeasurer(FontLibrary fonts, float canvasScale) : ITextMeasurer
{
    public float Scale { get; } = MathF.Max(0.05f, canvasScale);

    private readonly FixedWidthTextMeasurer _fallback = new();

    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var scale = Scale;
        var font = fonts.Font(style, fontSize * scale);
        if (font is null) return _fallback.Measure(text, fontSize, style);
        var size = font.MeasureString(text);
        return new Vector2(size.X / scale, LineHeight(fontSize));
    }

    public float LineHeight(float fontSize)
    {
        var scale = Scale;
        var font = fonts.Font(FontStyle.Normal, fontSize * scale);
        return font is null ? _fallback.LineHeight(fontSize) : font.LineHeight / scale;
    }
}
