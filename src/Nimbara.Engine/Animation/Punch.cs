using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>
/// A punch: the value kicks out by <see cref="Amount"/> and swings back and forth around where it was, dying away,
/// and ends exactly where it started. Used for taps on buttons and rewards landing.
/// </summary>
public sealed class Punch : Tween
{
    private readonly Node _node;
    private readonly Kind _kind;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _origin;

    private enum Kind { Scale, Position, Rotation }

    private Punch(Node node, Kind kind, Vector2 amount, float duration, int vibrato, float elasticity) : base(duration)
    {
        _node = node;
        _kind = kind;
        Amount = amount;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    /// <summary>How far the first kick goes from the resting value.</summary>
    public Vector2 Amount { get; }

    /// <summary>Punches the scale: <paramref name="amount"/> is added to it at the first kick.</summary>
    /// <param name="vibrato">How many swings over the duration.</param>
    /// <param name="elasticity">0: the value never goes past its rest on the way back; 1: it swings as far the other way.</param>
    public static Punch Scale(Node node, Vector2 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.Register(new Punch(node, Kind.Scale, amount, duration, vibrato, elasticity), node);

    public static Punch Position(Node node, Vector2 amount, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.Register(new Punch(node, Kind.Position, amount, duration, vibrato, elasticity), node);

    /// <summary>Punches the rotation by <paramref name="degrees"/>.</summary>
    public static Punch Rotation(Node node, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenRunner.Register(new Punch(node, Kind.Rotation, new Vector2(degrees, 0), duration, vibrato, elasticity), node);

    private protected override void Startup() => _origin = Read();

    private protected override void Render(int increments, float t)
    {
        var e = Eased(t);
        if (e >= 1f || e <= 0f) { Write(_origin); return; }
        // A sine of `vibrato` half-swings under a straight fade-out; swings past rest are scaled by elasticity.
        var wave = MathF.Sin(e * _vibrato * MathF.PI);
        if (wave < 0f) wave *= _elasticity;
        Write(_origin + Amount * (wave * (1f - e)));
    }

    private Vector2 Read() => _kind switch
    {
        Kind.Scale => _node.Scale,
        Kind.Position => _node.AnchoredPosition,
        _ => new Vector2(_node.Rotation, 0),
    };

    private void Write(Vector2 value)
    {
        switch (_kind)
        {
            case Kind.Scale: _node.Scale = value; break;
            case Kind.Position: _node.AnchoredPosition = value; break;
            default: _node.Rotation = value.X; break;
        }
    }
}
