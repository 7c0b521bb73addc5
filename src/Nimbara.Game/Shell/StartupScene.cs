using Nimbara.Engine;

namespace Nimbara;

/// <summary>The first scene of the game: the loading screen, with the application state starting up over it.</summary>
public static class StartupScene
{
    /// <param name="buildLoadingScreen">Another loading screen (tests keep what start-up showed); the game's own by default.</param>
    public static void Register(EngineRuntime runtime, StartupOptions options, Action<Scene>? buildLoadingScreen = null) =>
        runtime.RegisterScene(ShellScenes.Loading, scene =>
        {
            if (buildLoadingScreen is not null) buildLoadingScreen(scene);
            else LoadingScreen.Build(scene);
            AppData.Instance.BeginStartup(options);
        });
}
