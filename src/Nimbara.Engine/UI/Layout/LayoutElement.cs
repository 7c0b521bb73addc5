namespace Nimbara.Engine.UI;

/// <summary>Overrides the sizes a node asks of its layout group; values below zero are left to the node's other components.</summary>
public sealed class LayoutElement : Component, ILayoutSource
{
    /// <summary>When set, layout groups leave the node where it is and do not count it.</summary>
    public bool IgnoreLayout { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public float MinWidth { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public float MinHeight { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public float PreferredWidth { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public float PreferredHeight { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public float FlexibleWidth { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public float FlexibleHeight { get; set { field = value; LayoutSystem.MarkDirty(this); } } = -1;
    public int Priority { get; set { field = value; LayoutSystem.MarkDirty(this); } } = 1;

    protected internal override void OnEnable() => LayoutSystem.MarkDirty(this);
    protected internal override void OnDisable() => LayoutSystem.MarkDirty(this);

    float ILayoutSource.Min(int axis) => axis == 0 ? MinWidth : MinHeight;
    float ILayoutSource.Preferred(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;
    float ILayoutSource.Flexible(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
    int ILayoutSource.LayoutPriority => Priority;
}
