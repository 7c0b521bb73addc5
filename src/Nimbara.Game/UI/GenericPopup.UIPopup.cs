using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The base of the game's own panels (story finish, disclaimer …): the same opening as the message box — the
/// background fades in while the content grows — and the reverse on closing.
/// </summary>
public class UIPopup : Component
{
    /// <summary>The whole panel, shown or hidden.</summary>
    public Node? containerGO;

    /// <summary>The dimming background whose opacity is animated.</summary>
    public CanvasGroup? backgroundCG;

    /// <summary>The content that scales in and out.</summary>
    public Node? contentRT;

    /// <summary>Seconds each animation takes.</summary>
    public float _animationSpeed = 0.3f;

    public virtual void Show()
    {
        containerGO?.SetActive(true);
        if (backgroundCG is { } bg)
        {
            Tween.KillAll(bg);
            bg.Alpha = 0;
            TweenFade.To(bg, 1, _animationSpeed);
        }
        if (contentRT is { } content)
        {
            Tween.KillAll(content);
            content.Scale = Vector2.Zero;
            TweenScale.To(content, 1, _animationSpeed);
        }
    }

    /// <summary>Closes the panel; <paramref name="OnDone"/> runs once the background has faded out and the panel is hidden.</summary>
    public virtual void Hide(Action? OnDone = null)
    {
        if (contentRT is { } content)
        {
            Tween.KillAll(content);
            TweenScale.To(content, 0, _animationSpeed);
        }
        if (backgroundCG is { } bg)
        {
            Tween.KillAll(bg);
            TweenFade.To(bg, 0, _animationSpeed).OnComplete(() => Finish(OnDone));
        }
        else Finish(OnDone);
    }

    private void Finish(Action? onDone)
    {
        containerGO?.SetActive(false);
        onDone?.Invoke();
    }
}
