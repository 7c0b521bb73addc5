using System.Numerics;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Input;

/// <summary>A control that the keyboard can press (Enter or Space on the control that has the keyboard's focus).</summary>
public interface ISubmitHandler
{
    void Submit();
}

/// <summary>
/// Moves the keyboard's focus over the controls a pointer could press now: Tab and Shift+Tab go through them in the
/// order the screen was built, the arrows go to the nearest one that way, Enter and Space press the one in focus.
/// "Could press" is decided as a tap would be: a hit test at the control's centre must reach the control, so
/// controls under an open popup are out of reach and the popup's are in. A control scrolled out of its list is in
/// reach when the list itself is, and is scrolled into view when it takes the focus. A pointer press ends the
/// keyboard's focus; a ring is drawn round the control in focus.
/// </summary>
public sealed class KeyboardNavigation : IFrameSystem
{
    /// <summary>Draw order of the ring: over every screen and popup.</summary>
    public const int RingSortOrder = 100_000;

    private readonly EngineRuntime _runtime;
    private Node? _ring;

    private KeyboardNavigation(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.Input.PointerPressed += () => Current = null;
    }

    public static KeyboardNavigation For(EngineRuntime runtime) => runtime.GetOrAddSystem(() => new KeyboardNavigation(runtime));

    public int Order => FrameOrder.Layout + 50;

    /// <summary>The control the keyboard is on; null when none is.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>Keys the navigation takes before the screens' shortcuts: Tab always, arrows and Enter/Space while a control has focus.</summary>
    public bool Handle(KeyEvent key)
    {
        if (!key.IsDown) return false;
        var shift = key.Modifiers == KeyModifiers.Shift;
        if (key.Key == Key.Tab && (key.Modifiers == KeyModifiers.None || shift))
        {
            Step(shift ? -1 : 1);
            return true;
        }
        if (key.Modifiers != KeyModifiers.None || !IsValid(Current)) return false;
        switch (key.Key)
        {
            case Key.Enter or Key.Space:
                if (Current is ISubmitHandler submit) EngineRuntime.RunGuarded(submit.Submit, "pressing a control with the keyboard");
                return true;
            case Key.Up: Towards(new Vector2(0, 1)); return true;
            case Key.Down: Towards(new Vector2(0, -1)); return true;
            case Key.Left: Towards(new Vector2(-1, 0)); return true;
            case Key.Right: Towards(new Vector2(1, 0)); return true;
            default: return false;
        }
    }

    /// <summary>An arrow that no screen took starts the keyboard's focus on the first control in reach.</summary>
    public bool HandleUntaken(KeyEvent key)
    {
        if (!key.IsDown || key.Modifiers != KeyModifiers.None || key.Key is not (Key.Up or Key.Down or Key.Left or Key.Right)) return false;
        Step(key.Key is Key.Up or Key.Left ? -1 : 1);
        return Current is not null;
    }

    /// <summary>Gives the focus to a control (null takes it away), scrolling it into view.</summary>
    public void Focus(Selectable? control)
    {
        Current = control;
        if (control is null) return;
        for (var n = control.Node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.ScrollIntoView(control.Node.WorldRect);
    }

    /// <summary>The controls in reach, in the order the screens were built (drawing order).</summary>
    public List<Selectable> Reachable()
    {
        var found = new List<Selectable>();
        foreach (var root in _runtime.RootsInDrawOrder()) Collect(root, found);
        return found;
    }

    private void Collect(Node node, List<Selectable> into)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
            if (c is Selectable s and ISubmitHandler && s.IsInteractable && InReach(s)) into.Add(s);
        foreach (var child in node.Children) Collect(child, into);
    }

    private void Step(int direction)
    {
        var all = Reachable();
        if (all.Count == 0) { Current = null; return; }
        var at = Current is null ? -1 : all.IndexOf(Current);
        var next = at < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((at + direction) % all.Count + all.Count) % all.Count;
        Focus(all[next]);
    }

    // The nearest control whose centre lies that way, straight lines counting more than slanted ones.
    private void Towards(Vector2 direction)
    {
        if (Current is null) return;
        var from = Centre(Current.Node);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in Reachable())
        {
            if (s == Current) continue;
            var d = Centre(s.Node) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1) continue;
            var across = MathF.Abs(Vector2.Dot(d, new Vector2(-direction.Y, direction.X)));
            var score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) Focus(best);
    }

    private static Vector2 Centre(Node node) => Vector2.Transform(node.Rect.Center, node.WorldMatrix);

    private bool IsValid(Selectable? s) => s is { IsDestroyed: false, IsInteractable: true } && s.Node.ActiveInHierarchy && InReach(s);

    /// <summary>Whether a tap could press the control now (inside a list: whether the list could be touched there).</summary>
    private bool InReach(Selectable s)
    {
        var centre = Centre(s.Node);
        var point = centre;
        Node? outerList = null;
        for (var n = s.Node.Parent; n is not null; n = n.Parent)
        {
            var clips = n.Components.Any(c => c is IClipper { ClipsChildren: true } && c.IsActiveAndEnabled);
            if (clips) point = Vector2.Clamp(point, n.WorldRect.Min + Vector2.One, n.WorldRect.Max - Vector2.One);
            if (n.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }) outerList = n;
        }
        var hit = Raycaster.HitTest(_runtime, point);
        if (hit is null) return false;
        if (point != centre) return outerList is not null && IsUnder(hit, outerList);
        for (var n = hit; n is not null; n = n.Parent)
            if (n.Components.Any(c => c.IsActiveAndEnabled && c is IPointerClickHandler or IPointerDownHandler)) return n == s.Node;
        return false;
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    public void Tick(EngineRuntime runtime)
    {
        if (Current is not null && !IsValid(Current)) Current = null;
        if (Current is null)
        {
            _ring?.SetActive(false);
            return;
        }
        var ring = _ring is { IsDestroyed: false } r ? r : _ring = MakeRing();
        var rect = Current.Node.WorldRect;
        ring.SetActive(true);
        ring.AnchoredPosition = rect.Min - new Vector2(6, 6);
        ring.SizeDelta = rect.Size + new Vector2(12, 12);
    }

    public void OnNodeDestroyed(Node node)
    {
        if (Current is { } c && (c.Node == node || c.IsDestroyed)) Current = null;
    }

    private Node MakeRing()
    {
        var ring = _runtime.PersistentScene.CreateRoot("FocusRing");
        ring.SortOrder = RingSortOrder;
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        var colour = new Color(1f, 0.84f, 0.2f);
        foreach (var (name, min, max, size) in new[]
        {
            ("Top", new Vector2(0, 1), Vector2.One, new Vector2(0, 6)),
            ("Bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 6)),
            ("Left", Vector2.Zero, new Vector2(0, 1), new Vector2(6, 0)),
            ("Right", new Vector2(1, 0), Vector2.One, new Vector2(6, 0)),
        })
        {
            var bar = ring.CreateChild(name);
            bar.AnchorMin = min;
            bar.AnchorMax = max;
            bar.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            bar.SizeDelta = size;
            var image = bar.AddComponent<Image>();
            image.Color = colour;
            image.RaycastTarget = false;
        }
        return ring;
    }
}
