/*
 * Starts the built game as a separate process and checks its exit code, its output and that no
 * screenshot was left behind. The cases are those where the program must stop early: no display, a
 * bad option or a request for help, and a story that cannot be previewed. Run starts the process,
 * after the test has adjusted its environment, and returns the exit code with both output streams
 * joined.
 */
using System.Diagnostics;

namespace Nimbara.Desktop.Tests;

public sealed class ProgramTests
{
    private static (int Exit, string Output) Run(Action<ProcessStartInfo> setUp, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "nimbara.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        setUp(psi);
        using var p = Process.Start(psi)!;
        // Standard error is read alongside standard output; read one after the other, a full error
        // pipe could block the child while the test waits for the other stream to end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "nimbara did not exit");
        return (p.ExitCode, output + err.GetAwaiter().GetResult());
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_drawing_part_of_a_frame()
    {
        using var dir = new TempFolder();
        var (exit, output) = Run(psi =>
        {
            // Removed from the child's environment only, so the result is the same on a machine
            // that has a display.
            foreach (var v in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }) psi.Environment.Remove(v);
        }, "--data-dir", dir.Path, "--screenshot", dir.File("shot.png"));
        // 3 stands for a missing display, while refused arguments give 2.
        Assert.Equal(3, exit);
        Assert.Contains("no display", output);
        Assert.False(File.Exists(dir.File("shot.png")));
    }

    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(0, "--help")]
    public void The_command_line_is_checked_before_any_window_opens(int expectedExit, string arg)
    {
        // Both rows print the usage text; only the exit code tells a mistake from a request for
        // help.
        var (exit, output) = Run(_ => { }, arg);
        Assert.Equal(expectedExit, exit);
        Assert.Contains("usage: nimbara", output);
    }

    [Theory]
    [InlineData("no-such-story", "uploads", "no-such-story/Story.txt")]
    [InlineData("any", "missing-folder", "does not exist")]
    public void A_preview_of_a_story_that_is_not_there_is_refused_before_any_window_opens(string story, string folder, string reason)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("content/uploads"));
        // The first row has a content folder whose uploads are empty, so the story's file is
        // missing; in the second the content folder itself is not there. The message must name the
        // matching reason.
        var content = folder == "uploads" ? dir.File("content") : dir.File(folder);
        // A display is there, so without the check the window would open (and show some other screen).
        var (exit, output) = Run(psi => psi.Environment["SDL_VIDEODRIVER"] = "dummy",
            "--data-dir", dir.File("data"), "--content", content, "--story", story, "--screenshot", dir.File("shot.png"));
        Assert.Equal(2, exit);
        Assert.Contains($"the story \"{story}\" cannot be previewed", output);
        Assert.Contains(reason, output);
        Assert.False(File.Exists(dir.File("shot.png")));
    }
}
