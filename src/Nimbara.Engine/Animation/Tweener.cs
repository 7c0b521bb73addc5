using System.Numerics;

namespace Nimbara.Engine.Animation;

/// <summary>
/// A tween of one value from a start to an end. The start is read from the target when play begins, unless given
/// with <see cref="TweenSetup.From{TTween, T}"/>; with <see cref="TweenSetup.SetRelative{T}"/> the end is an offset from the start.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private bool _hasFrom, _relative;

    /// <summary>A tween of a value some subclass reads and writes itself.</summary>
    private protected Tweener(T end, float duration) : base(duration) => EndValue = end;

    /// <summary>A tween of any value reached through a getter and a setter.</summary>
    private protected Tweener(Func<T> getter, Action<T> setter, T end, float duration) : this(end, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>Reads the animated value from the target.</summary>
    protected virtual T Read() => _getter!();
    /// <summary>Writes the animated value to the target.</summary>
    protected virtual void Write(T value) => _setter!(value);
    /// <summary>a + (b − a)·t, unclamped (overshooting eases and incremental loops go past 1).</summary>
    protected abstract T Lerp(T a, T b, float t);
    /// <summary>a + b, for relative ends.</summary>
    protected abstract T Add(T a, T b);

    internal void SetFrom(T start, bool apply)
    {
        _hasFrom = true;
        StartValue = start;
        if (apply) Write(start);
    }

    internal override void MakeRelative() => _relative = true;

    private protected override void Startup()
    {
        if (!_hasFrom) StartValue = Read();
        if (_relative) EndValue = Add(StartValue, EndValue);
    }

    private protected override void Render(int increments, float t) =>
        Write(Lerp(StartValue, EndValue, increments + Eased(t)));
}

/// <summary>A float tween; the base of opacity, rotation and scroll tweens and of <see cref="Tween.To(Func{float}, Action{float}, float, float)"/>.</summary>
public class FloatTween : Tweener<float>
{
    internal FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(getter, setter, end, duration) { }
    private protected FloatTween(float end, float duration) : base(end, duration) { }

    protected sealed override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected sealed override float Add(float a, float b) => a + b;
}

/// <summary>A two-component tween; the base of scale, position and size tweens.</summary>
public class Vector2Tween : Tweener<Vector2>
{
    internal Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) : base(getter, setter, end, duration) { }
    private protected Vector2Tween(Vector2 end, float duration) : base(end, duration) { }

    protected sealed override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected sealed override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

/// <summary>A colour tween, channel by channel.</summary>
public sealed class ColorTween : Tweener<Color>
{
    internal ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration) : base(getter, setter, end, duration) { }

    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
