using System.Numerics;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// Fits the logical canvas (y up, origin bottom-left) into the window (y down, origin top-left) at one uniform
/// scale, centred, with bars on the two sides that are too long. All window values are in pixels.
/// </summary>
public readonly record struct Letterbox(Vector2 CanvasSize, float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(Vector2 canvasSize, int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / canvasSize.X, windowHeight / canvasSize.Y);
        if (!(scale > 0)) scale = 1e-4f; // a minimised window: keep the maths finite
        // Whole-pixel offsets keep text and one-pixel lines from smearing across two columns.
        var offX = MathF.Floor((windowWidth - canvasSize.X * scale) / 2f);
        var offY = MathF.Floor((windowHeight - canvasSize.Y * scale) / 2f);
        return new Letterbox(canvasSize, scale, offX, offY);
    }

    /// <summary>The window rectangle (x, y from top-left, width, height) the canvas covers.</summary>
    public (int X, int Y, int Width, int Height) Viewport =>
        ((int)OffsetX, (int)OffsetY, (int)MathF.Round(CanvasSize.X * Scale), (int)MathF.Round(CanvasSize.Y * Scale));

    public Vector2 CanvasToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + (CanvasSize.Y - canvas.Y) * Scale);

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, CanvasSize.Y - (window.Y - OffsetY) / Scale);

    /// <summary>Whether a window pixel falls on the canvas rather than on a bar.</summary>
    public bool IsOnCanvas(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X <= CanvasSize.X && c.Y <= CanvasSize.Y;
    }

    /// <summary>
    /// A canvas rectangle as a window scissor rectangle (top-left origin), rounded outward to whole pixels and
    /// clamped to the viewport.
    /// </summary>
    public (int X, int Y, int Width, int Height) CanvasRectToWindow(Nimbara.Engine.Rect canvasRect)
    {
        var topLeft = CanvasToWindow(new Vector2(canvasRect.XMin, canvasRect.YMax));
        var bottomRight = CanvasToWindow(new Vector2(canvasRect.XMax, canvasRect.YMin));
        var vp = Viewport;
        var x0 = Math.Clamp((int)MathF.Floor(topLeft.X), vp.X, vp.X + vp.Width);
        var y0 = Math.Clamp((int)MathF.Floor(topLeft.Y), vp.Y, vp.Y + vp.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(bottomRight.X), vp.X, vp.X + vp.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(bottomRight.Y), vp.Y, vp.Y + vp.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The default window size on a screen: as asked when it fits within <paramref name="screenShare"/> of the
    /// screen, otherwise shrunk at the same proportions until it does (a 960-pixel-tall window on a 768-pixel laptop).
    /// </summary>
    public static (int Width, int Height) WindowFor(int width, int height, int screenWidth, int screenHeight, float screenShare = 0.9f)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        var fit = MathF.Min(1f, MathF.Min(screenWidth * screenShare / width, screenHeight * screenShare / height));
        return (Math.Max(64, (int)MathF.Floor(width * fit)), Math.Max(64, (int)MathF.Floor(height * fit)));
    }
}
