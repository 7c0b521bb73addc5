/*
 * Tests how the sample library is written to disk, what its files contain, and when an existing
 * folder is rebuilt. GeneratedLibrary writes one copy to a temporary folder, and the collection
 * definition shares that copy with the test classes that name the collection. Tests that generate,
 * alter or mark a folder do so through InFreshFolder, which keeps the shared copy unchanged. The
 * rebuild tests turn on the marker file in the folder's root: EnsureGenerated reads it to decide
 * whether to generate, and returns true when it did.
 */
using Nimbara.StoryKit.Generation;
using Nimbara.StoryKit.Validation;

namespace Nimbara.StoryKit.Tests.Generation;

/// <summary>Generates the library once for the class; tests that need their own folders make them.</summary>
public sealed class GeneratedLibrary : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated runs on one machine from writing into each
    /// other's folders.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "nimbara-samples-" + Guid.NewGuid().ToString("N"));

    public GeneratedLibrary() => SampleLibrary.Generate(Dir);

    /// <summary>
    /// The test framework calls this once the collection's tests have finished, so no test may
    /// delete the folder itself.
    /// </summary>
    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>One generated library shared by every test class that only reads it.</summary>
[CollectionDefinition(Name)]
public sealed class GeneratedLibraryCollection : ICollectionFixture<GeneratedLibrary>
{
    public const string Name = "generated sample library";
}

[Collection(GeneratedLibraryCollection.Name)]
public class SampleLibraryTests(GeneratedLibrary library)
{
    /// <summary>Runs a test in a fresh folder of its own and removes the folder after.</summary>
    private static void InFreshFolder(Action<string> test)
    {
        // Only the path is made here, not the folder. A test that needs the folder before
        // generation has to create it.
        var dir = Path.Combine(Path.GetTempPath(), "nimbara-samples-" + Guid.NewGuid().ToString("N"));
        try
        {
            test(dir);
        }
        finally
        {
            // A test may fail before its folder exists. Deleting without this check would then
            // throw from the finally block and hide the real failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Paths are relative so that two folders can be compared, and sorted ordinally because the
    /// order in which the file system lists files is not guaranteed.
    /// </summary>
    private static string[] Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void RegeneratingGivesTheSameBytes()
    {
        InFreshFolder(second =>
        {
            SampleLibrary.Generate(second);
            var files = Files(library.Dir);
            // The names are compared first, so that reading the second copy below cannot stumble
            // over an absent file.
            Assert.Equal(files, Files(second));
            // Collects the names of differing files instead of stopping at the first, so a failure
            // shows how far the difference reaches.
            var different = files.Where(f => !File.ReadAllBytes(Path.Combine(library.Dir, f)).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(second, f)))).ToList();
            Assert.Empty(different);
        });
    }

    [Fact]
    public void TheValidatorFindsNothing()
    {
        var report = StoryValidator.Validate(Path.Combine(library.Dir, "uploads"), null);

        Assert.True(report.Findings.Count == 0, report.ToText());
        // Without this count, a validator that looked at no stories would also report no findings.
        Assert.Equal(SampleLibrary.Stories().Count, report.StoriesChecked);
    }

    [Fact]
    public void EveryPictureComesInBothQualitiesAtHalfSize()
    {
        var mids = Directory.GetFiles(library.Dir, "*_mid.png", SearchOption.AllDirectories);
        // Guards the loop below, which would pass without checking a thing if the search matched
        // no files.
        Assert.NotEmpty(mids);
        foreach (var mid in mids)
        {
            // Swaps the ending: "rose_mid.png" loses its last eight characters and becomes
            // "rose_low.png".
            var low = mid[..^"_mid.png".Length] + "_low.png";
            using var a = SkiaSharp.SKCodec.Create(mid);
            using var b = SkiaSharp.SKCodec.Create(low);
            // Integer division rounds down, so a picture 101 wide needs a low version 50 wide.
            Assert.Equal((a.Info.Width / 2, a.Info.Height / 2), (b.Info.Width, b.Info.Height));
        }
    }

    [Fact]
    public void EverySoundDecodes()
    {
        var sounds = Directory.GetFiles(library.Dir, "*.mp3", SearchOption.AllDirectories);
        Assert.NotEmpty(sounds);
        foreach (var sound in sounds)
        {
            var samples = LayerOneEncoderTests.Decode(File.ReadAllBytes(sound), out _, out _);
            // Decoding without an error is not enough: the sound must have more than 8000 samples
            // and a peak above 0.3, which rules out empty and near-silent files.
            Assert.True(samples.Length > 8000 && samples.Max(Math.Abs) > 0.3f, sound);
        }
    }

    [Fact]
    public void DocumentsAloneAreTheSameDocumentsAndLeaveTheFolderToBeCompleted()
    {
        InFreshFolder(dir =>
        {
            SampleLibrary.GenerateDocuments(dir);

            var documents = Files(dir).Where(f => f.EndsWith(".txt", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(documents);
            Assert.DoesNotContain(Files(dir), f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".mp3", StringComparison.Ordinal));
            // The shared full library is the reference, so generating documents alone must not
            // change a byte in them.
            Assert.All(documents, f => Assert.Equal(File.ReadAllBytes(Path.Combine(library.Dir, f)), File.ReadAllBytes(Path.Combine(dir, f))));
            // True means the folder still counted as unfinished and was generated in full. If
            // documents alone marked it complete, pictures and sounds would never be added.
            Assert.True(SampleLibrary.EnsureGenerated(dir));
        });
    }

    [Fact]
    public void GeneratingIntoAFolderWithoutTheMarkerKeepsItsFiles()
    {
        InFreshFolder(dir =>
        {
            // Stands for a story somebody put there by hand. With no marker in the folder,
            // generation has to write around it.
            var own = Path.Combine(dir, "uploads", "my-story", "Story.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
            File.WriteAllText(own, "{}");
            SampleLibrary.Generate(dir);
            Assert.True(File.Exists(own));
        });
    }

    [Fact]
    public void ConcurrentCallersGenerateOnceAndAnUnfinishedRunIsRedone()
    {
        InFreshFolder(dir =>
        {
            var results = new bool[3];
            // Three callers race for one empty folder. One of them must report that it generated,
            // and the others must return false.
            Parallel.For(0, results.Length, i => results[i] = SampleLibrary.EnsureGenerated(dir));
            Assert.Equal(1, results.Count(r => r));

            // A run cut short leaves its folder marked unfinished: the next call rebuilds it.
            File.WriteAllText(Path.Combine(dir, SampleLibrary.MarkerFile), "incomplete\n");
            // The marker's text matters, not just its presence: any content that is not the
            // current version has to lead to a rebuild.
            Assert.True(SampleLibrary.EnsureGenerated(dir));
            Assert.Equal($"{SampleLibrary.GeneratorVersion}", File.ReadAllText(Path.Combine(dir, SampleLibrary.MarkerFile)).Trim());
        });
    }

    [Fact]
    public void EnsureGeneratedRebuildsOnlyFoldersFromAnotherVersion()
    {
        InFreshFolder(dir =>
        {
            var marker = Path.Combine(dir, SampleLibrary.MarkerFile);
            Directory.CreateDirectory(dir);
            File.WriteAllText(marker, $"{SampleLibrary.GeneratorVersion}\n");
            // The folder holds nothing but a current marker, and that alone is enough to skip
            // generation; the next check confirms that no file was added.
            Assert.False(SampleLibrary.EnsureGenerated(dir));
            Assert.Single(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));

            // An older generator's folder is rebuilt, and what the new one no longer makes is gone.
            var stale = Path.Combine(dir, "uploads", "retired-story", "Story.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
            File.WriteAllText(stale, "{}");
            // One version lower is enough to make the folder outdated. Unlike a folder without a
            // marker, this one belongs to the generator, so files it no longer makes are removed.
            File.WriteAllText(marker, $"{SampleLibrary.GeneratorVersion - 1}\n");
            Assert.True(SampleLibrary.EnsureGenerated(dir));
            Assert.True(File.Exists(Path.Combine(dir, "uploads", "locale.json")));
            Assert.False(File.Exists(stale));
            // The rebuild must also have renewed the marker, or each later call would generate
            // again.
            Assert.False(SampleLibrary.EnsureGenerated(dir));
        });
    }
}
