using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Shell;

/// <summary>A running engine on in-memory services with a fresh player record and an empty translations table.</summary>
internal sealed class ShellFixture : IDisposable
{
    public TestPlatform Platform { get; } = new TestPlatform().Install();
    public HeadlessHost Host { get; }

    public ShellFixture()
    {
        Host = new HeadlessHost(new EngineRuntime(Platform.Services));
        Translations.Fetch("""{"translations":[]}""");
    }

    /// <summary>The application state, made on first use as the game makes it.</summary>
    public AppData App() => AppData.Instance;

    public void Dispose()
    {
        foreach (var root in Host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        Translations.Fetch("""{"translations":[]}""");
        if (EngineRuntime.Current == Host.Runtime) EngineRuntime.Current = null;
    }
}
