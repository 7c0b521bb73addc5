using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>Animates a node's anchored position (its pivot's offset from the anchors), or one axis of it.</summary>
public sealed class TweenAnchoredPosition : Vector2Tween
{
    private readonly Node _node;
    private readonly Axis _axis;

    private enum Axis { Both, X, Y }

    private TweenAnchoredPosition(Node node, Vector2 end, float duration, Axis axis) : base(end, duration)
    {
        _node = node;
        _axis = axis;
    }

    public static TweenAnchoredPosition To(Node node, Vector2 position, float duration) =>
        TweenRunner.Register(new TweenAnchoredPosition(node, position, duration, Axis.Both), node);

    /// <summary>Moves along x only; y stays free for other animation.</summary>
    public static TweenAnchoredPosition ToX(Node node, float x, float duration) =>
        TweenRunner.Register(new TweenAnchoredPosition(node, new Vector2(x, 0), duration, Axis.X), node);

    /// <summary>Moves along y only; x stays free for other animation.</summary>
    public static TweenAnchoredPosition ToY(Node node, float y, float duration) =>
        TweenRunner.Register(new TweenAnchoredPosition(node, new Vector2(0, y), duration, Axis.Y), node);

    protected override Vector2 Read() => _axis switch
    {
        Axis.X => new Vector2(_node.AnchoredPosition.X, 0),
        Axis.Y => new Vector2(0, _node.AnchoredPosition.Y),
        _ => _node.AnchoredPosition,
    };

    protected override void Write(Vector2 value) => _node.AnchoredPosition = _axis switch
    {
        Axis.X => _node.AnchoredPosition with { X = value.X },
        Axis.Y => _node.AnchoredPosition with { Y = value.Y },
        _ => value,
    };
}
