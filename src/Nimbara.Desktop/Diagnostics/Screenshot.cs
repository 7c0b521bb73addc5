using Microsoft.Xna.Framework.Graphics;
using Nimbara.Engine.Hosting;
using StbImageWriteSharp;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>Saves what was just drawn (the back buffer, before it is shown) as a PNG file.</summary>
public static class Screenshot
{
    public static void SaveBackBuffer(GraphicsDevice device, string file)
    {
        var w = device.PresentationParameters.BackBufferWidth;
        var h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(pixels);
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B;
            rgba[i * 4 + 3] = 255; // the window is opaque; what alpha the buffer holds is not what one sees
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        AtomicFile.WriteAllBytes(file, ms.ToArray());
    }
}
