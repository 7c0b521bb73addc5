/*
 * Paints a supporting character onto a caller's canvas as two separate layers. Dress works from
 * back to front through legs, hands, neck, top, accent garment and head, then hands over to Hair,
 * so each later shape hides the ends of earlier ones. Face adds only the features, centred on the
 * same point as the head ellipse in Dress, so both layers need the same Look to match. Coordinates
 * are absolute positions in the frame that Heroine defines.
 */
using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>How another character looks: the dress layer holds the whole figure, the face layer only the features.</summary>
public sealed record Look(uint Skin, uint Hair, int HairStyle, bool Broad, uint Iris = 0x4A3020);

/// <summary>One outfit of another character: top, bottom and an accent colour (jacket, apron, tie…).</summary>
public sealed record Outfit(uint Top, uint Bottom, uint Accent, int Kind);

public static class Figures
{
    public static void Dress(SKCanvas c, Look look, Outfit outfit)
    {
        var skin = Hex(look.Skin);
        var shadow = Shade(skin, -0.14f);
        var w = look.Broad ? 1.18f : 1f;
        // Widens the figure about the centre line x = 400: for a broad look X(316) is 400 - 84 ×
        // 1.18, about 301, otherwise it stays 316. Coordinates written without X, such as those of
        // the neck and head, keep one size for both builds.
        float X(float x) => 400 + (x - 400) * w;
        // Legs (trousers for broad figures, skirt and legs otherwise).
        var bottom = Hex(outfit.Bottom);
        if (look.Broad)
        {
            c.Poly(Shade(bottom, -0.1f), true, X(316), 860, X(398), 860, X(388), 1320, X(336), 1320);
            c.Poly(bottom, true, X(402), 860, X(484), 860, X(464), 1320, X(412), 1320);
            // This unsmoothed panel comes after the legs because smoothing rounds off their top
            // corners, which would leave notches at the hips.
            c.Poly(bottom, false, X(312), 840, X(488), 840, X(488), 930, X(312), 930);
        }
        else
        {
            c.Poly(shadow, true, 330, 860, 392, 860, 380, 1320, 344, 1320);
            c.Poly(skin, true, 408, 860, 470, 860, 456, 1320, 420, 1320);
            c.Poly(bottom, true, 318, 820, 482, 820, 520, 1080, 280, 1080);
        }
        c.Ellipse(X(360), 1330, 36, 17, Shade(bottom, -0.5f));
        c.Ellipse(X(440), 1330, 36, 17, Shade(bottom, -0.5f));
        // Hands, neck, head.
        c.Circle(X(276), 925, 27, skin);
        c.Circle(X(524), 925, 27, skin);
        c.Box(368, 400, 64, 150, skin, 20);
        c.Ellipse(400, 452, 34, 16, shadow);
        // Top with sleeves.
        var top = Hex(outfit.Top);
        c.Poly(top, true, X(292), 528, X(508), 528, X(490), 700, X(496), 880, X(304), 880, X(310), 700);
        // Sleeves a shade darker than the body of the top, so the arms read against it.
        var sleeve = Shade(top, -0.1f);
        c.Poly(sleeve, true, X(290), 530, X(345), 555, X(304), 905, X(254), 895);
        c.Poly(sleeve, true, X(510), 530, X(455), 555, X(496), 905, X(546), 895);
        var accent = Hex(outfit.Accent);
        // Kinds 1 to 4 add a garment over the finished top; another value adds nothing and leaves
        // the plain top.
        switch (outfit.Kind)
        {
            case 1: // open jacket
                c.Poly(accent, true, X(288), 526, X(372), 540, X(362), 885, X(300), 880);
                c.Poly(accent, true, X(512), 526, X(428), 540, X(438), 885, X(500), 880);
                // The points repeat those of the top's sleeves, so the jacket covers them exactly;
                // move both sets together.
                c.Poly(Shade(accent, -0.1f), true, X(290), 530, X(345), 555, X(304), 905, X(254), 895);
                c.Poly(Shade(accent, -0.1f), true, X(510), 530, X(455), 555, X(496), 905, X(546), 895);
                break;
            case 2: // apron with a bib, straps and a pocket
                // Box takes a width, not a right edge, hence the difference of two scaled
                // positions: 128 normally, about 151 when broad.
                c.Box(X(336), 740, X(464) - X(336), 300, accent, 26);
                c.Box(360, 600, 80, 160, accent, 12);
                c.Curve(accent, 10, 362, 604, 350, 560, 336, 532);
                c.Curve(accent, 10, 438, 604, 450, 560, 464, 532);
                c.Box(X(300), 736, X(500) - X(300), 16, Shade(accent, -0.15f), 8);
                c.Box(370, 860, 60, 50, Shade(accent, -0.12f), 10);
                break;
            case 3: // tie
                c.Poly(accent, false, 392, 540, 408, 540, 416, 720, 400, 745, 384, 720);
                break;
            case 4: // scarf
                c.Poly(accent, true, 340, 520, 460, 520, 470, 580, 330, 580);
                c.Poly(accent, true, 420, 560, 460, 570, 450, 720, 418, 710);
                break;
        }
        // Ears go under the head, whose left edge is at 276, so only the outer part of this ear
        // (259 to 295) stays visible.
        c.Ellipse(277, 335, 18, 28, shadow);
        c.Ellipse(523, 335, 18, 28, shadow);
        c.Ellipse(400, 320, 124, 146, skin);
        Hair(c, look);
    }

    private static void Hair(SKCanvas c, Look look)
    {
        var hair = Hex(look.Hair);
        var light = Shade(hair, 0.2f);
        // Styles other than 0, 1 and 2 get the ponytail, negative numbers included.
        switch (look.HairStyle)
        {
            case 0: // short, swept
                c.Poly(hair, true, 272, 330, 270, 220, 320, 168, 420, 156, 500, 180, 534, 240, 530, 330, 510, 270, 440, 236, 360, 250, 300, 270, 284, 330);
                c.Curve(light, 7, 320, 200, 380, 170, 450, 178);
                break;
            case 1: // long, straight
                // The side lengths precede the crown, which then hides their upper ends.
                c.Poly(hair, true, 280, 240, 250, 600, 300, 700, 318, 420);
                c.Poly(hair, true, 520, 240, 550, 600, 500, 700, 482, 420);
                c.Poly(hair, true, 266, 360, 262, 236, 310, 170, 400, 152, 494, 170, 540, 236, 534, 360, 500, 268, 400, 236, 300, 268);
                c.Curve(light, 7, 320, 210, 380, 170, 450, 176);
                break;
            case 2: // close crop
                c.Poly(hair, true, 280, 300, 282, 220, 330, 178, 400, 168, 470, 178, 518, 220, 520, 300, 496, 240, 400, 220, 304, 240);
                break;
            default: // ponytail
                c.Poly(hair, true, 500, 200, 600, 300, 620, 520, 570, 560, 560, 320);
                c.Poly(hair, true, 268, 340, 264, 236, 312, 170, 400, 152, 494, 170, 536, 236, 532, 340, 504, 262, 400, 226, 296, 262);
                c.Circle(520, 210, 18, Shade(hair, -0.3f));
                break;
        }
    }

    /// <summary>
    /// Look.Iris is used only here, and the build also picks the drawing style: figures that are
    /// not broad get the soft one.
    /// </summary>
    public static void Face(SKCanvas c, Look look, int mood) =>
        Faces.Draw(c, Heroine.HeadX, Heroine.HeadY, Hex(look.Skin), Hex(look.Iris), mood, soft: !look.Broad);
}
