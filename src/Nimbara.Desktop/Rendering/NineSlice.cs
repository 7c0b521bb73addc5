using Nimbara.Engine;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// Splits a nine-slice draw into its patches: each a source rectangle in texture pixels (from the top-left) and a
/// destination rectangle in canvas units (y up). Corners keep their size unless the area is too small for two of
/// them, in which case they shrink together so the picture never turns inside out.
/// </summary>
public static class NineSlice
{
    public readonly record struct Patch(Rect Source, Rect Destination);

    public static IEnumerable<Patch> Patches(int textureWidth, int textureHeight, Rect area, SliceBorder border, float pixelsPerUnit)
    {
        var ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        // Borders in texture pixels, kept inside the texture.
        var bl = Math.Clamp(border.Left, 0, textureWidth); var br = Math.Clamp(border.Right, 0, textureWidth - bl);
        var bb = Math.Clamp(border.Bottom, 0, textureHeight); var bt = Math.Clamp(border.Top, 0, textureHeight - bb);

        // The same borders in canvas units, shrunk when the area cannot hold them.
        float dl = bl / ppu, dr = br / ppu, db = bb / ppu, dt = bt / ppu;
        var fx = dl + dr > area.Width && dl + dr > 0 ? area.Width / (dl + dr) : 1f;
        var fy = db + dt > area.Height && db + dt > 0 ? area.Height / (db + dt) : 1f;
        dl *= fx; dr *= fx; db *= fy; dt *= fy;

        // Columns left to right and rows bottom to top, in canvas and in texture (texture rows run top-down).
        float[] dx = [area.XMin, area.XMin + dl, area.XMax - dr, area.XMax];
        float[] dy = [area.YMin, area.YMin + db, area.YMax - dt, area.YMax];
        float[] sx = [0, bl, textureWidth - br, textureWidth];
        float[] sy = [textureHeight, textureHeight - bb, bt, 0]; // texture y of the canvas rows' lower edges

        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col]; var dh = dy[row + 1] - dy[row];
                var sw = sx[col + 1] - sx[col]; var sh = sy[row] - sy[row + 1];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
                yield return new Patch(new Rect(sx[col], sy[row + 1], sw, sh), new Rect(dx[col], dy[row], dw, dh));
            }
        }
    }
}
