using System.Diagnostics;
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;
using Nimbara.StoryKit.Generation.Site;
using Nimbara.StoryKit.Generation.Stories;
using Nimbara.StoryKit.Generation.Writing;

namespace Nimbara.StoryKit.Generation;

/// <summary>
/// The sample content folder: stories with their pictures and sounds under uploads/, the site documents under
/// site/, and the server-edited documents under api/. Every run writes the same bytes.
/// </summary>
public static class SampleLibrary
{
    /// <summary>Raise whenever the output changes, so folders made by an older generator are rebuilt.</summary>
    public const int GeneratorVersion = 16;

    /// <summary>File at the top of a generated folder naming the generator version that made it.</summary>
    public const string MarkerFile = ".nimbara-samples";

    /// <summary>Every picture of the library scaled down onto one page, beside the content folders.</summary>
    public const string ContactSheetFile = "contact-sheet.png";

    /// <summary>Every story of the library, in the order of the lists.</summary>
    public static IReadOnlyList<StoryPlan> Stories() =>
    [
        StarlightAtelier.Build(), LanternKeeper.Build(), MoonlightBakery.Build(), WhisperingWoods.Build(),
        SummerTides.Build(), NightTrain.Build(), TheUnderstudy.Build(), StarCartographer.Build(),
        PaperHearts.Build(), LostCamera.Build(), DawnRunners.Build(), CornerOffice.Build(),
    ];

    /// <summary>How long a generation waits for another one into the same folder to finish.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromMinutes(2);

    /// <summary>Writes the whole library into <paramref name="dir"/> (created when missing).</summary>
    public static void Generate(string dir, TextWriter? progress = null)
    {
        using (LibraryFolder.Lock(dir, LockWait))
            GenerateLocked(dir, progress ?? TextWriter.Null, media: true);
    }

    /// <summary>
    /// Writes only the documents (stories, episodes, site and server documents), in a fraction of the time, for
    /// tests that read or play stories without their pictures and sounds. The folder stays marked unfinished, so
    /// <see cref="EnsureGenerated"/> completes it when a whole library is wanted.
    /// </summary>
    public static void GenerateDocuments(string dir)
    {
        using (LibraryFolder.Lock(dir, LockWait))
            GenerateLocked(dir, TextWriter.Null, media: false);
    }

    /// <summary>Generates the library unless <paramref name="dir"/> already holds one from this generator version.</summary>
    /// <returns>True when the library was (re)generated.</returns>
    public static bool EnsureGenerated(string dir, TextWriter? progress = null)
    {
        if (LibraryFolder.IsCurrent(dir))
            return false;
        using (LibraryFolder.Lock(dir, LockWait))
        {
            // Another process may have finished it while this one waited.
            if (LibraryFolder.IsCurrent(dir))
                return false;
            GenerateLocked(dir, progress ?? TextWriter.Null, media: true);
            return true;
        }
    }

    private static void GenerateLocked(string dir, TextWriter progress, bool media)
    {
        var clock = Stopwatch.StartNew();
        var stories = Stories();
        // A story whose pictures would contradict its text is refused before anything is written.
        foreach (var story in stories) StoryRules.Enforce(story);
        RemoveEarlierOutput(dir);
        // Marked before the first file: a run cut short leaves a folder that is known to be ours and unfinished.
        LibraryFolder.Mark(dir, LibraryFolder.Incomplete);
        var output = new LibraryOutput(dir);
        var art = new ArtBook();
        foreach (var story in stories)
        {
            progress.WriteLine($"story {story.Id}: documents");
            WriteStoryDocuments(output, story);
            art.AddStory(story);
        }
        progress.WriteLine("site documents");
        SiteDocuments.WriteAll(output, stories);
        SitePages.WriteAll(output);
        Onboarding.Write(output, art);
        if (!media)
            return;
        progress.WriteLine("sounds");
        WriteSounds(output, stories);
        Onboarding.AddIcons(art);
        progress.WriteLine("pictures");
        var sheet = art.Render(output, progress);
        output.Write(ContactSheetFile, sheet);
        LibraryFolder.Mark(dir, GeneratorVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        progress.WriteLine($"done: {output.FileCount} files, {output.ByteCount / 1024} KiB in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// A folder made by the generator is emptied of its generated parts first, so files of stories or pictures that
    /// a newer generator no longer makes do not linger. A folder without the marker is never touched.
    /// </summary>
    private static void RemoveEarlierOutput(string dir)
    {
        if (!LibraryFolder.IsOurs(dir))
            return;
        foreach (var part in new[] { "uploads", "site", "api" })
        {
            var path = Path.Combine(dir, part);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>Every sound file of every story, each synthesised once and encoded as MPEG audio.</summary>
    private static void WriteSounds(LibraryOutput output, IReadOnlyList<StoryPlan> stories)
    {
        var paths = stories.SelectMany(s => s.Sounds).Select(s => s.Path).Distinct(StringComparer.Ordinal).ToArray();
        // Many stories share a sound: each is encoded once (a lazy value), not once per thread that asks first.
        var encoded = new System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<byte[]>>(StringComparer.Ordinal);
        Parallel.ForEach(paths, path =>
        {
            var name = Path.GetFileName(path);
            output.Write("uploads/" + path, encoded.GetOrAdd(name, n => new Lazy<byte[]>(() => Audio.LayerOneEncoder.Encode(Audio.Synth.For(n)))).Value);
        });
    }

    private static void WriteStoryDocuments(LibraryOutput output, StoryPlan story)
    {
        output.Write($"uploads/{story.Id}/Story.txt", StoryDocumentWriter.Write(story));
        var decisionNumber = 0;
        for (var e = 0; e < story.Episodes.Count; e++)
        {
            var episode = story.Episodes[e];
            var writer = new EpisodeDocumentWriter(episode, e, () => ++decisionNumber);
            output.Write($"uploads/{story.Id}/{episode.Id}/Data.txt", writer.Write());
        }
    }
}
