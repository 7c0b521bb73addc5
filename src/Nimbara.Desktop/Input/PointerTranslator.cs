using System.Numerics;
using Nimbara.Desktop.Rendering;
using Nimbara.Engine.Input;

namespace Nimbara.Desktop.Input;

/// <summary>
/// Turns polled mouse and touch states (window pixels, y down) into the engine's pointer events (canvas, y up):
/// a press, moves while anything changes, a release. The mouse is pointer 0; touch contacts are 1 and up. While a
/// finger is down the mouse is ignored, because the windowing layer also reports touches as mouse movement.
/// </summary>
public sealed class PointerTranslator
{
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 120f;

    private bool _mouseDown;
    private Vector2 _mouseAt = new(float.NaN);
    private Vector2 _mouseCanvas;
    private int? _wheel;
    private readonly Dictionary<int, Vector2> _touches = [];

    public readonly record struct TouchSample(int Id, Vector2 Position, bool Down);

    /// <summary>Whether the mouse button is down as far as the events so far tell.</summary>
    public bool MouseDown => _mouseDown;

    public void Mouse(Vector2 window, bool leftDown, int wheelValue, Letterbox box, Action<object> emit)
    {
        var canvas = box.WindowToCanvas(window);
        var wheelDelta = _wheel is { } w ? wheelValue - w : 0;
        _wheel = wheelValue;
        if (_touches.Count > 0) return;

        if (leftDown && !_mouseDown)
        {
            if (window != _mouseAt && !float.IsNaN(_mouseAt.X)) emit(new PointerEvent(PointerPhase.Move, canvas));
            emit(new PointerEvent(PointerPhase.Down, canvas));
        }
        else if (!leftDown && _mouseDown) emit(new PointerEvent(PointerPhase.Up, canvas));
        else if (window != _mouseAt) emit(new PointerEvent(PointerPhase.Move, canvas));
        _mouseDown = leftDown;
        _mouseAt = window;
        _mouseCanvas = canvas;

        // Turning the wheel towards you (negative values) moves the content up, as dragging it up would.
        if (wheelDelta != 0 && box.IsOnCanvas(window)) emit(new ScrollEvent(canvas, -wheelDelta / 120f * WheelStep));
    }

    /// <summary>The current contacts; any id seen before and missing now has been lifted.</summary>
    public void Touches(IReadOnlyList<TouchSample> samples, Letterbox box, Action<object> emit)
    {
        var seen = new HashSet<int>();
        foreach (var t in samples)
        {
            var id = t.Id + 1;
            var canvas = box.WindowToCanvas(t.Position);
            if (!t.Down) continue;
            seen.Add(id);
            if (!_touches.TryGetValue(id, out var was)) emit(new PointerEvent(PointerPhase.Down, canvas, id));
            else if (was != canvas) emit(new PointerEvent(PointerPhase.Move, canvas, id));
            _touches[id] = canvas;
        }
        foreach (var id in _touches.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            // A contact reported as lifted says where it left the glass; one that simply vanished ends where it was last.
            var lifted = samples.Where(s => s.Id + 1 == id).Select(s => (PointerTranslator.TouchSample?)s).FirstOrDefault();
            emit(new PointerEvent(PointerPhase.Up, lifted is { } l ? box.WindowToCanvas(l.Position) : _touches[id], id));
            _touches.Remove(id);
        }
    }

    /// <summary>When the window loses focus mid-press, the press is cancelled rather than left hanging.</summary>
    public void CancelAll(Action<object> emit)
    {
        if (_mouseDown) emit(new PointerEvent(PointerPhase.Cancel, _mouseCanvas));
        _mouseDown = false;
        foreach (var (id, at) in _touches) emit(new PointerEvent(PointerPhase.Cancel, at, id));
        _touches.Clear();
    }
}
