using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Scenes;

/// <summary>The scenes the window can open by name, and which one it opens first.</summary>
public static class SceneCatalog
{
    /// <summary>Registers the scenes and returns the name of the first one; the benchmark's pictures come back when it asked for them.</summary>
    public static string Register(EngineRuntime runtime, IPictureService pictures, DesktopOptions options,
        Func<PixelImage, string, Func<ITexture>> prepareTexture, out BenchStoryScene.Assets? benchAssets)
    {
        benchAssets = null;
        runtime.RegisterScene(DesktopTestScene.Name, scene => DesktopTestScene.Build(scene, pictures));
        var first = options.Scene ?? DesktopTestScene.Name;
        if (first == BenchStoryScene.Name)
        {
            var assets = benchAssets = BenchStoryScene.LoadAsync(runtime.Post, prepareTexture);
            runtime.RegisterScene(BenchStoryScene.Name, scene => BenchStoryScene.Build(scene, assets));
        }
        if (!runtime.HasScene(first))
        {
            EngineLog.Warning($"There is no scene \"{first}\"; opening the test card instead.");
            first = DesktopTestScene.Name;
        }
        return first;
    }
}
