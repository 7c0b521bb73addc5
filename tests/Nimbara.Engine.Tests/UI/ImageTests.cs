/*
 * Checks the draw commands that images produce: rectangle, fill, slicing, scale, rotation, tint
 * and clipping. Each drawing test places nodes on a TestScreen, runs frames and reads the commands
 * of the host's last frame, so no pixels are involved. The remaining tests check sizes: an image
 * taking its texture's own size and a node fitted to the safe area.
 */
using System.Numerics;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Stands in for a texture by its size alone, which is what the expected source rectangles and
    /// native size are worked out from.
    /// </summary>
    private sealed class FakeTexture(int w, int h) : ITexture
    {
        public int Width => w;
        public int Height => h;
        public string Name => "fake";
        public bool IsDisposed { get; set; }
        public void Dispose() => IsDisposed = true;
    }

    /// <summary>
    /// Returns the one sprite command of the frame and fails if there are none or several; other
    /// kinds of command are ignored.
    /// </summary>
    private static DrawCommand DrawOne(Action<Image> setup)
    {
        var s = new TestScreen();
        var image = s.Place("Pic", 100, 100, 400, 200).AddComponent<Image>();
        setup(image);
        s.Host.RunFrames();
        return Assert.Single(s.Host.LastFrame.Commands, c => c is DrawSprite or DrawSlicedSprite);
    }

    /// <summary>
    /// The node covers 100 to 500 by 100 to 300. A sprite is written with its centre and a sliced
    /// one with its corner, so the left half has centre x 200 while its sliced form keeps x 100.
    /// Source rows count down from the top of the texture: the top quarter is drawn at y 250 to 300
    /// from row 0, the bottom quarter at 100 to 150 from row 75.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "sprite 300,200 400x200 src -" },
        { "preserve aspect of a square", "sprite 300,200 200x200 src -" },
        { "half filled from the left", "sprite 200,200 200x200 src 0,0 50x100" },
        { "quarter filled from the top", "sprite 300,275 400x50 src 0,0 100x25" },
        { "quarter filled from the bottom", "sprite 300,125 400x50 src 0,75 100x25" },
        { "sliced", "sliced 100,100 400x200" },
        { "sliced and half filled", "sliced 100,100 200x200" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ImagesDrawTheirRectangleAspectFillAndSlices(string scenario, string expected)
    {
        var cmd = DrawOne(i =>
        {
            i.Texture = new FakeTexture(100, 100);
            switch (scenario)
            {
                // A square texture in a 400 by 200 node is limited by the height, giving 200 by
                // 200 about the same centre.
                case "preserve aspect of a square": i.PreserveAspect = true; break;
                case "half filled from the left": i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; break;
                // A vertical fill grows from the bottom, so filling from the top needs
                // FillFromEnd.
                case "quarter filled from the top": i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.25f; i.FillFromEnd = true; break;
                case "quarter filled from the bottom": i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.25f; break;
                case "sliced": i.Border = new SliceBorder(10, 10, 10, 10); break;
                case "sliced and half filled": i.Border = new SliceBorder(10, 10, 10, 10); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; break;
            }
        });
        var text = cmd switch
        {
            DrawSprite d => $"sprite {d.Center.X:0},{d.Center.Y:0} {d.Size.X:0}x{d.Size.Y:0} src " +
                (d.Source is { } r ? $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}" : "-"),
            DrawSlicedSprite d => $"sliced {d.Area.X:0},{d.Area.Y:0} {d.Area.Width:0}x{d.Area.Height:0}",
            _ => "?",
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void AScaledAndRotatedNodeDrawsScaledAndTurned()
    {
        var s = new TestScreen();
        var node = s.Place("Pic", 100, 100, 400, 200);
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Scale = new Vector2(2, 2);
        node.Rotation = 90;
        var tint = new Color(1, 0, 0, 0.5f);
        node.AddComponent<Image>().Color = tint;
        s.Host.RunFrames();
        var d = Assert.IsType<DrawSprite>(Assert.Single(s.Host.LastFrame.Commands));
        // Scale is already in the size, 400 by 200 doubled, while the turn is kept apart and given
        // in radians, not in the node's degrees.
        Assert.Equal(new Vector2(800, 400), d.Size);
        Assert.Equal(MathF.PI / 2, d.Rotation, 3);
        Assert.Equal(tint, d.Color);
    }

    [Fact]
    public void NativeSizeIsThePicturesOwnSize()
    {
        var s = new TestScreen();
        var image = s.Place("Icon", 0, 0, 10, 10).AddComponent<Image>();
        image.Texture = new FakeTexture(64, 32);
        image.PixelsPerUnit = 0.5f;
        image.SetNativeSize();
        // The texture's size is divided by the pixels per unit: 64 / 0.5 = 128 and 32 / 0.5 = 64.
        Assert.Equal(new Vector2(128, 64), image.Node.Size);
    }

    [Fact]
    public void PicturesWhollyOutsideTheirMaskAreNotDrawn()
    {
        var s = new TestScreen();
        var mask = s.Place("Mask", 0, 0, 300, 300);
        mask.AddComponent<RectMask>();
        // The mask ends at x 300. In lies inside it, Edge spans 250 to 350 and is partly visible,
        // and Out begins at 400, so two sprites remain between the clip commands.
        foreach (var (name, x) in new[] { ("In", 0f), ("Edge", 250f), ("Out", 400f) })
            TestScreen.Place(mask, name, x, 0, 100, 100).AddComponent<Image>();
        s.Host.RunFrames();
        var commands = s.Host.LastFrame.Commands;
        Assert.Equal(2, commands.OfType<DrawSprite>().Count());
        Assert.IsType<PushClip>(commands[0]);
        Assert.IsType<PopClip>(commands[^1]);
    }

    [Fact]
    public void TheSafeAreaFitterFollowsTheSafeArea()
    {
        var s = new TestScreen();
        var safe = s.Canvas.CreateChild("Safe");
        safe.AddComponent<SafeAreaFitter>();
        s.Runtime.ScreenPixelSize = new Vector2(540, 960);
        s.Runtime.SafeArea = new Rect(0, 48, 540, 864);
        s.Host.RunFrames();
        // The screen is 540 pixels wide for a canvas of 1080 units, so pixels double: 48 becomes
        // 96 and 864 becomes 1728.
        Assert.Equal(new Rect(0, 96, 1080, 1728), safe.WorldRect);
    }
}
