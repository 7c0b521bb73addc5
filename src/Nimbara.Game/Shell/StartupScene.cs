using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The first scene of the game: the loading screen, with the application state starting up over it. The loading
/// screen is built by whoever owns its look; without one start-up runs unseen.
/// </summary>
public static class StartupScene
{
    public static void Register(EngineRuntime runtime, StartupOptions options, Action<Scene>? buildLoadingScreen = null) =>
        runtime.RegisterScene(ShellScenes.Loading, scene =>
        {
            buildLoadingScreen?.Invoke(scene);
            AppData.Instance.BeginStartup(options);
        });
}
