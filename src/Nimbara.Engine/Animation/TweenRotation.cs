namespace Nimbara.Engine.Animation;

/// <summary>
/// Animates a node's rotation in degrees, counter-clockwise. The angle runs straight from start to end, so 0 → 360
/// is one full turn (what a spinner or a wheel wants), not the shortest way round.
/// </summary>
public sealed class TweenRotation : FloatTween
{
    private readonly Node _node;

    private TweenRotation(Node node, float end, float duration) : base(end, duration) => _node = node;

    public static TweenRotation To(Node node, float degrees, float duration) =>
        TweenRunner.Register(new TweenRotation(node, degrees, duration), node);

    protected override float Read() => _node.Rotation;
    protected override void Write(float value) => _node.Rotation = value;
}
