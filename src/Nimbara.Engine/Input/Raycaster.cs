using System.Numerics;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Input;

/// <summary>
/// Finds the top-most node under a canvas point: the last one drawn whose graphic catches hits. Inactive nodes,
/// subtrees under an opacity group that lets hits through, and parts of children outside a clipping parent are
/// skipped. Rectangles are worked out once per node on the way down.
/// </summary>
public static class Raycaster
{
    public static Node? HitTest(EngineRuntime runtime, Vector2 point)
    {
        var roots = runtime.RootsInDrawOrder().ToList();
        var canvas = new Rect(0, 0, runtime.CanvasSize.X, runtime.CanvasSize.Y);
        for (var i = roots.Count - 1; i >= 0; i--)
            if (Hit(roots[i], canvas, Matrix3x2.Identity, point) is { } hit) return hit;
        return null;
    }

    private static Node? Hit(Node node, Rect parentRect, Matrix3x2 parentWorld, Vector2 point)
    {
        if (!node.ActiveInHierarchy) return null;
        var blocks = true;
        var clips = false;
        Graphic? graphic = null;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case CanvasGroup g when !g.BlocksRaycasts: blocks = false; break;
                case Graphic gr when gr.RaycastTarget: graphic ??= gr; break;
            }
            if (c is IClipper { ClipsChildren: true }) clips = true;
        }
        // A group that lets hits through does so for its whole subtree (as the draw pass multiplies opacity).
        if (!blocks) return null;
        var rect = node.RectIn(parentRect);
        var world = node.LocalMatrixIn(parentRect) * parentWorld;
        bool? inside = null;
        bool Inside()
        {
            if (inside is { } v) return v;
            inside = Matrix3x2.Invert(world, out var inv) && rect.Contains(Vector2.Transform(point, inv));
            return inside.Value;
        }
        var children = node.Children;
        if (children.Count > 0 && (!clips || Inside()))
        {
            for (var i = children.Count - 1; i >= 0; i--)
                if (Hit(children[i], rect, world, point) is { } hit) return hit;
        }
        return graphic is not null && Inside() ? node : null;
    }
}
