using System.Numerics;

namespace Nimbara.Engine.Tests.Animation;

/// <summary>A runtime with one loaded scene and a canvas; frames are stepped by hand.</summary>
internal sealed class TweenFixture
{
    public TweenFixture()
    {
        Runtime = new EngineRuntime(canvasSize: new Vector2(1080, 1920));
        Runtime.RegisterScene("test", _ => { });
        Runtime.LoadScene("test");
        Canvas = Runtime.ActiveScene!.CreateCanvas("Canvas");
        // Current for this test's flow of work only, so tests running side by side keep to their own runtimes.
        EngineRuntime.Current = Runtime;
    }

    public EngineRuntime Runtime { get; }
    public Node Canvas { get; }

    public Node NewNode(string name = "n") => Canvas.CreateChild(name);

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds, double frame = 0.01)
    {
        var steps = (int)Math.Round(seconds / frame);
        for (var i = 0; i < steps; i++) Runtime.Tick(frame);
    }
}
