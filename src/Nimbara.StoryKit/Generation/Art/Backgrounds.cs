/*
 * Turns a scene name and a seed into a painted full-screen background. Draw seeds one random
 * source, then a switch sends it with the canvas to a scene method; several kinds share a method
 * and differ only by flags or colours. Scene methods paint from back to front, usually starting
 * with a sky or wall that hides what the canvas held, and lean on small helpers such as Sky,
 * Clouds and Stars. No state is kept between calls, but the random source is shared within one, so
 * the order of its draws decides the picture. TimeOf answers separately from the name alone.
 */
using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>The time of day a picture shows through its sky or its window.</summary>
public enum TimeOfDay { Dawn, Day, Dusk, Night }

/// <summary>
/// Full-screen scene backgrounds (1080 × 1920), each built from a sky or wall, a far layer and a few props. A kind may
/// name another time of day after a dash ("harbour-night"): the same place under that sky.
/// </summary>
public static partial class Backgrounds
{
    /// <summary>
    /// Scenes mix these with literal coordinates such as 540 for the middle, so changing them would
    /// not rescale the art.
    /// </summary>
    public const int Width = 1080, Height = 1920;

    /// <summary>
    /// A new kind needs an entry here, a case in Draw and, if it shows an hour, a line in TimeOf.
    /// Nothing checks that they agree: a name without a case is painted as the library, and one
    /// without a line has no time of day.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "harbour", "lighthouse", "street", "cafe", "bedroom", "park", "ballroom", "office", "rooftop", "forest", "boutique", "library",
        "harbour-night", "street-dawn", "cafe-night", "grove", "beach", "beach-dusk", "theatre", "train",
    ];

    /// <summary>What time of day a kind shows; null for a place with neither sky nor window (it suits any hour).</summary>
    public static TimeOfDay? TimeOf(string kind) => kind switch
    {
        "harbour" or "beach-dusk" => TimeOfDay.Dusk,
        "lighthouse" or "rooftop" or "bedroom" or "harbour-night" or "cafe-night" or "train" => TimeOfDay.Night,
        "street-dawn" => TimeOfDay.Dawn,
        "street" or "cafe" or "park" or "office" or "beach" => TimeOfDay.Day,
        _ => null,
    };

    /// <summary>
    /// An unknown kind falls through to the library, which has no case of its own. An empty kind
    /// throws at kind[0], before anything is painted.
    /// </summary>
    public static void Draw(SKCanvas c, string kind, int seed = 1)
    {
        // The same kind and seed give the same picture on a given runtime, while the name's length
        // and first letter set kinds apart. For "park" with seed 1 this is 7919 + 4 * 31 + 112 =
        // 8155.
        var rng = new Random(seed * 7919 + kind.Length * 31 + kind[0]);
        switch (kind)
        {
            case "harbour": Harbour(c, rng, night: false); break;
            case "harbour-night": Harbour(c, rng, night: true); break;
            case "lighthouse": Lighthouse(c, rng); break;
            case "street": Street(c, rng, night: false); break;
            case "street-dawn": Street(c, rng, night: false, dawn: true); break;
            case "rooftop": Street(c, rng, night: true); break;
            case "cafe": Interior(c, rng, 0xE9C9A5, 0x8A5A3C, cafe: true); break;
            case "cafe-night": Interior(c, rng, 0xE9C9A5, 0x8A5A3C, cafe: true, night: true); break;
            case "bedroom": Bedroom(c, rng); break;
            case "park": Park(c, rng, forest: false); break;
            case "forest": Park(c, rng, forest: true); break;
            // Oak must follow Park, since it paints over the pines, and it carries on with the
            // random source where Park left it.
            case "grove": Park(c, rng, forest: true); Oak(c, rng); break;
            case "ballroom": Ballroom(c, rng); break;
            case "office": Interior(c, rng, 0xDCE3EA, 0x6D7B8C, cafe: false); break;
            case "boutique": Boutique(c); break;
            case "beach": Beach(c, rng, dusk: false); break;
            case "beach-dusk": Beach(c, rng, dusk: true); break;
            case "theatre": Theatre(c, rng); break;
            case "train": Train(c, rng); break;
            default: Library(c, rng); break;
        }
    }

    /// <summary>
    /// Fills two pixels past the horizon, so a layer that starts there overlaps the sky rather than
    /// just touching it. Everything lower is left for the caller to paint.
    /// </summary>
    private static void Sky(SKCanvas c, uint top, uint bottom, float horizon)
    {
        using var p = Vertical(0, horizon, Hex(top), Hex(bottom));
        c.DrawRect(0, 0, Width, horizon + 2, p);
    }

    /// <summary>
    /// Each cloud is four ellipses at x offsets -90, -30, 30 and 90, with every second one raised
    /// by 30. Centres start at y 150 and stay above maxY before that lift, so maxY must be at least
    /// 150: a smaller value hands Next a negative bound, which throws.
    /// </summary>
    private static void Clouds(SKCanvas c, Random rng, SKColor color, int count, float maxY)
    {
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next(Width);
            var y = 150 + rng.Next((int)maxY - 150);
            for (var k = 0; k < 4; k++)
                c.Ellipse(x + k * 60 - 90, y - (k % 2) * 30, 90, 50, color);
        }
    }

    /// <summary>
    /// Takes four random numbers per star, in the order x, y, size and opacity. Sizes run from 3 to
    /// 8 and alpha from 120 to 249, so no star is fully opaque.
    /// </summary>
    private static void Stars(SKCanvas c, Random rng, int count, float maxY)
    {
        for (var i = 0; i < count; i++)
            c.Star(rng.Next(Width), rng.Next((int)maxY), 3 + rng.Next(6), SKColors.White.WithAlpha((byte)(120 + rng.Next(130))), 4, 0.35f);
    }

    private static void Harbour(SKCanvas c, Random rng, bool night)
    {
        if (night)
        {
            // The same quay after dark: a moon where the sun went down, and its light on the water.
            Sky(c, 0x0B132B, 0x2B3A67, 1100);
            Stars(c, rng, 80, 900);
            c.Circle(720, 420, 80, Hex(0xF4F1DE));
            c.Circle(700, 400, 16, Hex(0xE0DCC8));
        }
        else
        {
            Sky(c, 0x3B4F8C, 0xF6A86B, 1100);
            // The sun reaches down to y 1110, and the sea painted later from 1050 hides its lower
            // edge, which makes it look half set.
            c.Circle(720, 980, 130, Hex(0xFFD27A));
            Clouds(c, rng, Hex(0xF8C7A2, 200), 5, 800);
        }
        c.Poly(Hex(night ? 0x1F2440u : 0x5B4A7Au), true, -200, 1120, 120, 930, 380, 980, 640, 1120);
        c.Poly(Hex(night ? 0x2A2F52u : 0x6E5A8Au), true, 560, 1120, 820, 990, 1000, 960, 1300, 1120);
        using (var sea = Vertical(1050, Height, Hex(night ? 0x1D2D50u : 0x3C6E9Eu), Hex(night ? 0x0B132Bu : 0x1D3557u)))
            c.DrawRect(0, 1050, Width, Height - 1050, sea);
        for (var i = 0; i < 26; i++)
            c.Box(rng.Next(Width), 1080 + rng.Next(500), 60 + rng.Next(120), 6, night ? Hex(0xF4F1DE, 90) : Hex(0xFFD9A0, 120), 3);
        // Pier and boats.
        c.Poly(Hex(0x5A3E2B), false, 0, 1500, 620, 1440, 640, 1480, 0, 1560);
        // The tops rise with the pier as x grows, from 1476 at x 40 to 1422 at x 580, which leaves
        // each post standing about 20 above the deck's upper edge.
        for (var x = 40; x < 620; x += 90) c.Box(x, 1480 - x * 0.1f, 18, 300, Hex(0x3F2A1D));
        Boat(c, 760, 1300, Hex(0xE63946));
        Boat(c, 300, 1260, Hex(0xF1FAEE));
    }

    /// <summary>
    /// The point (x, y) is the middle of the deck line: the hull hangs 60 below it and the mast
    /// rises 230 above.
    /// </summary>
    private static void Boat(SKCanvas c, float x, float y, SKColor hull)
    {
        c.Poly(hull, false, x - 140, y, x + 140, y, x + 100, y + 60, x - 100, y + 60);
        c.Box(x - 4, y - 230, 8, 230, Hex(0x3F2A1D));
        c.Poly(Hex(0xFFF6E5), false, x + 6, y - 220, x + 110, y - 20, x + 6, y - 20);
    }

    private static void Lighthouse(SKCanvas c, Random rng)
    {
        Sky(c, 0x0F1A3A, 0x3A4C7A, 1300);
        Stars(c, rng, 90, 1000);
        c.Crescent(220, 300, 70, 252, 284, 62, Hex(0xF4F1DE));
        // The beam starts at the lamp and widens to the right edge. It goes before the tower and
        // lamp house so that they cover its narrow end.
        using (var beam = Fill(Hex(0xFFF2B3, 70)))
            c.DrawPath(PolyPath(false, 600, 560, 1080, 380, 1080, 760), beam);
        c.Poly(Hex(0x1B263B), true, -200, 1320, 300, 1120, 700, 1160, 1280, 1260, 1280, 2100, -200, 2100);
        c.Poly(Hex(0xF1FAEE), false, 520, 1180, 680, 1180, 650, 640, 550, 640);
        // Each band is narrowed by 0.06 per pixel of height above the tower's foot, to follow the
        // taper. At y 760 the inset is 420 * 0.06 = 25.2, so the band runs from 545.2 to 654.8; at
        // y 1040 it is only 8.4.
        for (var y = 760; y < 1180; y += 140)
            c.Poly(Hex(0xD62828), false, 520 + (1180 - y) * 0.06f, y + 70, 680 - (1180 - y) * 0.06f, y + 70, 680 - (1180 - y) * 0.06f, y, 520 + (1180 - y) * 0.06f, y);
        c.Box(540, 560, 120, 80, Hex(0xFFE8A3), 10);
        c.Poly(Hex(0x2B2D42), false, 520, 560, 680, 560, 600, 480);
        using (var sea = Vertical(1500, Height, Hex(0x1D3557), Hex(0x0B132B)))
            c.DrawRect(0, 1500, Width, 420, sea);
    }

    /// <summary>
    /// Serves three kinds: plain day, dawn, and night, which also adds the rooftop in front. Draw
    /// never sets both flags; dawn would then choose the sky while night still chose the walls.
    /// </summary>
    private static void Street(SKCanvas c, Random rng, bool night, bool dawn = false)
    {
        if (dawn)
        {
            // First light: a violet sky going peach at the rooftops, the sun just up, a few windows still lit.
            Sky(c, 0x5E548E, 0xFFB38A, 1400);
            c.Circle(780, 1180, 120, Hex(0xFFD6A5));
            Clouds(c, rng, Hex(0xFFC8DD, 170), 3, 700);
        }
        else
        {
            // Down to the pavement: the gaps between the houses show sky, not bare canvas.
            Sky(c, night ? 0x141B41u : 0x8ECAE6u, night ? 0x6A4C93u : 0xFDF0D5u, 1400);
            if (night) Stars(c, rng, 70, 700); else Clouds(c, rng, Hex(0xFFFFFF, 220), 4, 700);
        }
        var palette = night ? new uint[] { 0x2B2D42, 0x3D405B, 0x463F5E } : new uint[] { 0xE07A5F, 0xF2CC8F, 0x81B29A, 0x3D405B };
        var x = -40;
        // Houses are 180 to 319 wide with gaps of 10. The row starts left of the picture and ends
        // only once x passes the right edge, so the outer houses are cut off and no bare strip is
        // left.
        while (x < Width)
        {
            var w = 180 + rng.Next(140);
            var h = 500 + rng.Next(700);
            var colour = Hex(palette[rng.Next(palette.Length)]);
            c.Box(x, 1400 - h, w, h + 20, colour);
            // Windows stop early enough to stay inside the wall: a row starts above 1330 and is 60
            // high, so it ends above the pavement at 1400. At night two in three are lit, at dawn
            // one in five. By day the conditions short-circuit and no random number is taken.
            for (var wy = 1400 - h + 50; wy < 1330; wy += 110)
                for (var wx = x + 30; wx < x + w - 50; wx += 70)
                    c.Box(wx, wy, 40, 60, (night && rng.Next(3) > 0) || (dawn && rng.Next(5) == 0) ? Hex(0xFFD166) : Shade(colour, night ? -0.3f : 0.45f), 6);
            x += w + 10;
        }
        c.Box(0, 1400, Width, 520, Hex(night ? 0x22223Bu : 0x9A8C98u));
        c.Box(0, 1400, Width, 60, Hex(night ? 0x4A4E69u : 0xC9ADA7u));
        for (var lx = 150; lx < Width; lx += 420)
        {
            c.Box(lx, 1000, 14, 420, Hex(0x2B2D42));
            c.Circle(lx + 7, 990, 30, Hex(0xFFE066));
            if (night) c.Circle(lx + 7, 990, 110, Hex(0xFFE066, 40));
        }
        if (night)
        {
            // The rooftop: a railing in the foreground and a string of lights.
            c.Box(0, 1560, Width, 360, Hex(0x3A3550));
            c.Box(0, 1500, Width, 18, Hex(0x8D99AE), 9);
            for (var rx = 20; rx < Width; rx += 90) c.Box(rx, 1500, 10, 70, Hex(0x8D99AE), 5);
            c.Curve(Hex(0x2B2D42), 4, 0, 1180, 540, 1320, 1080, 1180);
            for (var i = 1; i < 12; i++)
            {
                // The bulbs follow a parabola through the cord's three points. At i = 6, t is 0.5
                // and by is 1180 + 4 * 0.25 * 140 = 1320, the lowest point. The float divisor
                // matters, since whole-number division would give 0 for every bulb.
                var t = i / 12f;
                var by = 1180 + 4 * t * (1 - t) * 140;
                c.Circle(t * Width, by + 12, 11, Hex(0xFFD166));
                c.Circle(t * Width, by + 12, 26, Hex(0xFFD166, 50));
            }
        }
    }

    /// <summary>
    /// Wall, floor and window are common to both rooms. The cafe flag picks the furniture, and
    /// night changes only the view through the window.
    /// </summary>
    private static void Interior(SKCanvas c, Random rng, uint wall, uint wood, bool cafe, bool night = false)
    {
        using (var p = Vertical(0, 1300, Hex(wall), Shade(Hex(wall), -0.12f)))
            c.DrawRect(0, 0, Width, 1320, p);
        c.Box(0, 1300, Width, 620, Hex(wood));
        for (var y = 1340; y < Height; y += 90) c.Box(0, y, Width, 6, Shade(Hex(wood), -0.2f));
        // Big window with a view.
        c.Box(120, 260, 480, 620, Hex(0xFFFFFF), 16);
        using (var view = night ? Vertical(280, 860, Hex(0x0B132B), Hex(0x3A4C7A)) : Vertical(280, 860, Hex(0x8ECAE6), Hex(0xFDF0D5)))
            c.DrawRoundRect(140, 280, 440, 580, 10, 10, view);
        if (night)
        {
            c.Circle(470, 390, 44, Hex(0xF4F1DE));
            // The ranges keep these stars within x 160 to 559 and y 300 to 839, inside the pane,
            // so no clip is needed.
            for (var i = 0; i < 14; i++) c.Circle(160 + rng.Next(400), 300 + rng.Next(540), 3, Hex(0xFFFFFF, 200));
        }
        c.Box(352, 280, 16, 580, Hex(0xFFFFFF));
        c.Box(140, 560, 440, 16, Hex(0xFFFFFF));
        if (cafe)
        {
            for (var i = 0; i < 3; i++)
            {
                var lx = 700 + i * 130;
                c.Box(lx, 0, 4, 300 + i * 40, Hex(0x3D2B1F));
                c.Poly(Hex(0x2A9D8F), false, lx - 50, 340 + i * 40, lx + 54, 340 + i * 40, lx + 24, 290 + i * 40, lx - 20, 290 + i * 40);
                c.Circle(lx + 2, 350 + i * 40, 16, Hex(0xFFE8A3));
            }
            c.Box(620, 1000, 460, 320, Shade(Hex(wood), -0.15f), 10);
            c.Box(600, 980, 480, 40, Shade(Hex(wood), 0.2f), 10);
            for (var i = 0; i < 4; i++) c.Circle(680 + i * 100, 950, 30, Hex(rng.Next(2) == 0 ? 0xE9C46Au : 0xF4A261u));
            c.Box(150, 960, 300, 220, Hex(0x2F3E46), 12);
            c.Box(165, 975, 270, 190, Hex(0x354F52), 8);
            // The remainder makes the lines uneven without using the random source: y 1010, 1046,
            // 1082 and 1118 give lengths of 150, 186, 152 and 188.
            using (var chalk = Stroke(Hex(0xF1FAEE, 200), 5))
                for (var y = 1010; y < 1150; y += 36) c.DrawLine(190, y, 190 + 120 + (y % 70), y, chalk);
            foreach (var tx in new[] { 230f, 760f })
            {
                c.Ellipse(tx, 1520, 150, 26, Shade(Hex(wood), 0.25f));
                c.Box(tx - 10, 1540, 20, 230, Hex(0x3D2B1F));
                c.Ellipse(tx, 1780, 80, 14, Hex(0x3D2B1F));
                c.Circle(tx - 40, 1500, 22, Hex(0xFFFFFF));
                c.Box(tx - 58, 1478, 6, 14, Hex(0xFFFFFF), 3);
            }
        }
        else
        {
            c.Box(660, 980, 380, 40, Hex(0x6D7B8C), 8);
            c.Box(700, 1020, 20, 300, Hex(0x4A5568));
            c.Box(980, 1020, 20, 300, Hex(0x4A5568));
            c.Box(760, 760, 220, 160, Hex(0x2D3748), 10);
            c.Box(772, 772, 196, 136, Hex(0x90CDF4), 6);
            c.Box(850, 920, 40, 60, Hex(0x2D3748));
            c.Circle(140, 1180, 70, Hex(0x52B788));
            c.Box(110, 1200, 60, 110, Hex(0xB5838D), 10);
            c.Circle(860, 180, 60, Hex(0xFFFFFF));
            using (var hands = Stroke(Hex(0x2D3748), 6))
            {
                c.DrawLine(860, 180, 860, 140, hands);
                c.DrawLine(860, 180, 890, 195, hands);
            }
            c.Box(660, 420, 360, 20, Hex(0x8D99AE), 6);
            // Top and height change by opposite amounts, so each book ends at 420, where the shelf
            // begins: for i = 2, 350 + 70.
            for (var i = 0; i < 9; i++)
                c.Box(680 + i * 36, 330 + (i % 3) * 10, 28, 90 - (i % 3) * 10, Hex(i % 2 == 0 ? 0x457B9Du : 0xE76F51u), 4);
            c.Circle(990, 1460, 90, Hex(0x40916C));
            c.Circle(950, 1400, 70, Hex(0x52B788));
            c.Box(930, 1500, 110, 160, Hex(0xE9C46A), 16);
        }
    }

    private static void Bedroom(SKCanvas c, Random rng)
    {
        using (var p = Vertical(0, 1300, Hex(0xF3D5E0), Hex(0xE8B4C8)))
            c.DrawRect(0, 0, Width, 1320, p);
        // The wall pattern goes before the window and furniture, which then cover the stars behind
        // them.
        for (var i = 0; i < 30; i++) c.Star(rng.Next(Width), rng.Next(1200), 10, Hex(0xFFFFFF, 90), 5);
        c.Box(0, 1300, Width, 620, Hex(0xB08968));
        c.Box(620, 300, 360, 460, Hex(0xFFFFFF), 14);
        using (var view = Vertical(320, 740, Hex(0x1D3557), Hex(0x6D597A)))
            c.DrawRoundRect(640, 320, 320, 420, 10, 10, view);
        c.Circle(860, 420, 40, Hex(0xF4F1DE));
        c.Box(60, 1040, 620, 380, Hex(0xFFFFFF), 30);
        c.Box(60, 1120, 620, 300, Hex(0x9BB1FF), 30);
        c.Box(90, 1060, 200, 90, Hex(0xFFE5EC), 30);
        c.Box(40, 900, 40, 560, Hex(0x7F5539), 12);
        c.Box(780, 1100, 220, 260, Hex(0x7F5539), 12);
        c.Circle(890, 1040, 50, Hex(0xFFD6A5));
        c.Box(880, 1060, 20, 50, Hex(0x7F5539));
    }

    private static void Park(SKCanvas c, Random rng, bool forest)
    {
        Sky(c, forest ? 0x2D6A4Fu : 0x90E0EFu, forest ? 0xB7E4C7u : 0xFFF3B0u, 1200);
        if (!forest) { c.Circle(840, 300, 90, Hex(0xFFE066)); Clouds(c, rng, Hex(0xFFFFFF, 230), 4, 700); }
        c.Poly(Hex(forest ? 0x40916Cu : 0x95D5B2u), true, -300, 1250, 300, 980, 700, 1100, 1400, 950, 1400, 2400, -300, 2400);
        c.Poly(Hex(forest ? 0x2D6A4Fu : 0x74C69Du), true, -300, 1450, 400, 1250, 800, 1350, 1400, 1200, 1400, 2400, -300, 2400);
        var trees = forest ? 11 : 5;
        for (var i = 0; i < trees; i++)
        {
            // Trees are spread by index with a little jitter, so they cannot all bunch together.
            // Pines stand 105 apart and park trees 230; the last pine lands between x 1050 and
            // 1089, partly outside the picture.
            var tx = forest ? i * 105 + rng.Next(40) : 80 + i * 230 + rng.Next(60);
            var ty = 1250 + rng.Next(300);
            // Scale runs from 0.8 to just under 1.4 and multiplies offsets from (tx, ty), so a
            // tree grows around its own spot.
            var s = 0.8f + (float)rng.NextDouble() * 0.6f;
            c.Box(tx - 14 * s, ty - 60 * s, 28 * s, 260 * s, Hex(0x6F4E37), 8);
            var leaf = Hex(forest ? 0x1B4332u : 0x52B788u);
            if (forest) c.Poly(leaf, false, tx, ty - 560 * s, tx + 150 * s, ty - 40 * s, tx - 150 * s, ty - 40 * s);
            else { c.Circle(tx, ty - 160 * s, 120 * s, leaf); c.Circle(tx - 70 * s, ty - 100 * s, 90 * s, Shade(leaf, -0.1f)); }
        }
        if (!forest)
        {
            c.Poly(Hex(0xE9D8A6), false, 300, 1920, 520, 1380, 600, 1380, 960, 1920);
            c.Box(640, 1500, 300, 24, Hex(0x8B5E34), 6);
            c.Box(660, 1520, 16, 90, Hex(0x5E3A1E));
            c.Box(904, 1520, 16, 90, Hex(0x5E3A1E));
            for (var i = 0; i < 24; i++) c.Circle(rng.Next(Width), 1500 + rng.Next(400), 10, Hex(rng.Next(2) == 0 ? 0xFF99C8u : 0xFFFFFFu));
        }
        else
        {
            for (var i = 0; i < 40; i++) c.Circle(rng.Next(Width), rng.Next(1500), 4 + rng.Next(5), Hex(0xFFFFB3, 200));
        }
    }

    /// <summary>An old oak among the pines, its crown turning with autumn, and a small green door in its trunk.</summary>
    private static void Oak(SKCanvas c, Random rng)
    {
        c.Box(420, 820, 240, 720, Hex(0x5E3A1E), 40);
        using (var bark = Stroke(Hex(0x432818), 6))
            for (var x = 450; x < 640; x += 38) c.DrawLine(x, 860, x + rng.Next(-12, 12), 1500, bark);
        c.Poly(Hex(0x5E3A1E), false, 420, 1500, 340, 1560, 740, 1560, 660, 1500);
        uint[] leaves = [0xD9822B, 0xBC4B2A, 0xE9A23B, 0x9C3D1F];
        // Colours go round in turn here, so all four show in the crown, while the fallen leaves
        // below pick theirs at random.
        for (var i = 0; i < 14; i++)
            c.Circle(540 + rng.Next(-300, 300), 620 + rng.Next(-200, 220), 110 + rng.Next(60), Hex(leaves[i % leaves.Length]));
        for (var i = 0; i < 30; i++) c.Ellipse(rng.Next(Width), 1480 + rng.Next(420), 14, 8, Hex(leaves[rng.Next(leaves.Length)]));
        // The door: arched, green, with a brass knob and a glow at its edges.
        c.Box(486, 1270, 108, 200, Hex(0xFFE8A3, 90), 50);
        c.Box(492, 1276, 96, 190, Hex(0x2D6A4F), 46);
        c.Box(504, 1290, 72, 170, Hex(0x40916C), 36);
        c.Circle(570, 1380, 8, Hex(0xE9C46A));
    }

    private static void Ballroom(SKCanvas c, Random rng)
    {
        using (var p = Vertical(0, 1300, Hex(0x3C1642), Hex(0x7B2D5B)))
            c.DrawRect(0, 0, Width, 1320, p);
        for (var x = 60; x < Width; x += 240)
        {
            c.Box(x, 200, 90, 1100, Hex(0xE9C46A, 200), 10);
            c.Box(x - 15, 180, 120, 40, Hex(0xF4E285), 8);
        }
        using (var floor = Vertical(1300, Height, Hex(0xE9C46A), Hex(0x9C6644)))
            c.DrawRect(0, 1300, Width, 620, floor);
        for (var i = 0; i < 9; i++) c.Box(i * 130 - 20, 1300, 4, 620, Hex(0xFFFFFF, 60));
        c.Box(536, 0, 8, 240, Hex(0xF4E285));
        for (var i = 0; i < 7; i++)
        {
            // Seven lamps cover half a turn. Since y grows downwards they hang along the lower
            // half of an ellipse: i = 0 is at (700, 260), i = 3 at (540, 330) and i = 6 at (380,
            // 260).
            var a = Math.PI * i / 6;
            c.Circle(540 + (float)Math.Cos(a) * 160, 260 + (float)Math.Sin(a) * 70, 18, Hex(0xFFF3B0));
        }
        c.Ellipse(540, 270, 170, 40, Hex(0xF4E285, 160));
        for (var i = 0; i < 60; i++) c.Star(rng.Next(Width), rng.Next(1200), 4 + rng.Next(6), Hex(0xFFF3B0, 160), 4, 0.3f);
    }

    private static void Boutique(SKCanvas c)
    {
        using (var p = Vertical(0, 1400, Hex(0xFDE2E4), Hex(0xFAD2E1)))
            c.DrawRect(0, 0, Width, 1420, p);
        c.Box(0, 1400, Width, 520, Hex(0xE2ECE9));
        using (var glow = Radial(540, 700, 600, Hex(0xFFFFFF, 180), Hex(0xFFFFFF, 0)))
            c.DrawCircle(540, 700, 600, glow);
        c.Box(70, 300, 940, 14, Hex(0xC9A227), 7);
        uint[] colours = [0xE63946, 0x457B9D, 0xF4A261, 0x2A9D8F, 0xB5838D, 0xFFB4A2];
        for (var i = 0; i < colours.Length; i++)
        {
            // Garments are 140 wide at the hem and 150 apart, which leaves 10 between them. Hooks
            // start at 314, the underside of the rail.
            var x = 120 + i * 150;
            c.Curve(Hex(0x6C584C), 4, x, 314, x + 20, 290, x + 40, 314);
            c.Poly(Hex(colours[i]), true, x - 20, 330, x + 60, 330, x + 90, 640, x - 50, 640);
        }
        c.Box(340, 800, 400, 600, Hex(0xC9A227), 200);
        c.Box(360, 820, 360, 560, Hex(0xE0FBFC), 180);
        c.Box(260, 1460, 560, 70, Hex(0xB5838D), 35);
    }

    private static void Library(SKCanvas c, Random rng)
    {
        c.Box(0, 0, Width, 1920, Hex(0x5E3A1E));
        uint[] spines = [0x9B2226, 0x005F73, 0xEE9B00, 0x0A9396, 0xAE2012, 0x94D2BD, 0xE9D8A6];
        for (var shelf = 0; shelf < 6; shelf++)
        {
            // Books stand on the board at y + 180, so their tops are worked out upwards from it.
            // At most 169 high, they fit the 194 free between one board and the next.
            var y = 120 + shelf * 220;
            c.Box(0, y + 180, Width, 26, Hex(0x3E2512));
            var x = 20;
            // The last book starts before x 1040 but may be up to 59 wide, so it can run off the
            // right edge.
            while (x < Width - 40)
            {
                var w = 30 + rng.Next(30);
                var h = 120 + rng.Next(50);
                c.Box(x, y + 180 - h, w, h, Hex(spines[rng.Next(spines.Length)]), 4);
                x += w + 6;
            }
        }
        c.Box(0, 1440, Width, 480, Hex(0x7F4F24));
        using (var glow = Radial(800, 1200, 500, Hex(0xFFD166, 120), Hex(0xFFD166, 0)))
            c.DrawCircle(800, 1200, 500, glow);
        c.Box(700, 1260, 200, 200, Hex(0x432818), 20);
        c.Box(780, 1100, 40, 170, Hex(0x432818));
        c.Poly(Hex(0xFFD166), false, 730, 1110, 870, 1110, 840, 1030, 760, 1030);
    }
}
