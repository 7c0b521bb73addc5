using System.Numerics;

namespace Nimbara.Engine.Tests.Timing;

/// <summary>A component that only owns routines.</summary>
internal sealed class RoutineHost : Component { }

internal static class TimingFixture
{
    /// <summary>A runtime with one loaded scene and a root holding a <see cref="RoutineHost"/>; frames are stepped by hand.</summary>
    public static (EngineRuntime rt, RoutineHost host) NewRuntime()
    {
        var rt = new EngineRuntime(canvasSize: new Vector2(1080, 1920));
        rt.RegisterScene("test", _ => { });
        rt.LoadScene("test");
        return (rt, rt.ActiveScene!.CreateRoot("host").AddComponent<RoutineHost>());
    }
}
