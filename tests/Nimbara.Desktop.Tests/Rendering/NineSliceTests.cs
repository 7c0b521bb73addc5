/*
 * Checks how a bordered picture is cut into up to nine patches, each pairing a texture rectangle
 * with the canvas rectangle it fills. Each test passes texture size, target area, borders and
 * pixels per unit, then compares the patches with hand-worked rectangles. The tests index into the
 * list, so patch order matters: bottom-left first, middle fifth, top-right last.
 */
using Nimbara.Desktop.Rendering;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Tests.Rendering;

public sealed class NineSliceTests
{
    [Fact]
    public void Corners_keep_their_size_and_the_middle_stretches()
    {
        // A 64-pixel frame with 16-pixel borders at 2 pixels per unit: corners are 8 canvas units.
        var patches = NineSlice.Patches(64, 64, new Rect(100, 200, 300, 100), new SliceBorder(16, 16, 16, 16), 2f).ToList();
        Assert.Equal(9, patches.Count);

        var bottomLeft = patches[0];
        Assert.Equal(new Rect(0, 48, 16, 16), bottomLeft.Source);      // texture rows run top-down: bottom row is y 48..64
        Assert.Equal(new Rect(100, 200, 8, 8), bottomLeft.Destination);
        // Canvas y grows upward, unlike texture rows: the top corner takes source y 0 but lands at
        // 200 + 100 - 8 = 292.
        var topRight = patches[8];
        Assert.Equal(new Rect(48, 0, 16, 16), topRight.Source);
        Assert.Equal(new Rect(392, 292, 8, 8), topRight.Destination);
        var middle = patches[4];
        Assert.Equal(new Rect(16, 16, 32, 32), middle.Source);
        Assert.Equal(new Rect(108, 208, 284, 84), middle.Destination);
        // The patches tile the area exactly.
        Assert.Equal(300f * 100f, patches.Sum(p => p.Destination.Width * p.Destination.Height), 1);
    }

    [Fact]
    public void An_area_smaller_than_two_corners_shrinks_them_instead_of_turning_inside_out()
    {
        // Two 16-unit corners need 32 units but only 20 are there; the height of 100 has room for
        // both.
        var patches = NineSlice.Patches(64, 64, new Rect(0, 0, 20, 100), new SliceBorder(16, 16, 16, 16), 1f).ToList();
        Assert.All(patches, p => Assert.True(p.Destination.Width > 0 && p.Destination.Height > 0));
        // Y == 0 picks the bottom row, whose widths must still add up to 20.
        Assert.Equal(20f, patches.Where(p => p.Destination.Y == 0).Sum(p => p.Destination.Width), 3);
        Assert.DoesNotContain(patches, p => p.Destination.XMax > 20.001f);
    }

    [Fact]
    public void Zero_borders_give_one_stretched_patch()
    {
        var only = Assert.Single(NineSlice.Patches(10, 20, new Rect(5, 5, 50, 50), default, 1f));
        Assert.Equal(new Rect(0, 0, 10, 20), only.Source);
        Assert.Equal(new Rect(5, 5, 50, 50), only.Destination);
    }
}
