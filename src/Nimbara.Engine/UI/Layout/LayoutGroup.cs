using System.Numerics;

namespace Nimbara.Engine.UI;

/// <summary>
/// The base of components that size and place their node's children. The layout pass asks every group, children
/// first, what it needs (<see cref="CalculateInput"/>), then from the top lets it place its children
/// (<see cref="SetLayout"/>), widths before heights so wrapped texts know their width when their height is asked.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    private readonly float[] _min = new float[2], _pref = new float[2], _flex = new float[2];

    public RectOffset Padding { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public TextAnchor ChildAlignment { get; set { field = value; LayoutSystem.MarkDirty(this); } } = TextAnchor.UpperLeft;

    /// <summary>The children laid out: active ones not marked to be ignored.</summary>
    protected List<Node> RectChildren { get; } = [];

    internal void CollectChildren()
    {
        RectChildren.Clear();
        foreach (var c in Node.Children)
            if (c.ActiveInHierarchy && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true, IsActiveAndEnabled: true }) RectChildren.Add(c);
    }

    protected internal abstract void CalculateInput(int axis);
    protected internal abstract void SetLayout(int axis);

    protected void SetTotals(int axis, float min, float pref, float flex)
    {
        _min[axis] = min; _pref[axis] = MathF.Max(min, pref); _flex[axis] = flex;
    }

    protected float TotalMin(int axis) => _min[axis];
    protected float TotalPreferred(int axis) => _pref[axis];
    protected float TotalFlexible(int axis) => _flex[axis];

    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of a size (without padding) starts along an axis, from the left or top edge, given the alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding) => StartOffset(axis, requiredWithoutPadding, Node.Size);

    protected float StartOffset(int axis, float requiredWithoutPadding, Vector2 groupSize)
    {
        var required = requiredWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = LayoutUtility.Along(groupSize, axis);
        return (axis == 0 ? Padding.Left : Padding.Top) + (available - required) * AlignmentOnAxis(axis);
    }

    protected internal override void OnEnable() => LayoutSystem.Track(this);
    protected internal override void OnDisable() => LayoutSystem.Untrack(this);

    float ILayoutSource.Min(int axis) => _min[axis];
    float ILayoutSource.Preferred(int axis) => _pref[axis];
    float ILayoutSource.Flexible(int axis) => _flex[axis];
    int ILayoutSource.LayoutPriority => 0;
}
