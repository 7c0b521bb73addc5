/*
 * Checks that anchors, pivot, position and size delta combine into the expected world rectangle on
 * a 1080 by 1920 canvas. The runtime is used without a host, and no frame is ticked before
 * WorldRect is read.
 */
using System.Numerics;
using Nimbara.Engine;

namespace Nimbara.Engine.Tests;

public class RectTransformTests
{
    private static (EngineRuntime rt, Node canvas) NewCanvas()
    {
        var rt = new EngineRuntime(canvasSize: new Vector2(1080, 1920));
        rt.RegisterScene("test", _ => { });
        rt.LoadScene("test");
        return (rt, rt.ActiveScene!.CreateCanvas("Canvas"));
    }

    /// <summary>
    /// In the first row the anchor is the canvas centre (540, 960), and half the size comes off to
    /// give (490, 935). In the last row the anchors span the canvas, so the size is 1080 - 40 by
    /// 1920 - 40, centred with 20 units on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, sizeDelta -> world rect
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 200f, 0f, 1920f, 1080f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]
    public void AnchorsPivotAndPositionPlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var (_, canvas) = NewCanvas();
        var node = canvas.CreateChild("n");
        node.AnchorMin = new(aminX, aminY); node.AnchorMax = new(amaxX, amaxY); node.Pivot = new(px, py);
        node.AnchoredPosition = new(posX, posY); node.SizeDelta = new(sdX, sdY);
        var r = node.WorldRect;
        // A pivot at the top edge puts the rectangle below the anchor point.
        if (py == 1f && aminY == 1f) y -= h;
        Assert.Equal(new Rect(x, y, w, h), r);
    }

    [Fact]
    public void StretchKeepsInsetsWhateverThePivot()
    {
        var (_, canvas) = NewCanvas();
        var node = canvas.CreateChild("n");
        node.Pivot = new(0.2f, 0.9f);
        node.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // The insets leave 1080 - 10 - 30 = 1040 across and 1920 - 20 - 40 = 1860 up.
        Assert.Equal(new Rect(10, 20, 1040, 1860), node.WorldRect);
    }
}
