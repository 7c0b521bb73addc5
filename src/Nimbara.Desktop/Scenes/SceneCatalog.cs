using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Scenes;

/// <summary>The scenes the window can open by name, and which one it opens first.</summary>
public static class SceneCatalog
{
    /// <summary>The scene opened when an asked-for scene does not exist: the toolkit demo.</summary>
    public const string DefaultScene = Nimbara.Engine.Demo.DemoScene.Name;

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
            var uploads = new Nimbara.Engine.Hosting.DiskFileStore(AuthorPreview.UploadsFolder(contentDir));
            if (AuthorPreview.Register(runtime, uploads, storyId, new AuthorPreviewOptions { InteractiveDressing = true, Gems = options.Gems, Keys = options.Keys }, out var error)) first = StoryScreen.SceneName;
            else EngineLog.Error($"The story \"{storyId}\" cannot be previewed: {error}");
        }
        else if (options.Scene is null || options.StoryId is not null)
        {
            // The game: the loading screen with start-up (registration, settings, progress, the library's stories and
            // pictures), then the home page, or the story asked for with --story.
            StoryManager.RegisterScene(runtime, new StorySceneOptions());
            HomeScreen.RegisterScene(runtime);
            StartupScene.Register(runtime, new StartupOptions { StoryToOpen = options.StoryId, Onboarding = new GameOnboarding() }, scene => LoadingScreen.Build(scene));
            first = ShellScenes.Loading;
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
