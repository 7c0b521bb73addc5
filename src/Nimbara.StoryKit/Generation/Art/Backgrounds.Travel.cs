/*
 * Paints the beach, theatre and sleeper-train scenes, which Draw reaches by kind name with a
 * random source it has already seeded. Each method works from back to front, so a later shape
 * covers an earlier one and moving a call changes what stays visible. Large shapes sit at fixed
 * pixels of the 1080 × 1920 picture, while the random source scatters small details. Its numbers
 * are taken in call order, so an extra draw shifts the random details that follow it.
 */
using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

// The places of the shorter stories: a beach by day and at sunset, a theatre stage, a sleeper train at night.
public static partial class Backgrounds
{
    private static void Beach(SKCanvas c, Random rng, bool dusk)
    {
        if (dusk)
        {
            Sky(c, 0x4A4E8C, 0xFF9E7A, 1050);
            c.Circle(300, 1000, 140, Hex(0xFFC36B));
            Clouds(c, rng, Hex(0xFFB4A2, 190), 4, 760);
        }
        else
        {
            Sky(c, 0x48CAE4, 0xE0FBFC, 1050);
            c.Circle(820, 260, 95, Hex(0xFFE066));
            Clouds(c, rng, Hex(0xFFFFFF, 230), 4, 700);
        }
        using (var sea = Vertical(1040, 1380, Hex(dusk ? 0x6D597Au : 0x0096C7u), Hex(dusk ? 0xE5989Bu : 0x48CAE4u)))
            c.DrawRect(0, 1040, Width, 340, sea);
        // Glints start at y 1070 to 1349 and are 6 high, so they stay inside the sea, which runs
        // from 1040 to 1380.
        for (var i = 0; i < 22; i++)
            c.Box(rng.Next(Width), 1070 + rng.Next(280), 50 + rng.Next(110), 6, Hex(dusk ? 0xFFD6A5u : 0xFFFFFFu, 140), 3);
        // The foam line, then the sand with shells and a striped umbrella.
        c.Poly(Hex(0xF1FAEE), true, -100, 1390, 200, 1360, 500, 1395, 800, 1360, 1180, 1390, 1180, 1430, -100, 1430);
        using (var sand = Vertical(1400, Height, Hex(dusk ? 0xD4A373u : 0xF4D6A0u), Hex(dusk ? 0xA97155u : 0xE9C46Au)))
            c.DrawRect(0, 1400, Width, Height - 1400, sand);
        for (var i = 0; i < 18; i++)
            c.Ellipse(rng.Next(Width), 1500 + rng.Next(400), 10, 6, Hex(0xFFF1E6, 220));
        c.Box(846, 1240, 12, 480, Hex(0x6F4E37));
        uint[] stripes = [0xE63946, 0xF1FAEE];
        for (var i = 0; i < 6; i++)
        {
            // Each panel is a triangle from the tip at (852, 1230) to an 80-pixel piece of the
            // rim. The right-hand height uses i - 1.5, which equals the next panel's i - 2.5, so
            // neighbours meet without a step: panel 0 ends at 1330 - 1.5 * 14 = 1309 and panel 1
            // starts at 1309.
            float a0 = 600 + i * 80, a1 = a0 + 80;
            c.Poly(Hex(stripes[i % 2]), false, 852, 1230, a0, 1330 - Math.Abs(i - 2.5f) * 14, a1, 1330 - Math.Abs(i - 1.5f) * 14);
        }
        c.Box(140, 1620, 300, 120, Hex(0x2A9D8F), 20);
        c.Box(140, 1650, 300, 20, Hex(0xF1FAEE));
    }

    private static void Theatre(SKCanvas c, Random rng)
    {
        c.Box(0, 0, Width, Height, Hex(0x1B0F1E));
        // A spotlight on the boards between red curtains.
        using (var spot = Radial(540, 1300, 620, Hex(0xFFF1D6, 170), Hex(0xFFF1D6, 0)))
            c.DrawCircle(540, 1300, 620, spot);
        using (var boards = Vertical(1380, Height, Hex(0x8B5E34), Hex(0x4A2F1B)))
            c.DrawRect(0, 1380, Width, Height - 1380, boards);
        for (var y = 1420; y < Height; y += 70) c.Box(0, y, Width, 4, Hex(0x3E2512, 160));
        var red = Hex(0x9B2226);
        foreach (var left in new[] { true, false })
        {
            // One set of offsets serves both curtains: x0 is the outer edge and sign turns the
            // offsets inward. At the top the left curtain reaches x 300 and the right one 1080 -
            // 300 = 780.
            var x0 = left ? 0f : Width;
            var sign = left ? 1 : -1;
            c.Poly(red, true, x0, 0, x0 + sign * 300, 0, x0 + sign * 230, 700, x0 + sign * 160, 1390, x0, 1390);
            for (var k = 1; k < 5; k++)
                c.Curve(Shade(red, -0.3f), 8, x0 + sign * k * 55, 80, x0 + sign * (k * 50 - 10), 700, x0 + sign * k * 36, 1380);
        }
        c.Poly(red, true, 0, 0, Width, 0, Width, 150, 810, 230, 540, 180, 270, 230, 0, 150);
        c.Box(0, 140, Width, 20, Hex(0xE9C46A));
        // Footlights along the stage edge.
        for (var x = 60; x < Width; x += 120)
        {
            c.Circle(x, 1390, 14, Hex(0xFFE8A3));
            c.Circle(x, 1390, 40, Hex(0xFFE8A3, 50));
        }
        for (var i = 0; i < 20; i++) c.Star(300 + rng.Next(480), 260 + rng.Next(300), 3 + rng.Next(4), Hex(0xFFF3B0, 90), 4, 0.35f);
    }

    /// <summary>A sleeper compartment after dark: a window on moonlit hills, a bunk and a reading lamp.</summary>
    private static void Train(SKCanvas c, Random rng)
    {
        using (var wall = Vertical(0, 1400, Hex(0x6B2737), Hex(0x4A1C28)))
            c.DrawRect(0, 0, Width, 1420, wall);
        c.Box(0, 1400, Width, 520, Hex(0x3B2F2F));
        for (var x = 0; x < Width; x += 60) c.Box(x, 1400, 4, 520, Hex(0x2B2222));
        c.Box(100, 240, 880, 620, Hex(0xC9A227), 30);
        using (var view = Vertical(260, 840, Hex(0x0B132B), Hex(0x3A4C7A)))
            c.DrawRoundRect(120, 260, 840, 580, 22, 22, view);
        // Stars scatters over the full picture width and from y 0 down, so the clip keeps stars
        // off the frame and wall. Restore must come before the bunk, which lies below the clipped
        // area and would not show.
        c.Save();
        c.ClipRect(new SKRect(120, 260, 960, 840));
        Stars(c, rng, 40, 840);
        c.Restore();
        c.Circle(800, 380, 50, Hex(0xF4F1DE));
        c.Poly(Hex(0x1B263B), true, 120, 760, 300, 650, 520, 720, 760, 620, 960, 700, 960, 840, 120, 840);
        c.Box(536, 260, 8, 580, Hex(0xC9A227));
        // The bunk with its blanket, and a lamp.
        c.Box(60, 1000, 960, 60, Hex(0x8D6E63), 14);
        c.Box(60, 1060, 960, 260, Hex(0x264653), 20);
        c.Box(80, 1040, 260, 90, Hex(0xF1FAEE), 30);
        for (var x = 380; x < 1000; x += 80) c.Box(x, 1090, 40, 200, Hex(0x2A9D8F, 120), 10);
        c.Box(880, 880, 16, 120, Hex(0xC9A227));
        c.Poly(Hex(0xFFE8A3), false, 840, 890, 936, 890, 916, 830, 860, 830);
        // The glow comes last so that it tints the lamp, wall and bunk together.
        using (var glow = Radial(888, 900, 220, Hex(0xFFE8A3, 110), Hex(0xFFE8A3, 0)))
            c.DrawCircle(888, 900, 220, glow);
    }
}
