namespace Nimbara.Engine;

/// <summary>
/// A part of the engine that the frame loop drives once a frame (input routing, routines, tweens, layout).
/// Lower <see cref="Order"/> runs first.
/// </summary>
public interface IFrameSystem
{
    int Order { get; }
    void Tick(EngineRuntime runtime);
    /// <summary>Called when a node is destroyed, so the system can drop what targets it.</summary>
    void OnNodeDestroyed(Node node) { }
}

/// <summary>The frame orders of the built-in systems.</summary>
public static class FrameOrder
{
    public const int Input = 100;
    public const int Update = 200; // component Start and Update
    public const int Routines = 300;
    public const int Tweens = 400;
    public const int Layout = 900;
    public const int EndOfFrame = 1000; // routines waiting for the end of the frame, after layout
}
