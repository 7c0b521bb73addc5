using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests;

/// <summary>A headless host on the test platform as the running engine, and the persistent objects gone afterwards.</summary>
public abstract class HeadlessGameTest : IDisposable
{
    protected HeadlessGameTest()
    {
        Host = new HeadlessHost(new TestPlatform().Install().Services);
        EngineRuntime.Current = Host.Runtime;
    }

    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        foreach (var root in Host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }
}
