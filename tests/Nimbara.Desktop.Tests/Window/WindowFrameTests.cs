using System.Globalization;

namespace Nimbara.Desktop.Tests.Window;

/// <summary>What the desktop puts around the picture: the window's icon, and fullscreen where no window manager runs.</summary>
[Collection(WindowRun.Collection)]
public sealed class WindowFrameTests
{
    [WindowFact(Needs = "xprop")]
    public void The_window_shows_the_games_own_icon()
    {
        using var run = new WindowRun();
        // The icon as the desktop reads it: width, height, then one ARGB number a pixel, row by row.
        run.Drive("desktop-test", "xprop -id \"$win\" -notype -f _NET_WM_ICON 32c ' $0+' _NET_WM_ICON; echo");
        var line = run.Output.Split('\n').First(l => l.StartsWith("_NET_WM_ICON", StringComparison.Ordinal));
        var numbers = line["_NET_WM_ICON".Length..].Split(',').Select(n => uint.Parse(n.Trim(), CultureInfo.InvariantCulture)).ToArray();
        var size = (int)numbers[0];
        var icon = Desktop.Platform.WindowIcon.Pixels()!.Value;
        Assert.Equal((icon.Width, icon.Height), (size, (int)numbers[1]));
        // A point on the open book's left page, between two lines of its text.
        var pixel = numbers[2 + (size * 3 / 4) * size + size * 5 / 16];
        var page = StoryKit.Generation.Art.AppIcon.Page;
        Assert.True(Near(pixel >> 24, 255) && Near((pixel >> 16) & 0xFF, page.Red) && Near((pixel >> 8) & 0xFF, page.Green) && Near(pixel & 0xFF, page.Blue),
            $"the icon's page is {pixel:X8}, not the book's paper: the window shows another icon");
    }

    private static bool Near(uint value, byte expected) => Math.Abs((int)value - expected) <= 12;

    [WindowFact]
    public void Fullscreen_without_a_window_manager_keeps_the_whole_picture_in_the_window()
    {
        using var run = new WindowRun();
        // No window manager runs on the virtual screen, so nothing makes the window screen-sized.
        var shot = run.Drive("desktop-test", "xdotool key --window \"$win\" F11\nsleep 0.8");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        shot.AssertColor(70, 70, (255, 0, 0), what: "red swatch, top-left");
        shot.AssertColor(470, 890, (0, 255, 0), what: "green swatch, bottom-right");
    }
}
