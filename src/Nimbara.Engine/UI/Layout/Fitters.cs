using System.Numerics;

namespace Nimbara.Engine.UI;

/// <summary>Something the layout pass asks to size its own node before the node's children are laid out.</summary>
public interface ISelfLayoutController
{
    void SetLayout(int axis);
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its node to what the node's content asks (a label's text, a group's children).</summary>
public sealed class ContentSizeFitter : Component, ISelfLayoutController
{
    public FitMode HorizontalFit { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public FitMode VerticalFit { get; set { field = value; LayoutSystem.MarkDirty(this); } }

    public void SetLayout(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained) return;
        var (min, pref, _) = LayoutUtility.Get(Node, axis);
        LayoutUtility.SetSize(Node, axis, fit == FitMode.MinSize ? min : pref);
    }

    protected internal override void OnEnable() => LayoutSystem.Track(this);
    protected internal override void OnDisable() => LayoutSystem.Untrack(this);
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its node at a width-to-height ratio, from one side or by fitting inside (or covering) the parent.</summary>
public sealed class AspectRatioFitter : Component, ISelfLayoutController
{
    public AspectMode Mode { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set { field = value; LayoutSystem.MarkDirty(this); } } = 1f;

    public void SetLayout(int axis)
    {
        if (AspectRatio <= 0) return;
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight when axis == 1: LayoutUtility.SetSize(Node, 1, Node.Size.X / AspectRatio); break;
            case AspectMode.HeightControlsWidth when axis == 0: LayoutUtility.SetSize(Node, 0, Node.Size.Y * AspectRatio); break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent when axis == 0:
                var p = Node.Parent?.Size ?? Runtime?.CanvasSize ?? Vector2.Zero;
                if (p.X <= 0 || p.Y <= 0) return;
                var wider = p.X / p.Y > AspectRatio;
                // Fitting matches the parent's tighter side; covering matches its looser side.
                var byHeight = Mode == AspectMode.FitInParent ? wider : !wider;
                var size = byHeight ? new Vector2(p.Y * AspectRatio, p.Y) : new Vector2(p.X, p.X / AspectRatio);
                var centre = new Vector2(0.5f, 0.5f);
                if (Node.AnchorMin != centre || Node.AnchorMax != centre) Node.SetAnchor(centre);
                if (Node.AnchoredPosition != Vector2.Zero) Node.AnchoredPosition = Vector2.Zero;
                LayoutUtility.SetSize(Node, 0, size.X);
                LayoutUtility.SetSize(Node, 1, size.Y);
                break;
        }
    }

    protected internal override void OnEnable() => LayoutSystem.Track(this);
    protected internal override void OnDisable() => LayoutSystem.Untrack(this);
}
