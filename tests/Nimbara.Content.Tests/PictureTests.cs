/*
 * Follows pictures of scenes, dresses, stories and items from first request to unloading. Hook
 * installs a loader in ContentContext.LoadTexture that logs the paths asked for and returns a
 * disposable fake for paths in a set, so a test can make a file appear halfway through. The
 * finally block puts the loader back to null for whatever runs next.
 */
namespace Nimbara.Content.Tests;

/// <summary>These tests point the process-wide picture hook at a fake, so they run alone.</summary>
[Collection(PictureHookCollection.Name)]
public class PictureTests
{
    private sealed class Texture(string name) : IDisposable
    {
        public string Name => name;
        public bool IsDisposed { get; private set; }
        public void Dispose() => IsDisposed = true;
    }

    /// <summary>
    /// The loader captures both returned collections, so adding a path or clearing the log
    /// afterwards affects the next request. A null result stands for a file that is not on the
    /// device.
    /// </summary>
    private static (HashSet<string> onDevice, List<string> asked) Hook()
    {
        var onDevice = new HashSet<string>();
        var asked = new List<string>();
        ContentContext.LoadTexture = path => { asked.Add(path); return onDevice.Contains(path) ? new Texture(path) : null; };
        return (onDevice, asked);
    }

    [Fact]
    public void Pictures_load_on_first_use_stay_loaded_and_are_retried_while_missing()
    {
        var (onDevice, asked) = Hook();
        try
        {
            var scene = new SceneData { background_staticTexture = "s1/bg/park.png" };
            Assert.Null(scene.BackgroundPicture);
            Assert.Null(scene.LoadedBackgroundPicture);
            onDevice.Add("s1/bg/park.png");
            var first = scene.BackgroundPicture;
            Assert.Same(first, scene.BackgroundPicture);
            Assert.Same(first, scene.LoadedBackgroundPicture);
            // The first access asked and missed, the second asked and succeeded; the later reads
            // came from the kept picture, and LoadedBackgroundPicture never asks.
            Assert.Equal(2, asked.Count);

            scene.UnloadTextures();
            Assert.True(((Texture)first!).IsDisposed);
            Assert.Null(scene.LoadedBackgroundPicture);

            // Unloading a dress has to reach its connected records as well, or their textures
            // would stay in memory.
            var dress = new MakeUpData { makeUpImage = "s1/c/d0.png", connectedData = [new ConnectedData { makeUpImage = "s1/c/f0.png" }] };
            onDevice.UnionWith(["s1/c/d0.png", "s1/c/f0.png"]);
            var (d, f) = ((Texture)dress.MakeUpPicture!, (Texture)dress.connectedData[0].MakeUpPicture!);
            dress.UnloadTextures();
            Assert.True(d.IsDisposed && f.IsDisposed);

            // A record whose picture was never downloaded shows nothing and asks nothing.
            asked.Clear();
            Assert.Null(new MakeUpData().MakeUpPicture);
            Assert.Null(new StoryData().HomeScreenPicture);
            Assert.Empty(asked);

            onDevice.Add("s1/items/key.png");
            var item = new StoryItem { img = "key.png" };
            // Items keep no picture, so two calls ask twice and yield two objects. The "Live>"
            // prefix is cut off, which is why both paths are equal.
            Assert.NotSame(item.GetDownloadedPicture("Live>s1"), item.GetDownloadedPicture("s1"));
            Assert.Equal(["s1/items/key.png", "s1/items/key.png"], asked);
        }
        finally { ContentContext.LoadTexture = null; }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PictureHookCollection
{
    public const string Name = "picture hook";
}
