/*
 * Checks how command-line arguments become a DesktopOptions, and how the backend address is then
 * picked. The parsing tests hand an array to Parse and look at its properties, or at the message
 * of the ArgumentException it throws. The last test calls BackendChoice.Resolve on a temporary
 * folder whose settings file is first missing, then valid, then broken. It also reads
 * BackendSettings.Current, which EmbeddedServerTests changes, so both classes sit in one xUnit
 * collection and do not run at the same time.
 */
namespace Nimbara.Desktop.Tests;

[Collection(EmbeddedServerTests.BackendSettingsCollection)]
public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_kind_of_option()
    {
        // Mixes "--name value" with "--name=value", since Parse has to take both spellings.
        var o = DesktopOptions.Parse(["--screenshot", "/tmp/a.png", "--after-frames=5", "--scene", "demo", "--size", "720x1280",
            "--data-dir", "/d", "--content", "/c", "--story", "s1", "--server", "http://127.0.0.1:9/", "--bench-frames", "600", "--fullscreen", "--gems", "40", "--keys=0"]);
        Assert.Equal(("/tmp/a.png", 5, "demo", 720, 1280), (o.ScreenshotFile, o.AfterFrames, o.Scene, o.WindowWidth, o.WindowHeight));
        Assert.Equal(("/d", "/c", "s1", "http://127.0.0.1:9/", 600, true), (o.DataDir, o.ContentDir, o.StoryId, o.ServerUrl, o.BenchFrames, o.Fullscreen));
        Assert.Equal((40, 0), (o.Gems, o.Keys));
    }

    [Fact]
    public void Defaults_are_a_portrait_window()
    {
        var o = DesktopOptions.Parse([]);
        Assert.Equal((540, 960, 3, 0), (o.WindowWidth, o.WindowHeight, o.AfterFrames, o.BenchFrames));
        Assert.Null(o.ScreenshotFile);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--after-frames", "0")]
    [InlineData("--bench-frames", "-3")]
    [InlineData("--size", "12x12")]
    [InlineData("--size", "big")]
    [InlineData("--fullscreen=yes")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--gems", "-5", "--content", "/c", "--story", "s1")]
    [InlineData("--keys", "many", "--content", "/c", "--story", "s1")]
    [InlineData("--gems", "50")]                 // a balance typed in is for the preview only; the server keeps the real one
    [InlineData("--content", "/c")]              // a folder without the story to preview
    public void Bad_arguments_say_what_is_wrong(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // The message has to name the option at fault, which each row puts first; the split turns
        // "--fullscreen=yes" into "--fullscreen". The rows with a bad balance add a folder and a
        // story so that the number itself is the reason for the refusal.
        Assert.Contains(args[0].Split('=')[0], e.Message);
    }

    [Fact]
    public void The_backend_comes_from_the_option_then_the_data_folder_file_then_the_default()
    {
        using var dir = new TempFolder();
        // The trailing slash goes, so the same address compares equal however it was typed.
        Assert.Equal("http://127.0.0.1:9000", BackendChoice.Resolve("http://127.0.0.1:9000/", dir.Path).SiteRoot);
        Assert.Equal(BackendSettings.Current.SiteRoot, BackendChoice.Resolve(null, dir.Path).SiteRoot);

        File.WriteAllText(dir.File(BackendChoice.SettingsFile), "{\"siteRoot\": \"http://127.0.0.1:7000\"}");
        var fromFile = BackendChoice.Resolve(null, dir.Path);
        Assert.Equal("http://127.0.0.1:7000", fromFile.SiteRoot);
        Assert.StartsWith("http://127.0.0.1:7000/", fromFile.ApiRoot);

        // A file that is there but does not parse counts as no file: Resolve falls back to the
        // current settings and does not throw.
        File.WriteAllText(dir.File(BackendChoice.SettingsFile), "{ broken");
        Assert.Equal(BackendSettings.Current.SiteRoot, BackendChoice.Resolve(null, dir.Path).SiteRoot);
    }
}
