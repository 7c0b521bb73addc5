namespace Nimbara.Engine.UI;

/// <summary>
/// Runs the layout pass at the end of a frame in which anything moved, resized or changed content, then tells
/// components whose rectangles changed size. A pass only writes values that differ, so the tree settles.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    public int Order => FrameOrder.Layout;

    /// <summary>Makes sure the runtime of a component runs the layout pass (components that need it call this when enabled).</summary>
    public static void Require(Component component)
    {
        if (component.Runtime is not { } rt) return;
        rt.GetOrAddSystem(() => new LayoutSystem());
        rt.MarkLayoutDirty();
    }

    public void Tick(EngineRuntime runtime)
    {
        // Size-change handlers may move things again (a list filling its new height); a few rounds let that settle.
        for (var round = 0; round < 3 && runtime.ConsumeLayoutDirty(); round++)
        {
            foreach (var root in runtime.RootsInDrawOrder()) LayoutRebuilder.Rebuild(root);
            runtime.ConsumeLayoutDirty();
            foreach (var root in runtime.RootsInDrawOrder()) root.NotifyRectChanges();
        }
    }
}

/// <summary>The layout pass over one subtree: widths (what is asked, children first; then given, from the top), then heights.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays the subtree out now, for screens that read sizes in the same frame they changed content.</summary>
    public static void Rebuild(Node root)
    {
        if (!root.ActiveInHierarchy) return;
        for (var axis = 0; axis < 2; axis++)
        {
            CalculateUp(root, axis);
            SetDown(root, axis);
        }
    }

    private static void CalculateUp(Node node, int axis)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) CalculateUp(children[i], axis);
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled)
            {
                g.CollectChildren();
                g.CalculateInput(axis);
            }
        }
    }

    private static void SetDown(Node node, int axis)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ISelfLayoutController s && comps[i].IsActiveAndEnabled) s.SetLayout(axis);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout(axis);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) SetDown(children[i], axis);
    }
}
