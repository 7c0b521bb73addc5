namespace Nimbara.Engine.Animation;

/// <summary>
/// Animates a scroll position through the scroll view's own getter and setter (a normalised position, or an offset),
/// owned by the scroll view so that killing its tweens or destroying its node stops the animation.
/// </summary>
public sealed class TweenScroll : FloatTween
{
    private TweenScroll(Func<float> get, Action<float> set, float end, float duration) : base(get, set, end, duration) { }

    public static new TweenScroll To(object scrollView, Func<float> get, Action<float> set, float end, float duration) =>
        TweenRunner.Register(new TweenScroll(get, set, end, duration), scrollView);
}
