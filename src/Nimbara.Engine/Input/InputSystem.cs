using System.Numerics;

namespace Nimbara.Engine.Input;

/// <summary>
/// Routes the frame's queued input. A pointer going down is given to the nearest component on or above the hit
/// node that handles presses; the release raises a click when it lands on the same clickable node and the pointer
/// did not turn into a drag; moving past <see cref="DragThreshold"/> starts a drag on the nearest drag handler.
/// Keys and typed text go to the focused field (focus follows presses); keys nothing took are announced on
/// <see cref="UnhandledKey"/> (Escape for "back").
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private IFocusable? _focused;

    public int Order => FrameOrder.Input;

    /// <summary>How far (canvas units) a pressed pointer moves before the press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IFocusable? Focused => _focused is Component { IsActiveAndEnabled: false } ? null : _focused;

    public event Action<KeyEvent>? UnhandledKey;

    /// <summary>Raised when a pointer goes down anywhere (the keyboard's focus gives way to the pointer).</summary>
    public event Action? PointerPressed;

    /// <summary>Raised as each press begins, with its canvas position and the node it hit (null over nothing).</summary>
    public event Action<Vector2, Node?>? PressedOn;

    /// <summary>Whether a pointer is down on anything (screens hold back auto-advance while the player drags).</summary>
    public bool AnyPointerDown => _pointers.Count > 0;

    public void Tick(EngineRuntime runtime)
    {
        foreach (var e in runtime.DrainInput())
        {
            switch (e)
            {
                case PointerEvent p: EngineRuntime.RunGuarded(() => Pointer(runtime, p), "pointer input"); break;
                case ScrollEvent s: EngineRuntime.RunGuarded(() => Scroll(runtime, s), "scroll input"); break;
                case KeyEvent k: EngineRuntime.RunGuarded(() => KeyInput(k), "key input"); break;
                case TextInputEvent t: EngineRuntime.RunGuarded(() => Focused?.OnTextInput(t), "text input"); break;
            }
        }
    }

    public void OnNodeDestroyed(Node node)
    {
        if (_focused is Component c && (c.Node == node || c.IsDestroyed)) _focused = null;
    }

    /// <summary>Gives keyboard focus to a field (or takes it away with null).</summary>
    public void SetFocus(IFocusable? target)
    {
        if (ReferenceEquals(_focused, target)) return;
        var old = _focused;
        _focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    private void KeyInput(KeyEvent k)
    {
        // Tab leaves a text field for the next control, as it does on every desktop.
        if (Focused is not null && k.IsDown && k.Key == Key.Tab) SetFocus(null);
        if (Focused is { } f) { f.OnKey(k); return; }
        if (k.IsDown) UnhandledKey?.Invoke(k);
    }

    private void Pointer(EngineRuntime rt, PointerEvent p)
    {
        switch (p.Phase)
        {
            case PointerPhase.Down: Down(rt, p); break;
            case PointerPhase.Move: Move(p); break;
            case PointerPhase.Up: Up(rt, p, cancelled: false); break;
            case PointerPhase.Cancel: Up(rt, p, cancelled: true); break;
        }
    }

    private void Down(EngineRuntime rt, PointerEvent p)
    {
        if (_pointers.ContainsKey(p.PointerId)) Up(rt, p with { Phase = PointerPhase.Cancel }, cancelled: true);
        PointerPressed?.Invoke();
        var hit = Raycaster.HitTest(rt, p.Position);
        PressedOn?.Invoke(p.Position, hit);
        var data = new PointerEventData
        {
            PointerId = p.PointerId, Position = p.Position, PressPosition = p.Position, PressHit = hit, EligibleForClick = true,
        };
        _pointers[p.PointerId] = data;
        SetFocus(hit is null ? null : Nearest<IFocusable>(hit, out _));
        var down = hit is null ? null : Nearest<IPointerDownHandler>(hit, out _);
        if (down is not null)
        {
            data.PressTarget = NodeOf(down);
            down.OnPointerDown(data);
        }
        else if (hit is not null && Nearest<IPointerClickHandler>(hit, out var clickNode) is not null) data.PressTarget = clickNode;
    }

    private void Move(PointerEvent p)
    {
        if (!_pointers.TryGetValue(p.PointerId, out var data)) return;
        data.Delta = p.Position - data.Position;
        data.Position = p.Position;
        if (!data.IsDragging && data.PressHit is { } pressHit && Vector2.Distance(p.Position, data.PressPosition) >= DragThreshold)
        {
            var target = DragHandlerFor(pressHit, p.Position - data.PressPosition, out var anyHandler);
            // A swipe across a list that only scrolls the other way is still a swipe, not a tap.
            if (anyHandler) data.EligibleForClick = false;
            if (target is not null) BeginDrag(data, target);
        }
        if (data.IsDragging && data.DragTarget is { } t2)
            foreach (var h in Live<IDragHandler>(t2)) h.OnDrag(data);
    }

    private static void BeginDrag(PointerEventData data, Node target)
    {
        data.DragTarget = target;
        data.IsDragging = true;
        data.EligibleForClick = false;
        // The control pressed first lets go: a drag that starts on a button scrolls the list instead.
        if (data.PressTarget is { } pressed && pressed != target)
        {
            foreach (var h in Live<IPointerUpHandler>(pressed)) h.OnPointerUp(data);
            data.PressTarget = null;
        }
        foreach (var h in Live<IBeginDragHandler>(target)) h.OnBeginDrag(data);
    }

    private void Up(EngineRuntime rt, PointerEvent p, bool cancelled)
    {
        if (!_pointers.Remove(p.PointerId, out var data)) return;
        data.Delta = p.Position - data.Position;
        data.Position = p.Position;
        if (data.PressTarget is { } pressed)
        {
            foreach (var h in Live<IPointerUpHandler>(pressed)) h.OnPointerUp(data);
            if (!cancelled && data.EligibleForClick)
            {
                var release = Raycaster.HitTest(rt, p.Position);
                var clickOnRelease = release is null ? null : Nearest<IPointerClickHandler>(release, out _);
                if (clickOnRelease is not null && NodeOf(clickOnRelease) == pressed) clickOnRelease.OnPointerClick(data);
            }
        }
        if (data.IsDragging && data.DragTarget is { } target)
            foreach (var h in Live<IEndDragHandler>(target)) h.OnEndDrag(data);
    }

    private static void Scroll(EngineRuntime rt, ScrollEvent s)
    {
        var hit = Raycaster.HitTest(rt, s.Position);
        if (hit is null) return;
        var data = new PointerEventData { Position = s.Position, PressPosition = s.Position, ScrollDelta = s.Delta };
        for (var n = hit; n is not null; n = n.Parent)
        {
            foreach (var h in Live<IScrollHandler>(n)) { h.OnScroll(data); }
            // A handler that lets the wheel pass (a list that scrolls only sideways) leaves it to the one above.
            if (data.Used) return;
        }
    }

    /// <summary>
    /// The nearest node on or above the hit that takes a drag in this direction: a horizontal list inside a vertical
    /// page lets vertical drags through to the page.
    /// </summary>
    private static Node? DragHandlerFor(Node from, Vector2 movement, out bool anyHandler)
    {
        anyHandler = false;
        for (var n = from; n is not null; n = n.Parent)
        {
            if (n.IsDestroyed) return null;
            var handles = false; var refuses = false;
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is IDragHandler) handles = true;
                if (c is IDragDirectionFilter f && !f.AcceptsDrag(movement)) refuses = true;
            }
            anyHandler |= handles;
            if (handles && !refuses) return n;
        }
        return null;
    }

    /// <summary>The first live component of a kind on the node or its ancestors.</summary>
    private static T? Nearest<T>(Node from, out Node? at) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is T t && c.IsActiveAndEnabled) { at = n; return t; }
        }
        at = null;
        return null;
    }

    private static Node? NodeOf(object? handler) => (handler as Component)?.Node;

    private static List<T> Live<T>(Node node) where T : class =>
        node.IsDestroyed ? [] : node.Components.Where(c => c.IsActiveAndEnabled).OfType<T>().ToList();
}
