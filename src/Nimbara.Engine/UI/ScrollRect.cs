using System.Numerics;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Input;

namespace Nimbara.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: the player drags <see cref="Content"/> inside <see cref="Viewport"/>. Released, it glides on and
/// slows down (inertia); pulled past an edge it stretches less and less and springs back (elastic). Positions are
/// also read and set as 0..1 (<see cref="VerticalNormalizedPosition"/> 1 is the top), which scroll tweens animate.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragDirectionFilter
{
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _dragging;
    private Vector2 _velocity;

    public Node? Content { get; set; }
    /// <summary>The visible area; the scroll view's own node when not set.</summary>
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes (roughly) to bring over-pulled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private Node View => Viewport ?? Node;

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnEnable() => LayoutSystem.Require(this);

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- Bounds -------------------------------------------------------------------------------------

    private Rect ViewBounds => View.Rect;

    /// <summary>The content's rectangle in the viewport's space, at least as large as the view (small content sits at its pivot side).</summary>
    private Rect ContentBounds(Vector2 shift = default)
    {
        if (Content is null) return ViewBounds;
        var toView = Matrix3x2.Invert(View.WorldMatrix, out var inv) ? Content.WorldMatrix * inv : Matrix3x2.Identity;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toView); var b = Vector2.Transform(r.Max, toView);
        var min = Vector2.Min(a, b) + shift; var max = Vector2.Max(a, b) + shift;
        var view = ViewBounds;
        var excess = view.Size - (max - min);
        if (excess.X > 0) { min.X -= excess.X * Content.Pivot.X; max.X += excess.X * (1 - Content.Pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * Content.Pivot.Y; max.Y += excess.Y * (1 - Content.Pivot.Y); }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) would have to move back to fill the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var c = ContentBounds(delta); var v = ViewBounds;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (c.XMin > v.XMin) offset.X = v.XMin - c.XMin;
            else if (c.XMax < v.XMax) offset.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.YMin > v.YMin) offset.Y = v.YMin - c.YMin;
            else if (c.YMax < v.YMax) offset.Y = v.YMax - c.YMax;
        }
        return offset;
    }

    /// <summary>Pulling past an edge moves the content less the further it goes, never more than the view's size.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
    }

    // ---- Normalised position ------------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 is the left edge, 1 the right.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    /// <summary>1 is the top, 0 the bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds(); var v = ViewBounds;
        var cs = LayoutUtility.Along(c.Size, axis); var vs = LayoutUtility.Along(v.Size, axis);
        var cMin = LayoutUtility.Along(c.Min, axis); var vMin = LayoutUtility.Along(v.Min, axis);
        if (cs <= vs + 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var c = ContentBounds(); var v = ViewBounds;
        var hidden = LayoutUtility.Along(c.Size, axis) - LayoutUtility.Along(v.Size, axis);
        var wantedMin = LayoutUtility.Along(v.Min, axis) - value * hidden;
        var move = wantedMin - LayoutUtility.Along(c.Min, axis);
        if (MathF.Abs(move) < 0.001f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = LayoutUtility.With(p, axis, LayoutUtility.Along(p, axis) + move);
        _velocity = LayoutUtility.With(_velocity, axis, 0);
    }

    /// <summary>Moves the content the least that brings a canvas rectangle inside the view (never past the content's ends).</summary>
    public void ScrollIntoView(Rect canvasRect, float margin = 24)
    {
        if (Content is null) return;
        var a = View.WorldToLocal(canvasRect.Min); var b = View.WorldToLocal(canvasRect.Max);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        var v = ViewBounds;
        var delta = Vector2.Zero;
        if (Horizontal) delta.X = min.X < v.XMin + margin ? v.XMin + margin - min.X : max.X > v.XMax - margin ? v.XMax - margin - max.X : 0;
        if (Vertical) delta.Y = max.Y > v.YMax - margin ? v.YMax - margin - max.Y : min.Y < v.YMin + margin ? v.YMin + margin - min.Y : 0;
        if (delta == Vector2.Zero) return;
        Tween.KillAll(this);
        _velocity = Vector2.Zero;
        var position = Content.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>Scrolls smoothly to a vertical position (1 top, 0 bottom); a drag by the player stops it.</summary>
    public TweenScroll TweenVerticalTo(float normalized, float duration) =>
        TweenScroll.To(this, () => VerticalNormalizedPosition, v => VerticalNormalizedPosition = v, normalized, duration);

    public TweenScroll TweenHorizontalTo(float normalized, float duration) =>
        TweenScroll.To(this, () => HorizontalNormalizedPosition, v => HorizontalNormalizedPosition = v, normalized, duration);

    // ---- Input --------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        Tween.KillAll(this);
        _velocity = Vector2.Zero;
        _pointerStart = View.WorldToLocal(e.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var delta = View.WorldToLocal(e.Position) - _pointerStart;
        var position = _contentStart + delta;
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>A view that scrolls one way only takes drags mostly that way, so a row inside a page can be dragged past.</summary>
    public bool AcceptsDrag(Vector2 movement)
    {
        if (Horizontal && Vertical) return true;
        var mostlyHorizontal = MathF.Abs(movement.X) > MathF.Abs(movement.Y);
        return Horizontal ? mostlyHorizontal : Vertical && !mostlyHorizontal;
    }

    /// <summary>The wheel turns vertically: a view that scrolls only sideways leaves it to the page around it.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled || !Vertical) return;
        e.Used = true;
        Tween.KillAll(this);
        _velocity = Vector2.Zero;
        var step = e.ScrollDelta * ScrollSensitivity;
        var position = Content.AnchoredPosition + new Vector2(0, step);
        // The wheel stops at the edges: springing back from a wheel step looks like a stutter.
        if (MovementType != MovementType.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ---- Motion -------------------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (Content is null || Runtime is null) return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = LayoutUtility.Along(offset, axis);
                var v = LayoutUtility.Along(_velocity, axis);
                var p = LayoutUtility.Along(position, axis);
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                position = LayoutUtility.With(position, axis, p);
                _velocity = LayoutUtility.With(_velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia)
        {
            var measured = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1, dt * 10));
        }
        if (Content.AnchoredPosition != _prevPosition)
        {
            _prevPosition = Content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped spring towards the target (the velocity is carried between frames).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Do not pass the target.
        if (target - current > 0 == result > target) { result = target; velocity = 0; }
        return result;
    }
}
