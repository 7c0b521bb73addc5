/*
 * Passes the single folder argument to SampleLibrary.Generate and turns the outcome into an exit
 * code: 0 for success, 1 for an I/O or access failure, 2 for bad arguments.
 */
namespace Nimbara.StoryKit.Generation;

/// <summary><c>storykit generate &lt;dir&gt;</c>: writes the sample library into a folder.</summary>
public static class GenerateCommand
{
    public static int Run(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: storykit generate <dir>");
            return 2;
        }
        try
        {
            SampleLibrary.Generate(args[0], Console.Out);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Other exception types pass through to the caller.
            Console.Error.WriteLine($"storykit generate: {e.Message}");
            return 1;
        }
    }
}
