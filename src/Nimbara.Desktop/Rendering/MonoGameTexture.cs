using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// An engine texture handle over a GPU texture. Two things keep a software renderer fast with full-screen cut-out
/// layers: only the part of the picture that is not fully transparent is uploaded (<see cref="Content"/>; the
/// handle still reports the picture's full size, and the renderer maps draws onto the part), and every texture has
/// mip levels, so a picture drawn at half size reads half as many texels. Pixels are stored premultiplied, as the
/// sprite blend expects.
/// </summary>
public sealed class MonoGameTexture : ITexture
{
    private MonoGameTexture(Texture2D texture, string name, int width, int height, Rectangle content)
    {
        Texture = texture;
        Name = name;
        Width = width;
        Height = height;
        Content = content;
    }

    public Texture2D Texture { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Where <see cref="Texture"/>'s pixels sit in the full picture (pixels, from the top-left); outside it all is clear.</summary>
    public Rectangle Content { get; }
    public string Name { get; }
    public bool IsDisposed => Texture.IsDisposed;
    public void Dispose() => Texture.Dispose();

    /// <summary>Trimming pays only when it saves a fair share of the picture.</summary>
    private const float TrimWhenBelow = 0.85f;

    /// <summary>Uploads straight-alpha RGBA pixels (top row first). Must run on the thread that owns the device.</summary>
    public static MonoGameTexture Upload(GraphicsDevice device, PixelImage image, string name) => Prepare(image, name).Upload(device);

    /// <summary>
    /// The CPU side of an upload (trimming, premultiplying, mip levels), which may run on any thread; the result's
    /// <see cref="Prepared.Upload"/> is the quick GPU side and runs on the frame loop.
    /// </summary>
    public static Prepared Prepare(PixelImage image, string name)
    {
        var bounds = OpaqueBounds(image);
        if (bounds.Width == 0) return new Prepared(name, image.Width, image.Height, Rectangle.Empty, []);
        if ((float)bounds.Width * bounds.Height > TrimWhenBelow * image.Width * image.Height) bounds = new Rectangle(0, 0, image.Width, image.Height);

        var levels = new List<byte[]>();
        var pixels = Premultiply(Crop(image, bounds), bounds.Width, bounds.Height);
        int w = bounds.Width, h = bounds.Height;
        levels.Add(pixels);
        while (w > 1 || h > 1)
        {
            (pixels, w, h) = Halve(pixels, w, h);
            levels.Add(pixels);
        }
        return new Prepared(name, image.Width, image.Height, bounds, levels);
    }

    /// <summary>A picture ready for the GPU: its content rectangle and premultiplied mip levels, largest first.</summary>
    public sealed record Prepared(string Name, int Width, int Height, Rectangle Content, IReadOnlyList<byte[]> Levels)
    {
        public MonoGameTexture Upload(GraphicsDevice device)
        {
            if (Levels.Count == 0)
            {
                // Nothing to show: a one-pixel clear texture, with an empty content rectangle so nothing is drawn.
                var empty = new Texture2D(device, 1, 1) { Name = Name };
                empty.SetData(new[] { Color.Transparent });
                return new MonoGameTexture(empty, Name, Width, Height, Rectangle.Empty);
            }
            var texture = new Texture2D(device, Content.Width, Content.Height, mipmap: true, SurfaceFormat.Color) { Name = Name };
            for (var level = 0; level < texture.LevelCount && level < Levels.Count; level++)
                texture.SetData(level, null, Levels[level], 0, Levels[level].Length);
            return new MonoGameTexture(texture, Name, Width, Height, Content);
        }
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent.</summary>
    public static Rectangle OpaqueBounds(PixelImage image)
    {
        int minX = image.Width, minY = image.Height, maxX = -1, maxY = -1;
        var rgba = image.Rgba;
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * image.Width * 4;
            var first = -1;
            for (var x = 0; x < image.Width; x++) if (rgba[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            var last = first;
            for (var x = image.Width - 1; x > first; x--) if (rgba[row + x * 4 + 3] != 0) { last = x; break; }
            minX = Math.Min(minX, first); maxX = Math.Max(maxX, last);
            minY = Math.Min(minY, y); maxY = y;
        }
        return maxX < 0 ? Rectangle.Empty : new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private static byte[] Crop(PixelImage image, Rectangle r)
    {
        if (r.X == 0 && r.Y == 0 && r.Width == image.Width && r.Height == image.Height) return image.Rgba;
        var o = new byte[r.Width * r.Height * 4];
        for (var y = 0; y < r.Height; y++)
            Buffer.BlockCopy(image.Rgba, ((r.Y + y) * image.Width + r.X) * 4, o, y * r.Width * 4, r.Width * 4);
        return o;
    }

    public static byte[] Premultiply(byte[] rgba, int width, int height)
    {
        var o = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (int i = y * width * 4, end = i + width * 4; i < end; i += 4)
            {
                var a = rgba[i + 3];
                o[i + 3] = a;
                if (a == 255) { o[i] = rgba[i]; o[i + 1] = rgba[i + 1]; o[i + 2] = rgba[i + 2]; continue; }
                o[i] = (byte)((rgba[i] * a + 127) / 255);
                o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
        });
        return o;
    }

    /// <summary>The next mip level: each pixel the average of a 2 × 2 block (premultiplied, so edges stay clean).</summary>
    private static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var o = new byte[nw * nh * 4];
        Parallel.For(0, nh, y =>
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    o[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        });
        return (o, nw, nh);
    }
}
