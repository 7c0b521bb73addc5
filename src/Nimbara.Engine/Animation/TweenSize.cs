using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>Animates a node's size delta (its size when its anchors meet; the growth beyond the anchors otherwise).</summary>
public sealed class TweenSize : Vector2Tween
{
    private readonly Node _node;

    private TweenSize(Node node, Vector2 end, float duration) : base(end, duration) => _node = node;

    public static TweenSize To(Node node, Vector2 sizeDelta, float duration) =>
        TweenRunner.Register(new TweenSize(node, sizeDelta, duration), node);

    protected override Vector2 Read() => _node.SizeDelta;
    protected override void Write(Vector2 value) => _node.SizeDelta = value;
}
