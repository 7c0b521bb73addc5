namespace Nimbara;

/// <summary>
/// The scenes of the application shell, loaded by name. The start-up scene holds the loading screen and starts
/// <see cref="AppData"/>; start-up loads the home scene when the library is ready. Whoever builds a screen registers
/// its scene under these names (the story screen is <see cref="StoryScreen.SceneName"/>).
/// </summary>
public static class ShellScenes
{
    public const string Loading = "loading";
    public const string Home = "home";
}
