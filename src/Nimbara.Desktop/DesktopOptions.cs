using System.Globalization;

namespace Nimbara.Desktop;

/// <summary>
/// The command line of <c>nimbara</c>. Each option is one entry of <see cref="Definitions"/>, so new ones (author preview,
/// another backend) slot in without touching the parser.
/// </summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public string? ScreenshotFile { get; set; }
    public int AfterFrames { get; set; } = 3;
    public int BenchFrames { get; set; }
    public string? Scene { get; set; }
    public string? ContentDir { get; set; }
    public string? StoryId { get; set; }
    public string? ServerUrl { get; set; }
    /// <summary>The author's preview only: the reader's gems and keys when it opens.</summary>
    public int? Gems { get; set; }
    public int? Keys { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Whether --size chose the window size (otherwise the default may shrink to fit a small screen).</summary>
    public bool SizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    public string? FontFile { get; set; }
    /// <summary>Prints the time from process start to the first drawn frame, and the working set then.</summary>
    public bool ReportStartup { get; set; }
    /// <summary>Benchmarks only: draws the bench scene with one bare sprite pass instead of the engine.</summary>
    public bool BareBaseline { get; set; }
    /// <summary>Benchmarks only: with --bench-frames, frames are counted once the home page is up, scrolling by itself.</summary>
    public bool BenchHomeScroll { get; set; }
    /// <summary>Tests: F12 saves the screenshot and exits, so a test can shoot right after its clicks.</summary>
    public bool ScreenshotOnKey { get; set; }
    /// <summary>Tests: plays a sound file through the game's audio service and exits when it has finished.</summary>
    public string? PlaySoundFile { get; set; }
    /// <summary>Tests: a file written once the first frame is on screen, so a script knows input will be seen.</summary>
    public string? ReadyFile { get; set; }
    /// <summary>A reminder's timer: show the reminder with this identifier, then exit (no window).</summary>
    public int? ShowReminder { get; set; }
    /// <summary>The game was opened by a click on the reminder with this identifier.</summary>
    public int? OpenedFromReminder { get; set; }
    public bool ShowHelp { get; set; }

    private sealed record Definition(string Name, string? Argument, string Help, Action<DesktopOptions, string> Apply, bool Hidden = false);

    private static readonly Definition[] Definitions =
    [
        new("--data-dir", "DIR", "folder for saved data (default $XDG_DATA_HOME/nimbara)", (o, v) => o.DataDir = v),
        new("--scene", "NAME", "open a named scene (\"demo\": the toolkit demo)", (o, v) => o.Scene = v),
        new("--content", "DIR", "read stories from a local content folder", (o, v) => o.ContentDir = v),
        new("--story", "ID", "open this story at once (with --content: author preview)", (o, v) => o.StoryId = v),
        new("--gems", "N", "with --content: start the preview with N gems, to try paid answers", (o, v) => o.Gems = ParseAmount(v, "--gems")),
        new("--keys", "N", "with --content: start the preview with N keys", (o, v) => o.Keys = ParseAmount(v, "--keys")),
        new("--server", "URL", "use the backend at this site address (http or https)", (o, v) => o.ServerUrl = BackendChoice.IsServerAddress(v)
            ? v : throw new ArgumentException($"--server wants an http or https site address, not \"{v}\"")),
        new("--size", "WxH", "window size in pixels (default 540x960)", (o, v) => o.ParseSize(v)),
        new("--fullscreen", null, "start in fullscreen (F11 toggles)", (o, _) => o.Fullscreen = true),
        new("--font", "FILE", "a TrueType font for text (default: DejaVu Sans through fontconfig)", (o, v) => o.FontFile = v),
        new("--screenshot", "FILE", "save the window as PNG after --after-frames frames, then exit", (o, v) => o.ScreenshotFile = v),
        new("--after-frames", "N", "frames to draw before the screenshot (default 3)", (o, v) => o.AfterFrames = ParseCount(v, "--after-frames")),
        new("--bench-frames", "N", "draw N frames unthrottled, print frame-time percentiles, exit", (o, v) => o.BenchFrames = ParseCount(v, "--bench-frames")),
        new("--report-startup", null, "print time to first frame and working set", (o, _) => o.ReportStartup = true, Hidden: true),
        new("--screenshot-key", null, "F12 saves the screenshot and exits", (o, _) => o.ScreenshotOnKey = true, Hidden: true),
        new("--ready-file", "FILE", "write this file once the first frame is shown", (o, v) => o.ReadyFile = v, Hidden: true),
        new("--play-sound", "FILE", "play a sound file, then exit", (o, v) => o.PlaySoundFile = v, Hidden: true),
        new("--bare-baseline", null, "draw the bench scene in one bare sprite pass", (o, _) => o.BareBaseline = true, Hidden: true),
        new("--bench-home-scroll", null, "with --bench-frames: measure the home page while it scrolls by itself", (o, _) => o.BenchHomeScroll = true, Hidden: true),
        new("--show-reminder", "ID", "show a reminder of the data folder, then exit", (o, v) => o.ShowReminder = ParseCount(v, "--show-reminder"), Hidden: true),
        new("--opened-from-reminder", "ID", "the game is opened from this reminder", (o, v) => o.OpenedFromReminder = ParseCount(v, "--opened-from-reminder"), Hidden: true),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    ];

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the user on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            var definition = Definitions.FirstOrDefault(s => s.Name == arg) ?? throw new ArgumentException($"unknown option \"{args[i]}\"");
            string value = "";
            if (definition.Argument is not null)
            {
                if (inline is not null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new ArgumentException($"{definition.Name} needs {definition.Argument}");
            }
            else if (inline is not null) throw new ArgumentException($"{definition.Name} takes no value");
            definition.Apply(options, value);
        }
        options.CheckCombination();
        return options;
    }

    public static string Usage()
    {
        var lines = new List<string> { "usage: nimbara [options]" };
        foreach (var s in Definitions.Where(s => !s.Hidden))
            lines.Add($"  {(s.Argument is null ? s.Name : $"{s.Name} {s.Argument}"),-22} {s.Help}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Options that only mean something together.</summary>
    private void CheckCombination()
    {
        if (ContentDir is not null && StoryId is null)
            throw new ArgumentException("--content needs --story ID, the story of that folder to preview");
        // With a backend the server keeps the balances; a balance typed on the command line is for the preview alone.
        if (ContentDir is null && (Gems is not null || Keys is not null))
            throw new ArgumentException("--gems and --keys set the balance of the author's preview only (with --content)");
    }

    private void ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new ArgumentException($"--size wants WIDTHxHEIGHT (64 to 16384 each), not \"{v}\"");
        WindowWidth = w;
        WindowHeight = h;
        SizeGiven = true;
    }

    private static int ParseAmount(string v, string name) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 1_000_000
            ? n : throw new ArgumentException($"{name} wants a whole number from 0 to 1000000, not \"{v}\"");

    private static int ParseCount(string v, string name) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{name} wants a positive whole number, not \"{v}\"");
}
