/*
 * Drives a node's Scale through the Vector2 tween base, with both factories registering the tween
 * under that node as its target.
 */
using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>Animates a node's scale (about its pivot).</summary>
public sealed class TweenScale : Vector2Tween
{
    private readonly Node _node;

    private TweenScale(Node node, Vector2 end, float duration) : base(end, duration) => _node = node;

    public static TweenScale To(Node node, Vector2 scale, float duration) =>
        TweenRunner.Register(new TweenScale(node, scale, duration), node);

    /// <summary>Scales evenly on both axes.</summary>
    public static TweenScale To(Node node, float scale, float duration) => To(node, new Vector2(scale), duration);

    /// <summary>
    /// Runs when play begins unless From set a start, so a delayed tween picks up the scale of that
    /// moment.
    /// </summary>
    protected override Vector2 Read() => _node.Scale;
    protected override void Write(Vector2 value) => _node.Scale = value;
}
