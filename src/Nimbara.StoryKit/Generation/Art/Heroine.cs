/*
 * Paints the player's character as independent layers, one public method per layer, each taking a
 * number that picks the variant. Within a method, shapes are laid from back to front, and the
 * private helpers draw single garments or parts that several variants share. Skin tone and hair
 * style index colour arrays, so a number outside them throws, while dress and accessory numbers
 * fall through to a default. Scattered details use fixed random seeds, so repeated renders give
 * the same picture.
 */
using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>
/// The player's character as separate transparent layers in one 800 × 1400 frame: body (skin), face, dress, hair,
/// accessory. All layers share the same geometry so any combination lines up.
/// </summary>
public static class Heroine
{
    public const int Width = 800, Height = 1400;
    /// <summary>
    /// Centre of the head ellipse and the anchor for the face, also used by Figures. Ears, neck,
    /// hair and glasses have literal coordinates, so changing these values alone would pull the
    /// head and features away from them.
    /// </summary>
    public const float HeadX = 400, HeadY = 320;

    public static readonly SKColor[] Skins = [Hex(0xF5D0B0), Hex(0xD9A477), Hex(0x8D5A3B)];
    private static readonly SKColor Iris = Hex(0x5B3A29);

    public static void Body(SKCanvas c, int tone)
    {
        // The tone must be 0 to 2, a position in Skins; Face uses the same index, so give both the
        // same tone.
        var skin = Skins[tone];
        var shadow = Shade(skin, -0.14f);
        var legShadow = Shade(skin, -0.06f);
        // Legs.
        c.Poly(legShadow, true, 318, 860, 392, 860, 378, 1330, 340, 1330);
        c.Poly(skin, true, 408, 860, 482, 860, 460, 1330, 422, 1330);
        // Arms, hands.
        c.Poly(skin, true, 300, 540, 338, 560, 300, 920, 262, 910);
        c.Poly(skin, true, 500, 540, 462, 560, 500, 920, 538, 910);
        // The hands reach down to y = 952, below the longest sleeves in the dress layer, so they
        // remain visible with each outfit.
        c.Circle(280, 925, 27, skin);
        c.Circle(520, 925, 27, skin);
        // Torso (covered by every dress, but keeps gaps skin-coloured).
        c.Poly(skin, true, 296, 530, 504, 530, 470, 760, 486, 900, 314, 900, 330, 760);
        // Neck with the chin's shadow.
        c.Box(368, 400, 64, 150, skin, 20);
        c.Ellipse(400, 452, 34, 16, shadow);
        // Ears and head.
        c.Ellipse(277, 335, 18, 28, shadow);
        c.Ellipse(523, 335, 18, 28, shadow);
        c.Ellipse(HeadX, HeadY, 124, 146, skin);
    }

    public static void Face(SKCanvas c, int tone, int mood) => Faces.Draw(c, HeadX, HeadY, Skins[tone], Iris, mood);

    public static void Dress(SKCanvas c, int dress)
    {
        // Dresses 4 and up share the Gown shape, and negative numbers also end in the default, the
        // sparkling version.
        switch (dress)
        {
            case 0: Denim(c); break;
            case 1: Sundress(c); break;
            case 2: Blazer(c); break;
            case 3: Knit(c); break;
            case 4: Gown(c, Hex(0xB3243A), sparkle: false); break;
            default: Gown(c, Hex(0x1F7A8C), sparkle: true); break;
        }
    }

    private static void Shoes(SKCanvas c, SKColor color)
    {
        c.Ellipse(356, 1335, 34, 18, color);
        c.Ellipse(444, 1335, 34, 18, color);
    }

    private static void Sleeves(SKCanvas c, SKColor color, float length)
    {
        // The length counts down from y = 560, and the outer cuff corner sits 10 higher than the
        // inner one. With 240 the cuff ends near 800 and leaves the forearm bare; with 350 it ends
        // near 910 and meets the hand.
        var y = 560 + length;
        c.Poly(color, true, 290, 530, 345, 555, 318, y, 268, y - 10);
        c.Poly(color, true, 510, 530, 455, 555, 482, y, 532, y - 10);
    }

    private static void Denim(SKCanvas c)
    {
        var jeans = Hex(0x3C6EA8);
        c.Poly(Shade(jeans, -0.1f), true, 314, 860, 396, 860, 384, 1310, 334, 1310);
        c.Poly(jeans, true, 404, 860, 486, 860, 466, 1310, 416, 1310);
        // The straight-edged hip panel bridges the two trouser legs and fills the corners that
        // smoothing rounds off.
        c.Poly(jeans, false, 314, 840, 486, 840, 490, 920, 310, 920);
        c.Poly(Hex(0xF7F3EC), true, 300, 528, 500, 528, 478, 760, 486, 860, 314, 860, 322, 760);
        var jacket = Hex(0x6C9BD2);
        // The two jacket fronts leave a gap from about 372 to 428, through which the shirt drawn
        // before them shows.
        c.Poly(jacket, false, 294, 530, 372, 540, 360, 880, 306, 870, 316, 700);
        c.Poly(jacket, false, 506, 530, 428, 540, 440, 880, 494, 870, 484, 700);
        Sleeves(c, jacket, 240);
        c.Curve(Shade(jacket, -0.2f), 4, 360, 560, 354, 700, 358, 870);
        c.Curve(Shade(jacket, -0.2f), 4, 440, 560, 446, 700, 442, 870);
        Shoes(c, Hex(0xFFFFFF));
    }

    private static void Sundress(SKCanvas c)
    {
        var yellow = Hex(0xF7C948);
        // The outline is kept as a path because it serves twice, first as the filled shape and
        // then as the clip for the dots.
        using var dress = PolyPath(true, 318, 560, 482, 560, 470, 760, 560, 1120, 240, 1120, 330, 760);
        using (var fill = Fill(yellow)) c.DrawPath(dress, fill);
        c.Box(330, 528, 14, 50, yellow, 6);
        c.Box(456, 528, 14, 50, yellow, 6);
        c.Box(322, 750, 156, 26, Shade(yellow, -0.15f), 10);
        // A clip can only be narrowed, so the state is saved here and restored after the dots;
        // otherwise the sandal straps below the hem would be cut away.
        c.Save();
        c.ClipPath(dress, antialias: true);
        // The fixed seed keeps the dots in place between renders. Each dot draws its y first and
        // its x second, so reordering those calls changes the whole pattern.
        var rng = new Random(11);
        for (var i = 0; i < 60; i++)
        {
            var y = 600 + rng.Next(520);
            // The spread grows with the flare of the skirt, from 80 either side of centre at y =
            // 600 to about 313 near y = 1119. That is wider than the dress, and the clip trims the
            // surplus.
            var spread = 80 + (y - 600) * 0.45f;
            c.Circle(400 + (float)(rng.NextDouble() * 2 - 1) * spread, y, 7, SKColors.White.WithAlpha(220));
        }
        c.Restore();
        c.Curve(Hex(0xC9903A), 6, 330, 1330, 356, 1310, 382, 1330);
        c.Curve(Hex(0xC9903A), 6, 418, 1330, 444, 1310, 470, 1330);
    }

    private static void Blazer(SKCanvas c)
    {
        var skirt = Hex(0x6B6E78);
        c.Poly(skirt, false, 318, 840, 482, 840, 470, 1090, 330, 1090);
        c.Box(326, 1076, 148, 16, Shade(skirt, -0.15f), 6);
        c.Poly(Hex(0xFDFDFD), true, 330, 528, 470, 528, 462, 860, 338, 860);
        var navy = Hex(0x2F3E63);
        // The fronts are 40 apart at the collar and 4 apart at y = 900, so the white blouse shows
        // as a narrowing V.
        c.Poly(navy, false, 292, 530, 380, 540, 372, 700, 398, 900, 310, 886, 318, 700);
        c.Poly(navy, false, 508, 530, 420, 540, 428, 700, 402, 900, 490, 886, 482, 700);
        Sleeves(c, navy, 350);
        // Lapels lie over the jacket fronts, so they must follow them; both point to (400, 640).
        c.Poly(Shade(navy, 0.15f), false, 372, 540, 400, 640, 386, 540);
        c.Poly(Shade(navy, 0.15f), false, 428, 540, 400, 640, 414, 540);
        c.Circle(395, 760, 7, Hex(0xD4B062));
        c.Circle(395, 820, 7, Hex(0xD4B062));
        Shoes(c, Hex(0x1E1E24));
    }

    private static void Knit(SKCanvas c)
    {
        var plaid = Hex(0x3E7C59);
        using var skirt = PolyPath(true, 312, 820, 488, 820, 520, 1010, 280, 1010);
        using (var fill = Fill(plaid)) c.DrawPath(skirt, fill);
        c.Save();
        c.ClipPath(skirt, antialias: true);
        using (var line = Stroke(Hex(0x2A5A40), 6))
        {
            // Lines lean outward in proportion to their distance from the centre, following the
            // flare: x = 300 ends at 285 and x = 500 at 515.
            for (var x = 300; x <= 500; x += 40) c.DrawLine(x, 820, x + (x - 400) * 0.15f, 1010, line);
            for (var y = 860; y <= 990; y += 45) c.DrawLine(290, y, 510, y, line);
        }
        c.Restore();
        var knit = Hex(0xC96B5A);
        // Drawn after the skirt so that the hem, down to 870, covers the waistband at 820.
        c.Poly(knit, true, 286, 524, 514, 524, 508, 700, 520, 870, 280, 870, 292, 700);
        Sleeves(c, knit, 355);
        using (var rib = Stroke(Shade(knit, -0.18f), 5))
        {
            for (var x = 300; x <= 500; x += 22) c.DrawLine(x, 845, x, 868, rib);
            for (var x = 320; x <= 480; x += 32) c.DrawLine(x, 600, x, 820, rib);
        }
        // Boots replace the Shoes call here and cover the lower legs of the body layer.
        c.Poly(Hex(0x7A4A2E), true, 322, 1180, 390, 1180, 392, 1350, 318, 1350);
        c.Poly(Hex(0x7A4A2E), true, 410, 1180, 478, 1180, 482, 1350, 408, 1350);
    }

    private static void Gown(SKCanvas c, SKColor color, bool sparkle)
    {
        using (var gradient = Vertical(540, 1370, Shade(color, 0.12f), Shade(color, -0.25f)))
        using (var path = PolyPath(false, 304, 560, 496, 560, 480, 680, 468, 790, 500, 960, 548, 1160, 592, 1372, 208, 1372, 252, 1160, 300, 960, 332, 790, 320, 680))
            c.DrawPath(path, gradient);
        // The neckline band overlaps the flat upper edge of the gown and gives it a dipped shape.
        c.Poly(Shade(color, -0.1f), true, 300, 548, 400, 585, 500, 548, 496, 580, 400, 610, 304, 580);
        c.Curve(Shade(color, 0.25f), 5, 440, 900, 470, 1100, 500, 1350);
        if (sparkle)
        {
            // Each star takes x, y and radius from the generator in that order: x from 260 to 539,
            // y from 620 to 1339, radius from 6 to 11.
            var rng = new Random(5);
            for (var i = 0; i < 40; i++)
                c.Star(260 + rng.Next(280), 620 + rng.Next(720), 6 + rng.Next(6), SKColors.White.WithAlpha(200));
            // The cape panels are partly transparent and come last, so gown and stars show through
            // where they overlap.
            using var cape = Fill(color.WithAlpha(150));
            c.DrawPath(PolyPath(true, 292, 540, 240, 760, 262, 940, 320, 600), cape);
            c.DrawPath(PolyPath(true, 508, 540, 560, 760, 538, 940, 480, 600), cape);
        }
    }

    /// <summary>
    /// One colour per hair style, matched by position. Hair reads this array before its switch, so
    /// a new style needs an entry here as well as a case.
    /// </summary>
    public static readonly SKColor[] HairColours = [Hex(0x6B3A24), Hex(0x2A1E1B), Hex(0xA0462A), Hex(0x3B2418)];

    public static void Hair(SKCanvas c, int style)
    {
        // Only 0 to 3 are valid, which means that the default case below serves style 3 alone.
        var hair = HairColours[style];
        var light = Shade(hair, 0.22f);
        switch (style)
        {
            case 0:
                c.Poly(hair, true, 282, 250, 240, 400, 262, 520, 232, 640, 256, 760, 236, 840, 300, 810, 322, 700, 304, 600, 318, 480, 292, 380);
                c.Poly(hair, true, 518, 250, 560, 400, 538, 520, 568, 640, 544, 760, 564, 840, 500, 810, 478, 700, 496, 600, 482, 480, 508, 380);
                c.Curve(light, 6, 262, 560, 248, 640, 264, 740);
                c.Curve(light, 6, 538, 560, 552, 640, 536, 740);
                // The cap follows the side locks to hide where they start, and the highlight must
                // follow the cap to be seen.
                Cap(c, hair);
                c.Curve(light, 8, 300, 230, 360, 180, 430, 178);
                break;
            case 1:
                c.Poly(hair, true, 268, 250, 250, 480, 330, 490, 300, 360);
                c.Poly(hair, true, 532, 250, 550, 480, 470, 490, 500, 360);
                Cap(c, hair);
                c.Curve(light, 8, 310, 220, 370, 175, 450, 185);
                break;
            case 2:
                c.Circle(400, 150, 78, hair);
                c.Curve(light, 8, 350, 120, 380, 90, 430, 96);
                c.Box(360, 210, 80, 22, Shade(hair, -0.2f), 10);
                Cap(c, hair);
                break;
            default:
                var rng = new Random(3);
                for (var i = 0; i < 34; i++)
                {
                    // The angle runs from 0.95π to 2.05π. With y pointing down, that starts just
                    // below the head centre on the left, passes over the top and ends at the same
                    // height on the right.
                    var a = Math.PI * (0.95 + 1.1 * i / 33.0);
                    var r = 150 + rng.Next(24);
                    c.Circle(400 + (float)Math.Cos(a) * r, 320 + (float)Math.Sin(a) * r * 1.1f, 44 + rng.Next(14), hair);
                }
                for (var i = 0; i < 8; i++)
                {
                    // Two columns continue the curls downward from y = 400 to 610, each curl
                    // pushed outward by up to 19.
                    c.Circle(262 - rng.Next(20), 400 + i * 30, 38, hair);
                    c.Circle(538 + rng.Next(20), 400 + i * 30, 38, hair);
                }
                Cap(c, hair);
                // Six highlights form a shallow arch: the outer two sit at y = 200, the middle two
                // at about 171.
                for (var i = 0; i < 6; i++)
                    c.Circle(330 + i * 28, 200 - (float)Math.Sin(i / 5.0 * Math.PI) * 30, 14, light);
                break;
        }
    }

    /// <summary>The crown of the head with a side-swept fringe; it stops above the brows so every face stays visible.</summary>
    private static void Cap(SKCanvas c, SKColor hair) =>
        c.Poly(hair, true, 266, 380, 260, 240, 305, 172, 400, 150, 500, 170, 544, 240, 536, 380, 516, 320, 492, 258, 420, 232, 340, 262, 296, 300, 284, 380);

    /// <summary>
    /// Accessories sit under the hair layer, so each one is placed where no hair style reaches: a necklace on the
    /// collarbone, glasses over the eyes, a brooch on the chest.
    /// </summary>
    public static void Accessory(SKCanvas c, int accessory)
    {
        switch (accessory)
        {
            case 0:
                c.Curve(Hex(0xD8CFC0), 3, 350, 540, 400, 640, 450, 540);
                for (var i = 0; i <= 10; i++)
                {
                    var t = i / 10f;
                    var x = 350 + 100 * t;
                    // This is the same parabola as the thread above, whose control point at 640
                    // pulls it down to 590 in the middle: t = 0.5 gives 540 + 50. Change both
                    // together or the pearls leave the thread.
                    var y = 540 + 4 * t * (1 - t) * 50;
                    c.Circle(x, y, i == 5 ? 13 : 9, Hex(0xF4F1EA));
                    c.Circle(x - 2, y - 2, 3, SKColors.White);
                }
                break;
            case 1:
                using (var frame = Stroke(Hex(0x8A6D3B), 6))
                {
                    c.DrawCircle(352, 335, 38, frame);
                    c.DrawCircle(448, 335, 38, frame);
                    c.DrawLine(390, 330, 410, 330, frame);
                }
                // The lens radius of 36 reaches just under the inner edge of the frame, whose
                // stroke covers 35 to 41, so no gap shows.
                using (var glass = Fill(SKColors.White.WithAlpha(40)))
                {
                    c.DrawCircle(352, 335, 36, glass);
                    c.DrawCircle(448, 335, 36, glass);
                }
                break;
            default:
                c.Ellipse(452, 650, 10, 26, Hex(0x52B788));
                for (var i = 0; i < 5; i++)
                {
                    // Subtracting a quarter turn puts the first petal straight above the centre;
                    // the others follow at 72 degree steps.
                    var a = Math.PI * 2 * i / 5 - Math.PI / 2;
                    c.Circle(440 + (float)Math.Cos(a) * 18, 622 + (float)Math.Sin(a) * 18, 14, Hex(0xF28DB2));
                }
                // Petals of radius 14 sit 18 from the centre and leave a small hole, which this
                // disc fills.
                c.Circle(440, 622, 10, Hex(0xF9D65C));
                break;
        }
    }
}
