using Nimbara.Engine.Input;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The story's full-screen "next": a tap that starts and ends on it raises <see cref="OnClick"/>, and it remembers
/// the frame the press began in, so a press made while a line was still appearing does not count once the line is in.
/// </summary>
public sealed class StoryTapArea : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>The frame the last press began in (-1 before any).</summary>
    public long PressFrame { get; private set; } = -1;

    public override void OnPointerDown(PointerEventData e)
    {
        PressFrame = Runtime?.Clock.FrameCount ?? -1;
        base.OnPointerDown(e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
