using Nimbara.Desktop.Platform;
using Nimbara.StoryKit.Generation.Art;

namespace Nimbara.Desktop.Tests.Platform;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_built_into_the_game_is_the_one_the_art_draws()
    {
        // When the drawing changes, write the file again: storykit icon src/Nimbara.Desktop/Platform/window-icon.png
        var built = WindowIcon.Pixels();
        Assert.NotNull(built);
        var (rgba, width, height) = built.Value;
        Assert.Equal(width, height);
        var drawn = AppIcon.Rgba(width);
        var differing = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = Math.Abs(rgba[i + 3] - drawn[i + 3]);
            // Where a pixel is (nearly) clear its colour is not seen, and rounding may change it freely.
            var colour = drawn[i + 3] < 16 ? 0 : Math.Max(Math.Abs(rgba[i] - drawn[i]), Math.Max(Math.Abs(rgba[i + 1] - drawn[i + 1]), Math.Abs(rgba[i + 2] - drawn[i + 2])));
            if (alpha > 3 || colour > 3) differing++;
        }
        Assert.True(differing == 0, $"{differing} pixels of the built-in icon differ from the drawing: run storykit icon again");
    }
}
