using Nimbara.Engine.Input;

namespace Nimbara.Engine.UI;

/// <summary>A pressable control: a tap that starts and ends on it (without turning into a drag) raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    void ISubmitHandler.Submit() => Press();

    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code, as a tap would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
