namespace Nimbara.Engine.UI;

/// <summary>
/// An opacity group: multiplies the opacity of its node and everything below it, and can make the subtree
/// non-interactable or transparent to pointer hits. Groups nest by multiplying.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, buttons and fields below do not respond.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, pointer hits pass through the subtree to whatever is behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above do not affect this subtree's opacity or input flags.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The effective opacity of a node: the product of all groups on it and above it.</summary>
    public static float EffectiveAlpha(Node node)
    {
        var a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    /// <summary>Whether pointer hits reach the node (no group on or above it blocks them).</summary>
    public static bool BlocksRaycastsAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Whether controls on the node may respond (no group on or above it is non-interactable).</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }
}
