using System.Numerics;

namespace Nimbara.Engine.Input;

/// <summary>
/// One pointer's state as the input system routes it. Positions are in canvas space (origin bottom-left, y up).
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The node the pointer went down on (the top-most hit), if any.</summary>
    public Node? PressHit { get; internal set; }
    /// <summary>The node whose component received the press.</summary>
    public Node? PressTarget { get; internal set; }
    public Node? DragTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>False once the press turned into a drag: no click follows.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a handler to stop the event from reaching handlers further up the tree (scroll only).</summary>
    public bool Used { get; set; }
    /// <summary>Wheel movement for scroll events (positive: content moves up).</summary>
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Receives a drag once the pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A drag handler that only takes drags in some directions; others go on to the handlers above it.</summary>
public interface IDragDirectionFilter { bool AcceptsDrag(Vector2 movement); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A component that takes keyboard focus when pressed (input fields) and then receives keys and typed text.</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
    void OnKey(KeyEvent e);
    void OnTextInput(TextInputEvent e);
}
