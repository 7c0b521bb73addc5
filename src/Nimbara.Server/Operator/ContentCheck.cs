namespace Nimbara.Server.Operator;

/// <summary>The "validate" command: checks the stories of the content folder with the authoring tools' validator.</summary>
internal static class ContentCheck
{
    public static int Run(string contentFolder, TextWriter output, TextWriter error)
    {
        var uploads = Path.Combine(contentFolder, "uploads");
        if (!Directory.Exists(uploads))
        {
            error.WriteLine($"no uploads folder in {contentFolder}");
            return 2;
        }

        error.WriteLine("the story validator is not available in this build");
        return 2;
    }
}
