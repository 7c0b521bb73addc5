namespace Nimbara.StoryKit.Play;

/// <summary>
/// <c>storykit play &lt;contentRoot&gt; &lt;storyId&gt;</c>: plays a story with the game's own story player, headless, and
/// prints every entry shown as a line of JSON. Exit 0 when the story ends, 3 when the limit stops it, 2 when the
/// content cannot be played.
/// </summary>
public static class PlayCommand
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var options = PlayOptions.Parse(args, out var usage);
        if (options is null)
        {
            errors.WriteLine("storykit play: " + usage);
            return 2;
        }
        var previousSink = Engine.EngineLog.Sink;
        // Standard output carries only the transcript; the engine's warnings go with the errors.
        Engine.EngineLog.Sink = (level, text) => { if (level >= Engine.EngineLog.Level.Warning) errors.WriteLine($"[{level}] {text}"); };
        try
        {
            var writer = new TranscriptWriter(output);
            var run = new HeadlessStoryRun(options);
            run.EntryShown += writer.Write;
            var end = run.Run();
            output.Flush();
            switch (end)
            {
                case RunEnd.StoryEnded: return 0;
                case RunEnd.LimitReached: return 3;
                default:
                    errors.WriteLine("storykit play: " + (run.Error ?? "the story cannot be played"));
                    return 2;
            }
        }
        finally
        {
            Engine.EngineLog.Sink = previousSink;
        }
    }
}
