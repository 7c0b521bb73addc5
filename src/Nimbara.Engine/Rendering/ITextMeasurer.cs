using System.Numerics;

namespace Nimbara.Engine.Rendering;

/// <summary>Measures text as the host's font will draw it, so the engine can wrap and size text without a GPU.</summary>
public interface ITextMeasurer
{
    /// <summary>The width and height of one line of text at a font size (canvas units).</summary>
    Vector2 Measure(string text, float fontSize, FontStyle style);
    /// <summary>The distance between baselines of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A measurer for hosts with no fonts (tests, tools): every character is 0.5 em wide and lines are 1.2 em tall.
/// Bold adds 5 %.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var w = text.Length * fontSize * 0.5f * ((style & FontStyle.Bold) != 0 ? 1.05f : 1f);
        return new Vector2(w, LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
