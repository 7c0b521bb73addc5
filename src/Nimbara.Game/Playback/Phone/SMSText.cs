using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// One chat bubble: a row of the message column holding a bubble that fits its text, never wider than the row,
/// and pops in (fade and grow from half size).
/// </summary>
public sealed class SMSText : Component
{
    public Text smsTxt = null!;
    /// <summary>The bubble's row in the column; its width is the widest a bubble may be.</summary>
    public Node mainRt = null!;
    public CanvasGroup containerCG = null!;
    public Node containerRT = null!;
    public LayoutElement rowLayout = null!;
    public float paddingTopBottom = 30f;
    public float animSpeed = 0.3f;
    public float txtPadding = 70f;

    /// <summary>Whether the bubble has popped in (its size is final).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Sets the text; <paramref name="onDone"/> runs as the bubble starts to pop in (its size then known).</summary>
    public void SetText(string txt, Action? onDone) => StartRoutine(Appear(txt, onDone));

    private IEnumerator Appear(string txt, Action? onDone)
    {
        containerRT.Scale = new Vector2(0.5f);
        containerCG.Alpha = 0f;
        containerRT.SetSize(new Vector2(RowWidth, containerRT.Size.Y));
        smsTxt.Content = "";
        smsTxt.Content = txt;
        // The text lays out at the row's width during this frame; its height is read on the next.
        yield return null;
        rowLayout.PreferredHeight = smsTxt.PreferredHeight + 2 * paddingTopBottom;
        yield return null;
        containerRT.SetSize(new Vector2(MathF.Min(smsTxt.PreferredWidth + 2 * txtPadding, RowWidth), containerRT.Size.Y));
        TweenFade.To(containerCG, 1f, animSpeed);
        TweenScale.To(containerRT, 1f, animSpeed);
        IsShown = true;
        onDone?.Invoke();
    }

    private float RowWidth => mainRt.Size.X;
}
