using Microsoft.Xna.Framework.Graphics;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Rendering;

/// <summary>An engine texture handle over a GPU texture. Pixels are stored premultiplied, as the sprite blend expects.</summary>
public sealed class MonoGameTexture : ITexture
{
    public MonoGameTexture(Texture2D texture, string name)
    {
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public string Name { get; }
    public bool IsDisposed => Texture.IsDisposed;
    public void Dispose() => Texture.Dispose();

    /// <summary>Uploads straight-alpha RGBA pixels (top row first). Must run on the thread that owns the device.</summary>
    public static MonoGameTexture Upload(GraphicsDevice device, PixelImage image, string name)
    {
        var texture = new Texture2D(device, image.Width, image.Height, mipmap: false, SurfaceFormat.Color) { Name = name };
        texture.SetData(Premultiply(image.Rgba));
        return new MonoGameTexture(texture, name);
    }

    public static byte[] Premultiply(byte[] rgba)
    {
        var o = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            o[i + 3] = a;
            if (a == 255) { o[i] = rgba[i]; o[i + 1] = rgba[i + 1]; o[i + 2] = rgba[i + 2]; continue; }
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return o;
    }
}
