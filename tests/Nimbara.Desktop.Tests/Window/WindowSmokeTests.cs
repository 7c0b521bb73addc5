using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Window;

/// <summary>
/// The real window on a virtual screen. Pixels are always checked: without a display the graphics stack can draw
/// part of a frame and report no error.
/// </summary>
[Collection(WindowRun.Collection)]
public sealed class WindowSmokeTests
{
    private static readonly (int, int, int) Backdrop = (26, 36, 77);
    private static readonly (int, int, int) Black = (0, 0, 0);

    [WindowFact]
    public void The_test_card_is_drawn_letterboxed_the_right_way_up()
    {
        using var run = new WindowRun();
        // 720 × 960 is wider than the canvas: the canvas is drawn at half size with 90-pixel bars left and right.
        Assert.Equal(0, run.RunScript("$NIMBARA --scene desktop-test --size 720x960 --screenshot $SHOT --after-frames 4"));
        var shot = run.Screenshot();
        Assert.Equal((720, 960), (shot.Width, shot.Height));

        shot.AssertColor(40, 480, Black, what: "left bar");
        shot.AssertColor(690, 480, Black, what: "right bar");
        shot.AssertColor(90 + 70, 70, (255, 0, 0), what: "red swatch, top-left");
        shot.AssertColor(90 + 470, 890, (0, 255, 0), what: "green swatch, bottom-right");
        shot.AssertColor(90 + 10, 480, Backdrop, what: "backdrop");
        // The clip window shows its content, and nothing of the content's larger square leaks out of it.
        shot.AssertColor(90 + 440, 580, (0, 230, 230), what: "clipped content inside");
        shot.AssertColor(90 + 440, 660, Backdrop, what: "clipped content outside");

        // A trimmed picture turned a quarter counter-clockwise: its opaque top-left quarter now sits bottom-left.
        shot.AssertColor(90 + 55, 875, (255, 128, 0), what: "turned quarter, bottom-left");
        shot.AssertColor(90 + 55, 825, Backdrop, what: "turned quarter, top-left (where it was before turning)");
        shot.AssertColor(90 + 105, 825, Backdrop, what: "turned quarter, top-right (a clockwise turn)");

        // The disc is opaque in the middle and its rim blends into the backdrop rather than darkening it.
        shot.AssertColor(90 + 270, 84, (255, 217, 51), tolerance: 10, what: "disc centre");
        // Along the diagonal from the centre out through the rim (the radius is 62 pixels).
        var rim = Enumerable.Range(40, 40).Select(t => shot.At(90 + 270 + (int)(t * 0.7071f), 84 - (int)(t * 0.7071f))).ToList();
        Assert.Contains(rim, c => c.R > Backdrop.Item1 + 40 && c.R < 240); // a blended pixel exists …
        Assert.All(rim, c => Assert.True(c.R >= Backdrop.Item1 - 4 && c.G >= Backdrop.Item2 - 4, $"dark fringe {c}")); // … and none is darker

        // The bold title: white glyph pixels on the backdrop in its box, none outside the text lines.
        var titleWhite = Count(shot, 90 + 60, 170, 90 + 480, 230, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.InRange(titleWhite, 400, 10_000);
    }

    /// <summary>Starts a scene, runs xdotool steps against its window ($win), then has the game shoot and exit.</summary>
    private static PixelImage Drive(WindowRun run, string scene, string steps, string options = "") => run.Drive(scene, steps, options);

    /// <summary>A click held for a tenth of a second (a press shorter than a frame can be missed), then a wait.</summary>
    private static PixelImage ClickAndShoot(WindowRun run, string scene, int x, int y, double settleSeconds) =>
        Drive(run, scene, $"""
            xdotool mousemove --window "$win" {x} {y}
            sleep 0.1
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep {settleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            """);

    [WindowFact]
    public void A_click_quicker_than_a_frame_still_lands()
    {
        using var run = new WindowRun();
        // Press and release in one go, with no time between them for a frame to see the button held.
        var shot = Drive(run, "desktop-test", """
            xdotool mousemove --window "$win" 270 610 mousedown 1 mouseup 1
            sleep 0.4
            """);
        shot.AssertColor(100, 460, (204, 51, 153), what: "the panel the quick click opened");
    }

    [WindowFact]
    public void Keys_continue_the_screen_and_escape_closes_the_popup()
    {
        using var run = new WindowRun();
        var shot = Drive(run, "desktop-test", """
            xdotool mousemove --window "$win" 270 610
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 0.2
            xdotool key --window "$win" space
            sleep 0.2
            xdotool key --window "$win" Escape
            sleep 0.3
            """);
        shot.AssertColor(470, 70, (255, 255, 255), what: "the swatch a continue key turns white");
        shot.AssertColor(100, 460, Backdrop, what: "where the panel was before Escape closed it");
    }

    [WindowFact]
    public void Holding_a_continue_key_continues_once()
    {
        using var run = new WindowRun();
        // Held long enough for the keyboard to repeat it many times.
        var shot = Drive(run, "desktop-test", """
            xdotool keydown --window "$win" space
            sleep 1.2
            xdotool keyup --window "$win" space
            sleep 0.2
            """);
        shot.AssertColor(470, 70, (255, 255, 255), what: "the swatch after one continue (blue after two)");
    }

    [WindowFact]
    public void A_resized_window_keeps_the_canvas_letterboxed()
    {
        using var run = new WindowRun();
        var shot = Drive(run, "desktop-test", """
            xdotool windowsize "$win" 800 600
            sleep 0.6
            """);
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        // Scale 600 / 1920 = 0.3125: the canvas is 337 pixels wide from x = 231.
        shot.AssertColor(100, 300, Black, what: "left bar");
        shot.AssertColor(231 + 40, 40, (255, 0, 0), what: "red swatch");
        shot.AssertColor(231 + 337 - 40, 600 - 40, (0, 255, 0), what: "green swatch");
    }

    [WindowFact]
    public void A_held_click_on_the_demo_button_opens_its_panel()
    {
        using var run = new WindowRun();
        var shot = ClickAndShoot(run, "demo", 270, 165, settleSeconds: 0.8);
        // The panel (light, 430 × 450 pixels at the window's centre) has faded and grown in completely.
        shot.AssertColor(100, 480, (245, 242, 235), tolerance: 6, what: "the demo's opened panel, left part");
        shot.AssertColor(440, 480, (245, 242, 235), tolerance: 6, what: "the demo's opened panel, right part");
    }

    [WindowFact]
    public void A_held_click_on_the_test_card_button_opens_the_panel()
    {
        using var run = new WindowRun();
        var shot = ClickAndShoot(run, "desktop-test", 270, 610, settleSeconds: 0.4);
        shot.AssertColor(100, 460, (204, 51, 153), what: "the opened panel");
        var panelWhite = Count(shot, 100, 430, 440, 490, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(panelWhite > 200, "the panel's text is drawn");
    }

    private static int Count(PixelImage shot, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }
}

[Collection(WindowRun.Collection)]
public sealed class WindowLogTests
{
    [WindowFact]
    public void Warnings_go_to_the_log_file_and_the_previous_run_is_kept()
    {
        using var run = new WindowRun();
        Assert.Equal(0, run.RunScript("$NIMBARA --scene no-such-scene --screenshot $SHOT --after-frames 2\n$NIMBARA --scene desktop-test --screenshot $SHOT --after-frames 2"));
        var logs = Path.Combine(run.DataDir, "logs");
        Assert.Contains("There is no scene \"no-such-scene\"", File.ReadAllText(Path.Combine(logs, Diagnostics.LogFile.PreviousFileName)));
        Assert.DoesNotContain("no-such-scene", File.ReadAllText(Path.Combine(logs, Diagnostics.LogFile.FileName)));
    }
}
