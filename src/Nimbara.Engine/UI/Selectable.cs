using Nimbara.Engine.Input;

namespace Nimbara.Engine.UI;

/// <summary>
/// The base of controls the player presses: it knows whether it may respond (its own flag and the opacity groups
/// above it) and tints its target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }

    /// <summary>The graphic tinted by the control's state; the node's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether the control responds now: enabled, active, its own flag and no non-interactable group above.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Node);

    public bool IsPressed => _pressed;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    protected internal override void Update() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is null) return;
        var interactable = _interactable && Node is not null && CanvasGroup.InteractableAt(Node);
        TargetGraphic.StateTint = !interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyTint();
    }
}
