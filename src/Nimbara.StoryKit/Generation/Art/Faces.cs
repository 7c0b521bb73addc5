/*
 * Paints a face onto a head that is already on the canvas. Draw moves the origin to the head's
 * centre, so the coordinates that follow are offsets from it with y growing downwards, and Restore
 * gives the caller back its own origin. The mood sets eye opening, brow slope, blush and mouth,
 * and an unlisted value gets the calm defaults. The soft flag adds lashes and rose lips, thins the
 * brows and doubles the blush.
 */
using SkiaSharp;
using Nimbara.StoryKit.Generation.Stories;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>Eyes, brows, nose and mouth for one expression, drawn on a head centred at (cx, cy) in the 800 × 1400 frame.</summary>
public static class Faces
{
    public static void Draw(SKCanvas c, float cx, float cy, SKColor skin, SKColor iris, int mood, bool soft = true)
    {
        c.Save();
        c.Translate(cx, cy);
        var ink = Hex(0x3A2420);
        var lips = soft ? Shade(Hex(0xD46A6A), skin.Red < 180 ? -0.3f : 0f) : Shade(skin, -0.35f);
        var eyeOpen = mood switch { Mood.Surprised => 21f, Mood.Happy => 12f, Mood.Angry => 12f, Mood.Sad => 14f, _ => 17f };
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = side * 48;
            const float ey = 15;
            c.Ellipse(ex, ey, 25, eyeOpen, SKColors.White);
            // The iris sits one pixel low, so its radius is held to one less than the eye's
            // half-height to stay within the white. A happy eye opens 12, giving a radius of 11
            // that just touches the lower edge.
            c.Circle(ex, ey + 1, Math.Min(13, eyeOpen - 1), iris);
            c.Circle(ex, ey + 1, Math.Min(6, eyeOpen / 2), Hex(0x1C1414));
            c.Circle(ex - 4, ey - 4, 4, SKColors.White.WithAlpha(230));
            // Upper lid and lashes: a skin-toned band above the lid line makes the eye shape.
            c.Curve(ink, 6, ex - 27, ey - eyeOpen * 0.35f, ex, ey - eyeOpen - 6, ex + 27, ey - eyeOpen * 0.35f);
            if (soft)
                c.Curve(ink, 4, ex + side * 26, ey - eyeOpen * 0.4f, ex + side * 33, ey - eyeOpen * 0.7f, ex + side * 36, ey - eyeOpen);
            // Brows tell most of the mood.
            var (inner, outer) = mood switch
            {
                Mood.Sad => (-56f, -42f),
                Mood.Angry => (-34f, -50f),
                Mood.Surprised => (-66f, -60f),
                Mood.Happy => (-52f, -50f),
                _ => (-46f, -48f),
            };
            // Smaller y is higher, so Min finds the higher end and the arch rises 8 above it.
            // Angry brows run from -34 at the nose through -58 to -50, which slants them inwards
            // and down.
            c.Curve(Hex(0x4A2E22), soft ? 8 : 11, side * 18, inner, side * 46, Math.Min(inner, outer) - 8, side * 74, outer);
        }
        // Nose: a soft shadow curve.
        c.Curve(Shade(skin, -0.25f), 5, -6, 45, 2, 62, 10, 52);
        // Blush.
        using (var blush = Fill(Hex(0xF08080, (byte)((mood == Mood.Happy ? 110 : 70) / (soft ? 1 : 2)))))
        {
            c.DrawOval(-72, 62, 26, 12, blush);
            c.DrawOval(72, 62, 26, 12, blush);
        }
        switch (mood)
        {
            case Mood.Happy:
                using (var path = new SKPath())
                {
                    // Two curves share their end points and bend by different amounts, which
                    // leaves a crescent. At the middle it spans y 88 to 107, and the teeth are
                    // laid over its upper part.
                    path.MoveTo(-38, 82);
                    path.QuadTo(0, 94, 38, 82);
                    path.QuadTo(0, 132, -38, 82);
                    path.Close();
                    c.DrawPath(path, Fill(Hex(0x8C2F39)));
                    c.Box(-22, 84, 44, 10, SKColors.White, 4);
                }
                break;
            case Mood.Sad:
                c.Curve(lips, 8, -26, 104, 0, 88, 26, 104);
                break;
            case Mood.Angry:
                c.Curve(lips, 8, -24, 98, 0, 92, 24, 100);
                break;
            case Mood.Surprised:
                c.Ellipse(0, 98, 15, 20, Hex(0x8C2F39));
                break;
            default:
                c.Curve(lips, 8, -26, 92, 0, 104, 26, 92);
                break;
        }
        c.Restore();
    }
}
