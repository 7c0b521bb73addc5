namespace Nimbara.Engine.UI;

/// <summary>
/// Runs the layout pass at the end of a frame in which anything moved, resized or changed content, then tells
/// components whose rectangles changed size. Only subtrees that hold layout groups or fitters are laid out, from
/// the outermost group down, so a scene of animated nodes without layout costs little. A pass only writes values
/// that differ, so the tree settles.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private readonly HashSet<Component> _controllers = [];
    private readonly List<(int depth, Node node)> _roots = [];

    public int Order => FrameOrder.Layout;

    /// <summary>Makes sure the runtime of a component runs the layout pass (components that need it call this when enabled).</summary>
    public static void Require(Component component)
    {
        if (component.Runtime is not { } rt) return;
        rt.GetOrAddSystem(() => new LayoutSystem());
        rt.MarkLayoutDirty();
    }

    /// <summary>A layout setting changed (a padding, a minimum height): the next frame lays out again.</summary>
    internal static void MarkDirty(Component component) => component.Node?.Scene?.Runtime?.MarkLayoutDirty();

    /// <summary>Registers an enabled layout group or fitter, whose subtree the pass lays out.</summary>
    internal static void Track(Component controller)
    {
        if (controller.Runtime is not { } rt) return;
        rt.GetOrAddSystem(() => new LayoutSystem())._controllers.Add(controller);
        rt.MarkLayoutDirty();
    }

    internal static void Untrack(Component controller)
    {
        if (controller.Runtime is not { } rt) return;
        rt.GetSystem<LayoutSystem>()?._controllers.Remove(controller);
        rt.MarkLayoutDirty();
    }

    public void OnNodeDestroyed(Node node) => _controllers.RemoveWhere(c => c.IsDestroyed || c.Node == node);

    public void Tick(EngineRuntime runtime)
    {
        // Size-change handlers may move things again (a list filling its new height); a few rounds let that settle.
        for (var round = 0; round < 3 && runtime.ConsumeLayoutDirty(); round++)
        {
            foreach (var root in LayoutRoots()) LayoutRebuilder.Rebuild(root);
            runtime.ConsumeLayoutDirty();
            var canvas = new Rect(0, 0, runtime.CanvasSize.X, runtime.CanvasSize.Y);
            foreach (var root in runtime.RootsInDrawOrder()) root.NotifyRectChanges(canvas);
        }
    }

    /// <summary>The outermost nodes to lay out: for each controller, the highest ancestor still inside a chain of groups; outer ones first.</summary>
    private List<Node> LayoutRoots()
    {
        _roots.Clear();
        foreach (var c in _controllers)
        {
            if (!c.IsActiveAndEnabled) continue;
            var n = c.Node;
            while (n.Parent is { } p && HasGroup(p)) n = p;
            var depth = 0;
            for (var a = n.Parent; a is not null; a = a.Parent) depth++;
            if (!_roots.Contains((depth, n))) _roots.Add((depth, n));
        }
        _roots.Sort((a, b) => a.depth.CompareTo(b.depth));
        var result = new List<Node>(_roots.Count);
        foreach (var (_, node) in _roots)
        {
            // A subtree already laid out from an outer root is not laid out again.
            var covered = false;
            for (var a = node.Parent; a is not null && !covered; a = a.Parent) covered = result.Contains(a);
            if (!covered) result.Add(node);
        }
        return result;
    }

    private static bool HasGroup(Node n)
    {
        foreach (var c in n.Components) if (c is LayoutGroup && c.IsActiveAndEnabled) return true;
        return false;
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
