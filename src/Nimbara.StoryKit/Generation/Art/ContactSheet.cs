using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>One PNG with every picture of the library scaled down, for judging the art as a whole.</summary>
public static class ContactSheet
{
    private const int Width = 2400, Row = 170, Gap = 10;

    public static byte[] Draw(IReadOnlyList<(string Key, SKBitmap Thumb, bool Layer)> pictures)
    {
        // Lay out rows first so the sheet is exactly as tall as it needs.
        var places = new List<(int X, int Y)>();
        int x = Gap, y = Gap;
        foreach (var (_, thumb, _) in pictures)
        {
            if (x + thumb.Width > Width - Gap) { x = Gap; y += Row; }
            places.Add((x, y));
            x += thumb.Width + Gap;
        }
        using var bitmap = Png.Render(Width, y + Row, c =>
        {
            c.Clear(Hex(0x2B2D42));
            for (var i = 0; i < pictures.Count; i++)
            {
                var (_, thumb, layer) = pictures[i];
                var (px, py) = places[i];
                // Transparent layers sit on a light tile so their shapes show.
                c.Box(px, py, thumb.Width, thumb.Height, layer ? Hex(0xE5E5EA) : Hex(0x000000), 0);
                c.DrawBitmap(thumb, px, py);
            }
        });
        return Png.Encode(bitmap);
    }
}
