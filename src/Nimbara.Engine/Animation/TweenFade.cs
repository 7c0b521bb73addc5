using Nimbara.Engine.UI;

namespace Nimbara.Engine.Animation;

/// <summary>
/// Animates opacity: an opacity group's alpha, a graphic's colour alpha (image, raw image, text), or the alpha of a
/// colour reached through a getter and setter.
/// </summary>
public sealed class TweenFade : FloatTween
{
    private readonly CanvasGroup? _group;
    private readonly Graphic? _graphic;
    private readonly Func<Color>? _getColor;
    private readonly Action<Color>? _setColor;

    private TweenFade(CanvasGroup group, float end, float duration) : base(end, duration) => _group = group;

    private TweenFade(Graphic graphic, float end, float duration) : base(end, duration) => _graphic = graphic;

    private TweenFade(Func<Color> get, Action<Color> set, float end, float duration) : base(end, duration)
    {
        _getColor = get;
        _setColor = set;
    }

    /// <summary>Fades an opacity group (and so everything under it) to <paramref name="alpha"/>.</summary>
    public static TweenFade To(CanvasGroup group, float alpha, float duration) =>
        TweenRunner.Register(new TweenFade(group, alpha, duration), group);

    /// <summary>Fades a graphic's colour alpha, keeping its hue.</summary>
    public static TweenFade To(Graphic graphic, float alpha, float duration) =>
        TweenRunner.Register(new TweenFade(graphic, alpha, duration), graphic);

    /// <summary>Fades the alpha of a colour owned by <paramref name="target"/> (an image's tint, a text's colour).</summary>
    public static TweenFade To(object target, Func<Color> get, Action<Color> set, float alpha, float duration) =>
        TweenRunner.Register(new TweenFade(get, set, alpha, duration), target);

    protected override float Read() => _group?.Alpha ?? _graphic?.Color.A ?? _getColor!().A;

    protected override void Write(float value)
    {
        if (_group is not null) _group.Alpha = value;
        else if (_graphic is not null) _graphic.Color = _graphic.Color with { A = value };
        else _setColor!(_getColor!() with { A = value });
    }
}
