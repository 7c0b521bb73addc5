using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>Story item and currency pictures: 256 × 256 icons on a transparent ground, named by their file.</summary>
public static class Items
{
    public const int Size = 256;

    /// <summary>The pictures drawn, by file name without extension; any other name is not an item this book knows.</summary>
    public static readonly string[] Names =
        ["brass_key", "key", "gem", "letter", "cake", "moon_cake", "ring", "rose", "pearl_necklace", "ticket", "map", "camera", "book"];

    public static bool Draws(string name) => Names.Contains(name, StringComparer.Ordinal);

    public static void Draw(SKCanvas c, string name)
    {
        // A soft disc behind every item ties the set together.
        using (var halo = Radial(128, 128, 120, Hex(0xFFFFFF, 200), Hex(0xFFFFFF, 0)))
            c.DrawCircle(128, 128, 120, halo);
        switch (name)
        {
            case "brass_key": Key(c, Hex(0xD4A93C)); break;
            case "key": Key(c, Hex(0xF2B632)); break;
            case "gem": Gem(c); break;
            case "letter":
                c.Box(40, 70, 176, 120, Hex(0xFFF8E7), 10);
                c.Poly(Hex(0xE9D8A6), false, 40, 76, 128, 140, 216, 76);
                c.Circle(128, 140, 22, Hex(0x8D99AE));
                c.Star(128, 141, 17, Hex(0xE0E6EC));
                break;
            case "cake":
                c.Box(50, 120, 156, 80, Hex(0xF7C6D9), 14);
                c.Box(50, 120, 156, 24, Hex(0xFFFFFF), 12);
                c.Box(124, 70, 8, 50, Hex(0x90CDF4), 3);
                c.Ellipse(128, 62, 8, 13, Hex(0xFFB703));
                for (var i = 0; i < 5; i++) c.Circle(70 + i * 29, 170, 7, Hex(0xE63946));
                break;
            case "moon_cake":
                // A round golden pastry stamped with a crescent, giving off a faint glow.
                using (var glow = Radial(128, 140, 110, Hex(0xFFE8A3, 170), Hex(0xFFE8A3, 0)))
                    c.DrawCircle(128, 140, 110, glow);
                c.Ellipse(128, 196, 78, 16, Hex(0x9C6644, 110));
                c.Circle(128, 140, 72, Hex(0xC8893E));
                c.Circle(128, 136, 64, Hex(0xE3A857));
                for (var i = 0; i < 12; i++)
                {
                    var a = Math.PI * 2 * i / 12;
                    c.Circle(128 + (float)Math.Cos(a) * 56, 136 + (float)Math.Sin(a) * 56, 9, Hex(0xD4964A));
                }
                c.Crescent(122, 136, 30, 136, 128, 26, Hex(0xFFF3C4));
                break;
            case "ring":
                using (var band = Stroke(Hex(0xD4A93C), 16)) c.DrawCircle(128, 150, 56, band);
                Gem(c, 128, 82, 0.45f);
                break;
            case "rose":
                c.Box(122, 120, 12, 110, Hex(0x2D6A4F), 6);
                c.Ellipse(100, 170, 28, 12, Hex(0x40916C));
                for (var i = 0; i < 6; i++)
                {
                    var a = Math.PI * 2 * i / 6;
                    c.Circle(128 + (float)Math.Cos(a) * 26, 96 + (float)Math.Sin(a) * 22, 30, Hex(0xD62839));
                }
                c.Circle(128, 96, 22, Hex(0xA4133C));
                break;
            case "pearl_necklace":
                PearlStrand(c);
                break;
            case "ticket":
                c.Box(34, 80, 188, 96, Hex(0xF4A261), 12);
                c.Circle(34, 128, 18, SKColors.Transparent);
                using (var dash = Stroke(Hex(0xFFFFFF), 4)) c.DrawLine(170, 90, 170, 166, dash);
                c.Star(100, 128, 26, Hex(0xFFFFFF));
                break;
            case "map":
                c.Poly(Hex(0xE9D8A6), false, 40, 70, 100, 50, 160, 70, 216, 50, 216, 190, 160, 210, 100, 190, 40, 210);
                c.Curve(Hex(0xB3243A), 5, 70, 170, 120, 90, 180, 120);
                c.Star(180, 118, 14, Hex(0xB3243A));
                break;
            case "camera":
                c.Box(40, 80, 176, 120, Hex(0x3D405B), 18);
                c.Box(80, 62, 60, 30, Hex(0x3D405B), 8);
                c.Circle(128, 140, 42, Hex(0xE0E1DD));
                c.Circle(128, 140, 28, Hex(0x1B263B));
                c.Circle(118, 130, 8, Hex(0xFFFFFF, 180));
                break;
            default: // book
                c.Box(60, 50, 136, 170, Hex(0x005F73), 10);
                c.Box(60, 50, 20, 170, Hex(0x0A9396), 6);
                c.Star(138, 120, 30, Hex(0xE9D8A6));
                break;
        }
    }

    /// <summary>
    /// A string of pearls laid in a loop, its clasp at the top and one larger pearl at the bottom, each pearl with its
    /// shadow and sheen: the heroine's own pearl necklace as a keepsake.
    /// </summary>
    private static void PearlStrand(SKCanvas c)
    {
        const float cx = 128, cy = 132, rx = 78, ry = 84;
        // A velvet cushion, as in a jewellery box, so the pale pearls stand out on the light card.
        c.Ellipse(cx, cy + 4, rx + 22, ry + 22, Hex(0x3D2C5E));
        using (var thread = Stroke(Hex(0xB8B2A7), 3)) c.DrawOval(cx, cy, rx, ry, thread);
        const int count = 22;
        for (var i = 0; i < count; i++)
        {
            // Evenly round the loop from the clasp at the top; the pearl opposite the clasp is the large one.
            var a = -Math.PI / 2 + Math.PI * 2 * (i + 0.5) / count;
            var x = cx + (float)Math.Cos(a) * rx;
            var y = cy + (float)Math.Sin(a) * ry;
            Pearl(c, x, y, 10);
        }
        Pearl(c, cx, cy + ry + 8, 15);
        c.Box(cx - 9, cy - ry - 7, 18, 14, Hex(0xAEB6BF), 5);
    }

    private static void Pearl(SKCanvas c, float x, float y, float r)
    {
        c.Circle(x + r * 0.18f, y + r * 0.22f, r, Hex(0xB9AE9C));
        c.Circle(x, y, r, Hex(0xF2ECDF));
        c.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.32f, SKColors.White);
    }

    private static void Key(SKCanvas c, SKColor gold)
    {
        using (var ring = Stroke(gold, 22)) c.DrawCircle(88, 100, 40, ring);
        c.Box(120, 90, 110, 22, gold, 8);
        c.Box(190, 110, 16, 36, gold, 4);
        c.Box(214, 110, 14, 26, gold, 4);
        c.Circle(80, 90, 8, Shade(gold, 0.5f));
    }

    private static void Gem(SKCanvas c, float cx = 128, float cy = 128, float s = 1f)
    {
        float X(float v) => cx + v * s;
        float Y(float v) => cy + v * s;
        c.Poly(Hex(0x2EC4B6), false, X(-90), Y(-30), X(-50), Y(-80), X(50), Y(-80), X(90), Y(-30), X(0), Y(90));
        c.Poly(Hex(0x9BF6FF), false, X(-50), Y(-80), X(50), Y(-80), X(28), Y(-30), X(-28), Y(-30));
        c.Poly(Hex(0x168AAD), false, X(28), Y(-30), X(90), Y(-30), X(0), Y(90));
        c.Poly(Hex(0xCAF0F8), false, X(-90), Y(-30), X(-28), Y(-30), X(0), Y(90));
    }
}
