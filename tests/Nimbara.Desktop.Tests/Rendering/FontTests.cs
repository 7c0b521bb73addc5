using Nimbara.Desktop.Rendering;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Tests.Rendering;

/// <summary>The fonts the window draws with, found through fontconfig, and measurements in canvas units.</summary>
public sealed class FontTests : IDisposable
{
    private readonly FontLibrary _fonts = new();
    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void All_four_faces_are_found()
    {
        Assert.True(_fonts.HasFont, "no font found: install fonts-dejavu-core");
        Assert.Equal(4, _fonts.FaceFiles.Count);
        Assert.EndsWith("DejaVuSans-Bold.ttf", _fonts.FaceFiles[FontStyle.Bold]);
        Assert.EndsWith("DejaVuSans-Oblique.ttf", _fonts.FaceFiles[FontStyle.Italic]);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(0.3125f)]
    public void Measurements_are_in_canvas_units_whatever_the_window_scale(float scale)
    {
        var atFull = new FontStashTextMeasurer(_fonts, 1f);
        var scaled = new FontStashTextMeasurer(_fonts, scale);
        const string line = "The quick brown fox jumps over the lazy dog";

        var reference = atFull.Measure(line, 40, FontStyle.Normal);
        var measured = scaled.Measure(line, 40, FontStyle.Normal);

        // Glyphs are drawn at whole pixel sizes (12.5 becomes 13 at the smallest scale here), so a scaled
        // measurement may differ by the rounding of the size.
        Assert.InRange(measured.X, reference.X * 0.93f, reference.X * 1.07f);
        Assert.InRange(scaled.LineHeight(40), 40 * 0.9f, 40 * 1.4f);
    }

    [Fact]
    public void Wider_text_and_bold_faces_measure_wider()
    {
        var m = new FontStashTextMeasurer(_fonts, 1f);
        Assert.True(m.Measure("WWWW", 40, FontStyle.Normal).X > m.Measure("iiii", 40, FontStyle.Normal).X);
        Assert.True(m.Measure("Nimbara", 40, FontStyle.Bold).X > m.Measure("Nimbara", 40, FontStyle.Normal).X);
        Assert.Equal(2 * m.Measure("abc", 20, FontStyle.Normal).X, m.Measure("abc", 40, FontStyle.Normal).X, 2f);
    }
}
