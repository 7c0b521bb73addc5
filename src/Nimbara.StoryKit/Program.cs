/*
 * Sends the first argument to the matching command and returns that command's result as the exit
 * code. The verb is cut off first, so a command sees only its own arguments.
 */
namespace Nimbara.StoryKit;

/// <summary>The story authors' command line: each verb lives in its own command class.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] would throw on an empty array.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine("""
                storykit — tools for Nimbara story authors

                  storykit validate <contentRoot> [storyId…] [--json]   check a story library
                  storykit play <contentRoot> <storyId> [options]        play a story headless, print a transcript
                  storykit generate <dir>                               write the sample library
                  storykit icon <file.png> [size]                       draw the game's window icon
                """);
            // Asking for help succeeds with 0, while giving no verb prints the same text but
            // counts as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        var rest = args[1..];
        // The match is exact and case-sensitive, so "Play" ends up in Unknown.
        return args[0] switch
        {
            "generate" => Generation.GenerateCommand.Run(rest),
            "validate" => Validation.ValidateCommand.Run(rest),
            "play" => Play.PlayCommand.Run(rest),
            "icon" => Generation.Art.AppIcon.WriteCommand(rest),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string verb)
    {
        Console.Error.WriteLine($"storykit: unknown command \"{verb}\" (try --help)");
        return 2;
    }
}
