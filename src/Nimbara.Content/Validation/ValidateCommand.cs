namespace Nimbara.StoryKit.Validation;

/// <summary><c>storykit validate &lt;contentRoot&gt; [storyId…] [--json]</c>: exit 0 clean, 1 with findings, 2 when a document cannot be read.</summary>
public static class ValidateCommand
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var json = args.Contains("--json");
        var rest = args.Where(a => a != "--json").ToList();
        if (rest.Count == 0 || rest[0].StartsWith('-'))
        {
            errors.WriteLine("usage: storykit validate <contentRoot> [storyId…] [--json]");
            return 2;
        }
        var uploads = UploadsFolder(rest[0]);
        if (uploads is null)
        {
            errors.WriteLine($"storykit validate: no content folder at \"{rest[0]}\"");
            return 2;
        }
        var storyIds = rest.Skip(1).ToList();
        var report = StoryValidator.Validate(uploads, storyIds);
        // The home page's lists belong to the whole library, not to the stories asked for.
        if (storyIds.Count == 0) StoryListChecks.Check(rest[0], uploads, report);
        if (report.StoriesChecked == 0)
        {
            // Pointing the tool at the wrong folder must not look like a clean library.
            errors.WriteLine($"storykit validate: no story (a folder holding \"{StoryValidator.StoryFile}\") in \"{uploads}\"");
            return 2;
        }
        output.Write(json ? report.ToJson() : report.ToText());
        return report.ExitCode;
    }

    /// <summary>The uploads folder: the content folder's "uploads", or the folder itself when it has none.</summary>
    public static string? UploadsFolder(string contentRoot)
    {
        if (!Directory.Exists(contentRoot)) return null;
        var uploads = Path.Combine(contentRoot, "uploads");
        return Directory.Exists(uploads) ? uploads : contentRoot;
    }
}
