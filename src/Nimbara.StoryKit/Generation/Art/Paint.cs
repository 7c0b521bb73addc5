/*
 * Supplies the colours, paints and shapes from which the pictures are built. Hex and Shade produce
 * colours, while Fill, Stroke, Vertical and Radial wrap them in a new paint that the caller must
 * dispose. The canvas extension methods create and dispose their own paint and path, so one call
 * draws one finished shape. PolyPath is separate from Poly so that a caller can keep an outline
 * for a clip or a gradient, and then owns it.
 */
using SkiaSharp;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>Small drawing helpers for the flat illustration style: filled shapes, soft gradients, no outlines.</summary>
public static class Paint
{
    /// <summary>
    /// Each cast keeps the low eight bits, so 0xF7C948 becomes 247, 201, 72, and bits above the red
    /// byte are ignored.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>A colour moved toward black (amount &lt; 0) or white (amount &gt; 0).</summary>
    public static SKColor Shade(SKColor c, float amount)
    {
        // Scales toward 0 or closes part of the gap to 255, then drops the fraction: 200 gives 100
        // at -0.5 and 227 at 0.5. The clamp covers amounts beyond -1 and 1.
        static byte Mix(byte v, float a) => (byte)Math.Clamp(a < 0 ? v * (1 + a) : v + (255 - v) * a, 0, 255);
        return new SKColor(Mix(c.Red, amount), Mix(c.Green, amount), Mix(c.Blue, amount), c.Alpha);
    }

    public static SKColor WithAlpha(SKColor c, byte alpha) => c.WithAlpha(alpha);

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The stroke is centred on its path, and round caps extend a line by half the width at both
    /// ends.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Both points share x = 0, so colour changes only with y. Null positions space the colours
    /// evenly, and the clamp extends the end colours beyond top and bottom.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float x, float y, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, colors, null, SKShaderTileMode.Clamp),
    };

    public static void Ellipse(this SKCanvas c, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var p = Fill(color);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    public static void Circle(this SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = Fill(color);
        c.DrawCircle(cx, cy, r, p);
    }

    public static void Box(this SKCanvas c, float x, float y, float w, float h, SKColor color, float radius = 0)
    {
        using var p = Fill(color);
        c.DrawRoundRect(x, y, w, h, radius, radius, p);
    }

    /// <summary>Fills a closed shape through the given points (x0, y0, x1, y1, …), smoothed with quadratic joins when asked.</summary>
    public static void Poly(this SKCanvas c, SKColor color, bool smooth, params float[] xy)
    {
        using var path = PolyPath(smooth, xy);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Needs at least one x, y pair, as both branches fail on an empty list; an odd trailing value
    /// is ignored.
    /// </summary>
    public static SKPath PolyPath(bool smooth, params float[] xy)
    {
        var path = new SKPath();
        var n = xy.Length / 2;
        if (!smooth)
        {
            path.MoveTo(xy[0], xy[1]);
            for (var i = 1; i < n; i++)
                path.LineTo(xy[2 * i], xy[2 * i + 1]);
            path.Close();
            return path;
        }
        // Smooth closed curve through the midpoints, each corner point acting as the control point.
        SKPoint P(int i) => new(xy[2 * (i % n)], xy[2 * (i % n) + 1]);
        // Indices wrap around, so the last midpoint lies between the final point and the first.
        SKPoint Mid(int i) { var a = P(i); var b = P(i + 1); return new((a.X + b.X) / 2, (a.Y + b.Y) / 2); }
        // For the square (0,0), (10,0), (10,10), (0,10) the curve starts at (5,0), bends toward
        // (10,0) and reaches (10,5). It touches the edge midpoints but not the corners, so a
        // smooth shape is smaller than its points suggest.
        path.MoveTo(Mid(0));
        for (var i = 1; i <= n; i++)
            path.QuadTo(P(i), Mid(i));
        path.Close();
        return path;
    }

    public static void Curve(this SKCanvas c, SKColor color, float width, float x0, float y0, float cx, float cy, float x1, float y1)
    {
        using var path = new SKPath();
        path.MoveTo(x0, y0);
        // The middle point only attracts the line: halfway along, the curve is a quarter of each
        // end plus half of the control point.
        path.QuadTo(cx, cy, x1, y1);
        using var p = Stroke(color, width);
        c.DrawPath(path, p);
    }

    /// <summary>A crescent: the disc at (cx, cy) with the disc at (biteX, biteY) taken out of it.</summary>
    public static void Crescent(this SKCanvas c, float cx, float cy, float r, float biteX, float biteY, float biteR, SKColor color)
    {
        using var disc = new SKPath();
        using var bite = new SKPath();
        disc.AddCircle(cx, cy, r);
        bite.AddCircle(biteX, biteY, biteR);
        // Order matters, since the second disc is removed from the first.
        using var crescent = disc.Op(bite, SKPathOp.Difference);
        using var p = Fill(color);
        c.DrawPath(crescent, p);
    }

    /// <summary>A five-pointed sparkle or star.</summary>
    public static void Star(this SKCanvas c, float cx, float cy, float r, SKColor color, int points = 5, float inner = 0.45f)
    {
        using var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var rad = i % 2 == 0 ? r : r * inner;
            // Vertices start at the top and advance by π / points, alternating outer and inner
            // radius: five points give ten vertices 36 degrees apart.
            var a = Math.PI * i / points - Math.PI / 2;
            var pt = new SKPoint(cx + (float)(Math.Cos(a) * rad), cy + (float)(Math.Sin(a) * rad));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        using var p = Fill(color);
        c.DrawPath(path, p);
    }
}
