using Nimbara.Engine;
using Nimbara.Engine.Hosting;

namespace Nimbara.Desktop;

public static class Program
{
    /// <summary>Whether a window can be shown: an X or Wayland display, or a video driver chosen on purpose.</summary>
    public static bool HasDisplay(Func<string, string?> environment) =>
        new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" }.Any(v => !string.IsNullOrWhiteSpace(environment(v)));

    /// <summary>Why the author's preview asked for cannot open (null when it can, or when none is asked for).</summary>
    public static string? PreviewProblem(DesktopOptions options)
    {
        if (options.ContentDir is not { } content || options.StoryId is not { } story) return null;
        if (!Directory.Exists(content)) return $"the story \"{story}\" cannot be previewed: the content folder \"{content}\" does not exist";
        var uploads = new DiskFileStore(AuthorPreview.UploadsFolder(content));
        var quiet = EngineLog.Sink;
        EngineLog.Sink = null; // the reason is printed once, below, rather than also as the loader's warning
        try
        {
            return AuthorPreview.CanOpen(uploads, story, out var error) ? null : $"the story \"{story}\" cannot be previewed from {content}: {error}";
        }
        finally { EngineLog.Sink = quiet; }
    }

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"nimbara: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage());
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(DesktopOptions.Usage()); return 0; }
        if (PreviewProblem(options) is { } problem)
        {
            // Refused before anything opens: an author who mistyped a story id gets the reason, not some other screen.
            Console.Error.WriteLine($"nimbara: {problem}");
            return 2;
        }

        // Dates and decimal numbers are written the same on every machine.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = new System.Globalization.CultureInfo("en-US");
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");

        if (options.ShowReminder is { } reminder)
        {
            // A reminder's timer: no window, only the notification and, on a click, the game.
            return Platform.Reminders.ReminderShowCommand.Run(reminder, DataFolder.Resolve(options.DataDir));
        }

        Diagnostics.StartupTrace.Mark("runtime started");
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Without one the window library falls back to a driver that draws part of each frame and reports nothing.
            Console.Error.WriteLine("nimbara: no display (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session or under xvfb-run");
            return 3;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            using var log = new Diagnostics.LogFile(dataDir);
            BackendSettings.Current = BackendChoice.Resolve(options.ServerUrl, dataDir);
            using var embedded = EmbeddedServer.StartIfNeeded(options, dataDir);
            using var app = new NimbaraApp(options, dataDir);
            app.Run();
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            EngineLog.Error($"The window could not be opened: {e.Message}");
            Console.Error.WriteLine("nimbara: no display or graphics device (is DISPLAY set? under a virtual screen use xvfb-run)");
            return 3;
        }
    }
}
