using SkiaSharp;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>
/// The game's own icon: an open storybook under a star, on a rounded square that runs from night violet to rose,
/// in the flat style of the library's pictures. The game's window shows it from a PNG this class wrote
/// (<c>storykit icon FILE</c>), so the game itself draws nothing for it.
/// </summary>
public static class AppIcon
{
    /// <summary>The size the icon is drawn at; smaller sizes are scaled from it.</summary>
    public const int Size = 256;

    /// <summary>The colour at the icon's centre-bottom, between the book's pages: tests look for it on the window.</summary>
    public static readonly SKColor Page = Hex(0xFFF4E6);

    public static void Draw(SKCanvas c)
    {
        using (var ground = Vertical(0, Size, Hex(0x3A2A6E), Hex(0xE0569B)))
            c.DrawRoundRect(8, 8, Size - 16, Size - 16, 52, 52, ground);
        using (var glow = Radial(128, 92, 110, Hex(0xFFE8A3, 120), Hex(0xFFE8A3, 0)))
            c.DrawCircle(128, 92, 110, glow);
        c.Star(128, 84, 46, Hex(0xFFD166));
        c.Star(62, 58, 9, Hex(0xFFFFFF, 200), 4, 0.35f);
        c.Star(196, 70, 7, Hex(0xFFFFFF, 170), 4, 0.35f);
        // The open book: two pages bowed at the spine, with a line of text on each.
        c.Poly(Page, false, 128, 164, 96, 146, 44, 144, 44, 210, 96, 212, 128, 228);
        c.Poly(Page, false, 128, 164, 160, 146, 212, 144, 212, 210, 160, 212, 128, 228);
        using (var spine = Stroke(Hex(0xC98BB9), 5)) c.DrawLine(128, 166, 128, 226, spine);
        using var ink = Stroke(Hex(0xB9A4D8), 5);
        foreach (var y in new[] { 168f, 184f, 200f })
        {
            c.DrawLine(60, y, 108, y + 3, ink);
            c.DrawLine(148, y + 3, 196, y, ink);
        }
    }

    /// <summary>The icon as a PNG, <paramref name="size"/> pixels square.</summary>
    public static byte[] EncodePng(int size)
    {
        using var full = Png.Render(Size, Size, Draw);
        using var scaled = size == Size ? full.Copy() : Png.Scale(full, size, size);
        return Png.Encode(scaled);
    }

    /// <summary><c>storykit icon FILE [SIZE]</c>: writes the icon as a PNG (128 pixels square unless told).</summary>
    public static int WriteCommand(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && !(int.TryParse(args[1], out var n) && n is >= 16 and <= Size)))
        {
            Console.Error.WriteLine($"usage: storykit icon <file.png> [size 16 to {Size}, default 128]");
            return 2;
        }
        var size = args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 128;
        File.WriteAllBytes(args[0], EncodePng(size));
        Console.WriteLine($"icon: {args[0]} ({size} × {size})");
        return 0;
    }

    /// <summary>The icon as straight (not premultiplied) RGBA bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        using var full = Png.Render(Size, Size, Draw);
        using var scaled = size == Size ? full.Copy() : Png.Scale(full, size, size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[info.BytesSize];
        var pinned = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
        try { using var pixmap = scaled.PeekPixels(); pixmap.ReadPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes, 0, 0); }
        finally { pinned.Free(); }
        return bytes;
    }
}
