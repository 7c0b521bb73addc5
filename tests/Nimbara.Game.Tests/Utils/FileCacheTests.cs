/*
 * Checks how Nimbara.Utils chooses a picture quality from the device's memory, puts it into file
 * names and looks files up in the local cache. Utils is static and takes its services from
 * GameServices, so each test first calls UseDevice to set the memory size, an in-memory file store
 * and the content root. No file on disk is involved.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara.Game.Tests.Utils;

[Collection(GameServicesCollection.Name)]
public sealed class FileCacheTests
{
    /// <summary>
    /// The same store is handed to the services, so a test can read back the bytes that Utils
    /// wrote.
    /// </summary>
    private readonly MemoryFileStore _files = new();

    private void UseDevice(int memoryMb)
    {
        // The null services are those these tests are not meant to reach; a call on one would
        // throw and fail the test.
        GameServices.Services = new PlatformServices
        {
            Http = null!, Store = new MemoryKeyValueStore(), Files = _files, Pictures = null!, Audio = null!,
            Device = new FixedDeviceInfo { MemorySizeMb = memoryMb },
        };
        Nimbara.Utils.ContentRoot = "http://127.0.0.1:1/FileUpload/uploads/";
    }

    /// <summary>
    /// The two limits differ by one megabyte at 3000. A device of 2999 is small, one of 3000 is no
    /// longer small but still gets "_low", and one of 3001 gets "_mid".
    /// </summary>
    [Theory]
    [InlineData(2999, true, "_low")]
    [InlineData(3000, false, "_low")]
    [InlineData(3001, false, "_mid")]
    public void Memory_picks_quality_and_small_memory_mode(int memoryMb, bool small, string suffix)
    {
        UseDevice(memoryMb);
        Assert.Equal(small, Nimbara.Utils.IsSmallMemoryDevice);
        Assert.Equal(suffix, Nimbara.Utils.QualitySuffix);
    }

    /// <summary>
    /// The search for the dot does not stop at a slash. In "story.v2/bg" the last dot is in the
    /// folder name, so the suffix lands there; a path without a dot gets it at the end.
    /// </summary>
    [Theory]
    [InlineData("a/b/bg.png", "a/b/bg_low.png")]
    [InlineData("story.v2/bg", "story_low.v2/bg")]
    [InlineData("plain", "plain_low")]
    public void Suffix_goes_before_the_last_dot_of_the_whole_path(string path, string expected)
    {
        UseDevice(1024);
        Assert.Equal(expected, Nimbara.Utils.WithQualitySuffix(path));
    }

    [Fact]
    public void A_file_in_the_other_quality_does_not_count()
    {
        // 8000 MB selects "_mid", so asking for bg.png looks for bg_mid.png, and the stored
        // bg_low.png is no match.
        UseDevice(8000);
        Nimbara.Utils.StoreToLocal("s1/bg_low.png", [1]);
        Assert.False(Nimbara.Utils.HasUrl("s1/bg.png", qualityAdjust: true));
        Nimbara.Utils.StoreToLocal("s1/bg_mid.png", [2]);
        Assert.True(Nimbara.Utils.HasUrl("s1/bg.png", qualityAdjust: true));
    }

    [Fact]
    public void Url_is_the_local_file_when_cached_unless_reload_is_forced()
    {
        UseDevice(8000);
        // The second argument adds the quality suffix and the third forces a reload, which gives
        // the server address even when the file is cached.
        Assert.Equal("http://127.0.0.1:1/FileUpload/uploads/s1/bg_mid.png", Nimbara.Utils.GetURL("s1/bg.png", true, false));
        Nimbara.Utils.StoreToLocal("s1/bg_mid.png", [1]);
        Assert.Equal("file:///memory/s1/bg_mid.png", Nimbara.Utils.GetURL("s1/bg.png", true, false));
        Assert.Equal("http://127.0.0.1:1/FileUpload/uploads/s1/bg_mid.png", Nimbara.Utils.GetURL("s1/bg.png", true, true));
    }

    [Fact]
    public void Storing_overwrites_and_paths_leaving_the_cache_are_refused()
    {
        UseDevice(8000);
        Nimbara.Utils.StoreToLocal("s1/a.mp3", [1]);
        Nimbara.Utils.StoreToLocal("s1/a.mp3", [2]);
        Assert.Equal([2], _files.ReadAllBytes("s1/a.mp3"));
        // Storing outside the cache throws, while the two lookups below answer false and null for
        // such a path.
        Assert.Throws<UnsafePathException>(() => Nimbara.Utils.StoreToLocal("../outside.png", [1]));
        Assert.False(Nimbara.Utils.HasUrl("../../etc/passwd", false));
        Assert.Null(Nimbara.Utils.GetTextureAt("../x.png", false));
    }
}
