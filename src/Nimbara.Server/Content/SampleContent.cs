using Nimbara.StoryKit.Generation;

namespace Nimbara.Server.Content;

/// <summary>Fills an empty content folder with the sample library, so a bare server has something to serve.</summary>
internal static class SampleContent
{
    public static void EnsureFor(ServerOptions options, string contentFolder)
    {
        if (!options.GenerateSamples)
        {
            return;
        }

        // Only a folder that is empty or was made by the generator: an operator's own content is never overwritten.
        var empty = !Directory.Exists(contentFolder) || !Directory.EnumerateFileSystemEntries(contentFolder).Any();
        if (empty || File.Exists(Path.Combine(contentFolder, SampleLibrary.MarkerFile)))
        {
            SampleLibrary.EnsureGenerated(contentFolder);
        }
    }
}
