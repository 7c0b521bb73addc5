using System.Numerics;

namespace Nimbara.Engine.UI;

/// <summary>Space left free inside a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Reads what a node asks of layout and writes the sizes and places layout decides.</summary>
public static class LayoutUtility
{
    public static float GetMin(Node node, int axis) => Get(node, axis).Min;
    public static float GetPreferred(Node node, int axis) => Get(node, axis).Preferred;
    public static float GetFlexible(Node node, int axis) => Get(node, axis).Flexible;

    /// <summary>
    /// The node's minimum, preferred and flexible size along an axis: for each, the answer of the highest-priority
    /// component that has one (a <see cref="LayoutElement"/> overrides what a text or a picture would say).
    /// The preferred size is never below the minimum.
    /// </summary>
    public static (float Min, float Preferred, float Flexible) Get(Node node, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutSource src || !c.IsActiveAndEnabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            var prio = src.LayoutPriority;
            var v = src.Min(axis);
            if (v >= 0 && (prio > pMin || prio == pMin && v > min)) { min = v; pMin = prio; }
            v = src.Preferred(axis);
            if (v >= 0 && (prio > pPref || prio == pPref && v > pref)) { pref = v; pPref = prio; }
            v = src.Flexible(axis);
            if (v >= 0 && (prio > pFlex || prio == pFlex && v > flex)) { flex = v; pFlex = prio; }
        }
        return (min, MathF.Max(min, pref), flex);
    }

    internal static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Sets the node's size along an axis whatever its anchors (writes only on a change, so layout settles).</summary>
    public static void SetSize(Node node, int axis, float size)
    {
        var current = Along(node.Size, axis);
        if (MathF.Abs(current - size) < 0.0001f) return;
        var delta = Along(node.SizeDelta, axis) + (size - current);
        node.SizeDelta = With(node.SizeDelta, axis, delta);
    }

    /// <summary>
    /// Places a child along an axis, measured from its parent's left edge (x) or top edge (y), the way layout groups
    /// do: the child is anchored to the top-left corner on that axis. A negative size leaves the size alone.
    /// </summary>
    public static void SetChildAlongAxis(Node child, int axis, float pos, float size = -1)
    {
        var anchor = axis == 0 ? 0f : 1f;
        if (Along(child.AnchorMin, axis) != anchor) child.AnchorMin = With(child.AnchorMin, axis, anchor);
        if (Along(child.AnchorMax, axis) != anchor) child.AnchorMax = With(child.AnchorMax, axis, anchor);
        if (size >= 0 && MathF.Abs(Along(child.SizeDelta, axis) - size) > 0.0001f) child.SizeDelta = With(child.SizeDelta, axis, size);
        var s = Along(child.SizeDelta, axis) * Along(child.Scale, axis);
        var pivot = Along(child.Pivot, axis);
        var p = axis == 0 ? pos + s * pivot : -pos - s * (1 - pivot);
        if (MathF.Abs(Along(child.AnchoredPosition, axis) - p) > 0.0001f) child.AnchoredPosition = With(child.AnchoredPosition, axis, p);
    }
}
