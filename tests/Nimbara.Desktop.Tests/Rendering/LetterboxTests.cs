using System.Numerics;
using Nimbara.Desktop.Rendering;
using Nimbara.Engine;

namespace Nimbara.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]      // exact portrait
    [InlineData(1280, 960, 0.5f, 370, 0)]   // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]   // tall: bars top and bottom
    [InlineData(1080, 1920, 1f, 0, 0)]
    public void Fits_the_canvas_centred_at_one_scale(int w, int h, float scale, float offX, float offY)
    {
        var box = Letterbox.Fit(Canvas, w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((offX, offY), (box.OffsetX, box.OffsetY));
    }

    [Fact]
    public void Canvas_y_up_maps_to_window_y_down_and_back()
    {
        var box = Letterbox.Fit(Canvas, 1280, 960);
        Assert.Equal(new Vector2(370, 960), box.CanvasToWindow(Vector2.Zero));        // canvas bottom-left
        Assert.Equal(new Vector2(910, 0), box.CanvasToWindow(Canvas));               // canvas top-right
        Assert.Equal(new Vector2(540, 960), box.WindowToCanvas(new Vector2(640, 480))); // window centre
        var p = new Vector2(123.5f, 1700.25f);
        Assert.True(Vector2.Distance(p, box.WindowToCanvas(box.CanvasToWindow(p))) < 1e-3f);
        Assert.False(box.IsOnCanvas(new Vector2(100, 480)));
        Assert.True(box.IsOnCanvas(new Vector2(400, 10)));
    }

    [Fact]
    public void Clip_rectangles_round_outward_and_stay_inside_the_viewport()
    {
        var box = Letterbox.Fit(Canvas, 540, 1200);
        // A canvas rect in the top half: x 101..301, y 1000..2100 (beyond the top edge).
        var (x, y, w, h) = box.CanvasRectToWindow(new Rect(101, 1000, 200, 1100));
        Assert.Equal((50, 120, 101, 460), (x, y, w, h));
        Assert.Equal((0, 0), (box.CanvasRectToWindow(new Rect(-50, -50, 10, 10)).Width, box.CanvasRectToWindow(new Rect(-50, -50, 10, 10)).Height));
    }
}

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 540, 960)] // fits: as asked
    [InlineData(1366, 768, 388, 691)]  // a small laptop: 90 % of its height, same proportions
    [InlineData(0, 0, 540, 960)]       // no screen reported: as asked
    public void The_default_window_shrinks_to_fit_a_small_screen(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), Nimbara.Desktop.Rendering.Letterbox.WindowFor(540, 960, screenW, screenH));
}
