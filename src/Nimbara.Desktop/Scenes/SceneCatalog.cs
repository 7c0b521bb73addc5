using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Scenes;

/// <summary>The scenes the window can open by name, and which one it opens first.</summary>
public static class SceneCatalog
{
    /// <summary>The scene opened when an asked-for scene does not exist: the toolkit demo.</summary>
    public const string DefaultScene = Nimbara.Engine.Demo.DemoScene.Name;

    /// <summary>How long the window waits for the backend to name its default story.</summary>
    public static readonly TimeSpan DefaultStoryWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The story opened when neither a scene nor a story is asked for: the one the library's settings name, read from
    /// the backend through the loader (the home page that lets the player choose is not built yet). With none named
    /// the loader's own "cannot be opened" message shows.
    /// </summary>
    private static string DefaultStory() => LibraryDefaults.DefaultStory(BackendSettings.Current.ApiRoot, DefaultStoryWait) ?? "";

    /// <summary>Registers the scenes and returns the name of the first one; the benchmark's pictures come back when it asked for them.</summary>
    public static string Register(EngineRuntime runtime, IPictureService pictures, DesktopOptions options,
        Func<PixelImage, string, Func<ITexture>> prepareTexture, out BenchStoryScene.Assets? benchAssets)
    {
        benchAssets = null;
        runtime.RegisterScene(DesktopTestScene.Name, scene => DesktopTestScene.Build(scene, pictures));
        Nimbara.Engine.Demo.DemoScene.Register(runtime);
        var first = options.Scene ?? DefaultScene;
        if (options.ContentDir is { } contentDir && options.StoryId is { } storyId)
        {
            // The author's preview: the story screen straight on a local content folder.
            var uploads = new Nimbara.Engine.Hosting.DiskFileStore(StoryPreview.UploadsFolder(contentDir));
            if (StoryPreview.Register(runtime, uploads, storyId, new StoryPreviewOptions { InteractiveDressing = true, Gems = options.Gems, Keys = options.Keys }, out var error)) first = StoryScreen.SceneName;
            else EngineLog.Error($"The story \"{storyId}\" cannot be previewed: {error}");
        }
        else if ((options.StoryId ?? (options.Scene is null ? DefaultStory() : null)) is { } onlineStory)
        {
            // A story from the backend, through the real loader and its cache, with the backend client registering
            // the player and reporting progress and currency on the persistent layer.
            if (APIManager.Instance is not { IsDestroyed: false })
                runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
            StoryManager.RegisterScene(runtime, new StorySceneOptions());
            StoryManager.storyID = onlineStory;
            first = StoryScreen.SceneName;
        }
        if (first == BenchStoryScene.Name)
        {
            var assets = benchAssets = BenchStoryScene.LoadAsync(runtime.Post, prepareTexture);
            runtime.RegisterScene(BenchStoryScene.Name, scene => BenchStoryScene.Build(scene, assets));
        }
        if (!runtime.HasScene(first))
        {
            EngineLog.Warning($"There is no scene \"{first}\"; opening \"{DefaultScene}\" instead.");
            first = DefaultScene;
        }
        return first;
    }
}
