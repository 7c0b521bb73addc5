namespace Nimbara.Engine.UI;

/// <summary>
/// Lays children out in a row or a column. Along the line each child gets its preferred size, shrunk towards its
/// minimum when space is short and grown by its flexible share when there is space over; across the line it gets the
/// space available. Without size control a child keeps its own size and is only placed.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }

    public float Spacing { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public bool ChildControlWidth { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public bool ChildControlHeight { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public bool ChildForceExpandWidth { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public bool ChildForceExpandHeight { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    /// <summary>Lays children out last to first.</summary>
    public bool ReverseArrangement { get; set { field = value; LayoutSystem.MarkDirty(this); } }

    // The group's rectangle, worked out once per pass so each child's size is not traced back to the root.
    private Rect _rect;

    private (float Min, float Pref, float Flex) ChildSizes(Node child, int axis)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min, pref, flex;
        if (!control) { min = pref = LayoutUtility.Along(child.SizeIn(_rect), axis); flex = 0; }
        else (min, pref, flex) = LayoutUtility.Get(child, axis);
        if (expand) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    private bool IsCrossAxis(int axis) => IsVertical ^ (axis == 1);

    protected internal override void CalculateInput(int axis)
    {
        _rect = Node.Rect;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        var cross = IsCrossAxis(axis);
        for (var i = 0; i < RectChildren.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(RectChildren[i], axis);
            if (cross)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPref = MathF.Max(pref + padding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                var gap = i == 0 ? 0 : Spacing;
                totalMin += min + gap; totalPref += pref + gap; totalFlex += flex;
            }
        }
        SetTotals(axis, totalMin, totalPref, totalFlex);
    }

    protected internal override void SetLayout(int axis)
    {
        _rect = Node.Rect;
        var size = LayoutUtility.Along(_rect.Size, axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var alignment = AlignmentOnAxis(axis);
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var children = ReverseArrangement ? Enumerable.Reverse(RectChildren).ToList() : RectChildren;
        if (IsCrossAxis(axis))
        {
            var inner = size - padding;
            foreach (var child in children)
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                var space = Math.Clamp(inner, min, flex > 0 ? MathF.Max(size, min) : pref);
                var start = StartOffset(axis, space, _rect.Size);
                if (control) LayoutUtility.SetChildAlongAxis(child, axis, start, space);
                else LayoutUtility.SetChildAlongAxis(child, axis, start + (space - LayoutUtility.Along(child.SizeIn(_rect), axis)) * alignment);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - padding, _rect.Size);
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        var lerp = TotalMin(axis) == TotalPreferred(axis) ? 1f : Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in children)
        {
            var (min, pref, flex) = ChildSizes(child, axis);
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) LayoutUtility.SetChildAlongAxis(child, axis, pos, childSize);
            else LayoutUtility.SetChildAlongAxis(child, axis, pos + (childSize - LayoutUtility.Along(child.SizeIn(_rect), axis)) * alignment);
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
