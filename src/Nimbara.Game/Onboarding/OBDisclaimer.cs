/*
 * Fades a disclaimer in, grows its panel to the text and reports back after acceptance. Show
 * stores the callback and starts the growth a frame later; Accept plays the way back, and the
 * callback runs only once the node is inactive. Whoever builds the panel must assign fade and text
 * before Show.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>The introduction's disclaimer: a panel that fades and grows in to fit its text, with an accept button.</summary>
public sealed class OBDisclaimer : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public float topBottomPadding = 100f;
    public float animationSpeed = 0.3f;
    public Vector2 smallScale = new(0.85f, 0.85f);
    public float originalHeight;
#pragma warning restore IDE1006

    internal CanvasGroup fade = null!;
    internal Text text = null!;
    private Action? _onClose;
    private bool _closing;

    public bool IsVisible { get; private set; }

    /// <summary>
    /// Taken before SetHeight changes the node, since it is both the minimum open height and the
    /// height closing returns to.
    /// </summary>
    protected override void Awake() => originalHeight = Node.Size.Y;

    public void Show(string disclaimer, Action onClose)
    {
        _onClose = onClose;
        _closing = false;
        // A panel already visible keeps its current size and opacity, and only its text and
        // callback are replaced.
        if (!IsVisible)
        {
            fade.Alpha = 0;
            Node.SetActive(true);
            Node.Scale = new Vector2(0.8f);
            SetHeight(originalHeight);
        }
        IsVisible = true;
        text.Content = disclaimer;
        StartRoutine(GrowNextFrame());
    }

    private System.Collections.IEnumerator GrowNextFrame()
    {
        // The text lays out during the frame; its height is known on the next one.
        yield return null;
        TweenFade.To(fade, 1f, animationSpeed);
        TweenScale.To(Node, 1f, animationSpeed);
        // With an original height of 400 and padding of 100, text of 500 gives 600, while text of
        // 200 stays at 400.
        var target = MathF.Max(originalHeight, text.PreferredHeight + topBottomPadding);
        Tween.To(Node, () => Node.Size.Y, SetHeight, target, animationSpeed);
    }

    public void Accept()
    {
        // Further presses during the closing animation are ignored.
        if (!IsVisible || _closing) return;
        _closing = true;
        TweenFade.To(fade, 0f, animationSpeed);
        TweenScale.To(Node, smallScale, animationSpeed);
        Tween.To(Node, () => Node.Size.Y, SetHeight, originalHeight, animationSpeed).OnComplete(() =>
        {
            IsVisible = false;
            Node.SetActive(false);
            _onClose?.Invoke();
        });
    }

    private void SetHeight(float h) => Node.SetSize(new Vector2(Node.Size.X, h));
}
