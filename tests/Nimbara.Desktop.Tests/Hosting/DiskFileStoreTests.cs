/*
 * Checks that DiskFileStore does ordinary file work below its root and refuses paths that point
 * elsewhere. Each test opens a store on a "data" folder inside its own temporary folder, one level
 * down, so that a file escaping through ".." would land where the test can look for it. Relative
 * paths may use either slash.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Tests.Hosting;

public sealed class DiskFileStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_reads_moves_and_deletes_under_the_root()
    {
        var store = new DiskFileStore(Path.Combine(_dir.Path, "data"));
        // Neither "data" nor "cache/story 1" exists yet: the write makes the missing folders, as
        // does the move into "aside" below.
        store.WriteAllText("cache/story 1/Data.txt", "héllo");
        Assert.True(store.Exists("cache/story 1"));
        Assert.Equal("héllo", store.ReadAllText("cache\\story 1\\Data.txt"));

        store.Move("cache/story 1/Data.txt", "aside/Data.bad");
        Assert.False(store.Exists("cache/story 1/Data.txt"));
        Assert.Equal("héllo"u8.ToArray(), store.ReadAllBytes("aside/Data.bad"));

        store.Delete("aside/Data.bad");
        store.Delete("aside/Data.bad"); // deleting a missing file is fine
        Assert.False(store.Exists("aside/Data.bad"));
        Assert.Throws<FileNotFoundException>(() => store.ReadAllBytes("missing.txt"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("cache/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\outside.txt")]
    [InlineData("C:/windows")]
    [InlineData("cache/\u0001name")]
    [InlineData("")]
    public void Paths_that_leave_the_folder_are_refused_for_every_operation(string bad)
    {
        var store = new DiskFileStore(Path.Combine(_dir.Path, "data"));
        store.WriteAllText("ok.txt", "ok");
        Assert.Throws<UnsafePathException>(() => store.WriteAllText(bad, "x"));
        Assert.Throws<UnsafePathException>(() => store.ReadAllBytes(bad));
        Assert.Throws<UnsafePathException>(() => store.Exists(bad));
        Assert.Throws<UnsafePathException>(() => store.Delete(bad));
        Assert.Throws<UnsafePathException>(() => store.CreateDirectory(bad));
        // The source is valid, so the refusal can come only from the target, and it must come
        // before anything moves: ok.txt is read again at the end.
        Assert.Throws<UnsafePathException>(() => store.Move("ok.txt", bad));
        Assert.False(File.Exists(Path.Combine(_dir.Path, "outside.txt")));
        Assert.Equal("ok", store.ReadAllText("ok.txt"));
    }
}
