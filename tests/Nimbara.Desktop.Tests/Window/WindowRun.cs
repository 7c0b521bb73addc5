using System.Diagnostics;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Window;

/// <summary>
/// Runs <c>nimbara</c> in a window on its own virtual screen (xvfb-run picks a free display), with audio on the
/// null driver and a data folder of its own, and reads back the screenshot it saved.
/// </summary>
public sealed class WindowRun : IDisposable
{
    /// <summary>
    /// Window tests run one at a time: each starts its own virtual screen, and virtual screens started at the same
    /// moment can pick the same display number.
    /// </summary>
    public const string Collection = "window";

    private readonly TempFolder _dir = new();

    public static bool ToolsPresent => OnPath("xvfb-run") && OnPath("xauth") && OnPath("xdotool");

    public string ScreenshotPath => _dir.File("shot.png");
    public string DataDir => _dir.File("data");
    public string Output { get; private set; } = "";

    /// <summary>
    /// Runs a shell script on the virtual screen. In it, <c>$NIMBARA</c> starts the game, <c>$SHOT</c> is the
    /// screenshot file and <c>$READY</c> a file for --ready-file. Returns the script's exit code.
    /// </summary>
    public int RunScript(string script, int timeoutSeconds = 60)
    {
        var scriptFile = _dir.File("run.sh");
        File.WriteAllText(scriptFile, "set -e\n" + script);
        var game = Path.Combine(AppContext.BaseDirectory, "nimbara.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", scriptFile }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // The screen is 1024 pixels tall, so the default window would shrink to fit it: tests ask for their size.
        psi.Environment["NIMBARA"] = $"dotnet {game} --data-dir {DataDir} --size 540x960";
        psi.Environment["SHOT"] = ScreenshotPath;
        psi.Environment["READY"] = _dir.File("ready");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window run did not finish in {timeoutSeconds} s");
        }
        Output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        return p.ExitCode;
    }

    /// <summary>
    /// Starts a scene, runs xdotool steps against its window ($win) once it shows, then has the game shoot and exit;
    /// what the steps print is in <see cref="Output"/>.
    /// </summary>
    public PixelImage Drive(string scene, string steps, string options = "")
    {
        var exit = RunScript($"""
            $NIMBARA --scene {scene} --screenshot $SHOT --screenshot-key --ready-file $READY {options} &
            game=$!
            while [ ! -f $READY ]; do sleep 0.05; done
            win=$(xdotool search --sync --onlyvisible --name '^Nimbara$' | head -1)
            sleep 0.2
            {steps}
            xdotool key --window "$win" F12
            wait $game
            """);
        Assert.True(exit == 0, Output);
        return Screenshot();
    }

    public PixelImage Screenshot()
    {
        Assert.True(File.Exists(ScreenshotPath), $"no screenshot was saved; output:\n{Output}");
        var pictures = new ManagedPictureService((i, n) => new PixelTexture(i, n), a => a());
        return pictures.Decode(File.ReadAllBytes(ScreenshotPath)) ?? throw new InvalidDataException("the screenshot is not a PNG");
    }

    public void Dispose() => _dir.Dispose();

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

public static class PixelExtensions
{
    public static (int R, int G, int B) At(this PixelImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    /// <summary>Asserts a pixel is within <paramref name="tolerance"/> of a colour on each channel.</summary>
    public static void AssertColor(this PixelImage image, int x, int y, (int R, int G, int B) expected, int tolerance = 8, string what = "")
    {
        var c = image.At(x, y);
        var ok = Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
        Assert.True(ok, $"{what} at ({x},{y}): expected {expected}, found {c}");
    }
}

[CollectionDefinition(WindowRun.Collection, DisableParallelization = true)]
public sealed class WindowCollection;
