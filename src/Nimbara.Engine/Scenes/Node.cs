using System.Numerics;

namespace Nimbara.Engine;

/// <summary>
/// A scene-graph object with an anchored rectangle, in the manner of a UI rect transform.
/// Canvas space has its origin at the bottom-left and y pointing up. A node's rectangle is placed inside its
/// parent's: the anchors (0..1 of the parent's rectangle) give a reference area, <see cref="SizeDelta"/> is added
/// to its size, the <see cref="Pivot"/> (0..1 of the node's own rectangle) sits at the anchors' reference point
/// (the anchor box lerped by the pivot) moved by <see cref="AnchoredPosition"/>. Scale and rotation turn about the pivot.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _scale = Vector2.One;
    private float _rotation;
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene? Scene => _scene;
    public bool IsDestroyed { get; private set; }

    /// <summary>Draw order among the roots of all loaded scenes (higher draws on top and is hit first).</summary>
    public int SortOrder { get; set; }

    // ---- Rect transform -------------------------------------------------------------------------------

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Invalidate(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Invalidate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }
    public Vector2 Scale { get => _scale; set { _scale = value; Invalidate(); } }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { _rotation = value; Invalidate(); } }

    /// <summary>Sets both anchors to the same point.</summary>
    public void SetAnchor(Vector2 anchor) { _anchorMin = anchor; _anchorMax = anchor; Invalidate(); }

    /// <summary>Anchors to the parent's full rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Position the pivot so the insets hold whatever the pivot is.
        _anchoredPosition = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Invalidate();
    }

    /// <summary>The parent's rectangle in the parent's local space (the canvas size for a root).</summary>
    private Rect ParentRect => _parent?.Rect ?? new Rect(0, 0, _scene?.Runtime?.CanvasSize.X ?? 1080, _scene?.Runtime?.CanvasSize.Y ?? 1920);

    /// <summary>The node's size after anchoring.</summary>
    public Vector2 Size => SizeIn(ParentRect);

    /// <summary>Sets the size whatever the anchors (keeps the anchors, changes <see cref="SizeDelta"/>).</summary>
    public void SetSize(Vector2 size)
    {
        var p = ParentRect;
        SizeDelta = size - new Vector2(p.Width * (_anchorMax.X - _anchorMin.X), p.Height * (_anchorMax.Y - _anchorMin.Y));
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The node's rectangle in its own space, with the pivot at the origin.</summary>
    public Rect Rect => RectIn(ParentRect);

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPivotPosition => PivotPositionIn(ParentRect);

    /// <summary>Local-to-parent transform: scale, then rotate, then move to the pivot position.</summary>
    public Matrix3x2 LocalMatrix => LocalMatrixIn(ParentRect);

    // The "In" forms take the parent's rectangle already worked out, so a walk down the tree (hit tests, layout)
    // does not climb back up to the root for every node.
    internal Vector2 SizeIn(Rect p) => new Vector2(p.Width * (_anchorMax.X - _anchorMin.X), p.Height * (_anchorMax.Y - _anchorMin.Y)) + _sizeDelta;

    internal Rect RectIn(Rect parentRect)
    {
        var s = SizeIn(parentRect);
        return new Rect(-s.X * _pivot.X, -s.Y * _pivot.Y, s.X, s.Y);
    }

    internal Vector2 PivotPositionIn(Rect p)
    {
        var aMin = new Vector2(p.X + p.Width * _anchorMin.X, p.Y + p.Height * _anchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * _anchorMax.X, p.Y + p.Height * _anchorMax.Y);
        return aMin + (aMax - aMin) * _pivot + _anchoredPosition;
    }

    internal Matrix3x2 LocalMatrixIn(Rect parentRect)
    {
        var t = PivotPositionIn(parentRect);
        if (_rotation == 0)
            return new Matrix3x2(_scale.X, 0, 0, _scale.Y, t.X, t.Y);
        return Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(t);
    }

    /// <summary>Local-to-canvas transform.</summary>
    public Matrix3x2 WorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>The axis-aligned bounds of the node's rectangle in canvas space.</summary>
    public Rect WorldRect
    {
        get
        {
            var m = WorldMatrix; var r = Rect;
            var a = Vector2.Transform(r.Min, m); var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m); var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>The pivot's position in canvas space.</summary>
    public Vector2 WorldPosition => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>Whether a canvas-space point falls inside the node's (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    public Vector2 WorldToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;

    private void Invalidate()
    {
        // Size changes are announced to components lazily by the runtime's layout pass; nothing cached here.
        if (_scene?.Runtime is { } rt) rt.MarkLayoutDirty();
    }

    /// <summary>Tells components whose rectangle changed size; called by the runtime's layout pass.</summary>
    internal void NotifyRectChanges() => NotifyRectChanges(ParentRect);

    /// <summary>The same walk with the parent's rectangle handed down, so no node climbs back to the root for its size.</summary>
    internal void NotifyRectChanges(Rect parentRect)
    {
        if (!_activeInHierarchy) return;
        var rect = RectIn(parentRect);
        var s = rect.Size;
        if (s != _lastSize)
        {
            _lastSize = s;
            foreach (var c in _components.ToArray()) if (c.IsActiveAndEnabled) c.OnRectChanged();
            rect = RectIn(ParentRect);
        }
        // By index, without a copy per node per layout pass: a handler that changes the children may make this visit
        // one twice (harmless: it compares with its last size) or miss one (the next pass catches it).
        for (var i = 0; i < _children.Count; i++) _children[i].NotifyRectChanges(rect);
    }

    // ---- Activity -------------------------------------------------------------------------------------

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private bool ShouldBeActive => _activeSelf && !IsDestroyed && _scene is not null && (_parent is null ? _scene.IsLoaded : _parent._activeInHierarchy);

    private void RefreshActive()
    {
        var now = ShouldBeActive;
        if (now == _activeInHierarchy)
        {
            if (now) foreach (var child in _children.ToArray()) child.RefreshActive();
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            foreach (var c in _components.ToArray()) RefreshComponentState(c);
            foreach (var child in _children.ToArray()) child.RefreshActive();
        }
        else
        {
            foreach (var child in _children.ToArray()) child.RefreshActive();
            foreach (var c in _components.ToArray()) RefreshComponentState(c);
        }
        _scene?.Runtime?.MarkLayoutDirty();
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed) return;
        if (_activeInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || IsDestroyed) return;
        }
        var shouldEnable = _activeInHierarchy && c.Enabled;
        if (shouldEnable && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
            if (!c.Started) _scene?.Runtime?.QueueStart(c);
        }
        else if (!shouldEnable && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
        // Deactivating the node (not disabling the component) stops the component's routines.
        if (!_activeInHierarchy && c.RunningRoutines > 0) _scene?.Runtime?.Routines.StopAll(c);
    }

    // ---- Hierarchy ------------------------------------------------------------------------------------

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? _scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Moves the node under a new parent (null: a root of the parent's scene, or of this node's scene).</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Node \"{Name}\" cannot become its own descendant.");
        var targetScene = parent?._scene ?? _scene;
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        else targetScene?.AddRoot(this, index);
        SetSceneRecursive(targetScene);
        RefreshActive();
        Invalidate();
    }

    public Node AddChild(Node child, int index = -1) { child.SetParent(this, index); return child; }

    /// <summary>Makes a child node with the given name and returns it.</summary>
    public Node CreateChild(string name) => AddChild(new Node(name));

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null) { _scene?.MoveRoot(this, index); Invalidate(); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Invalidate();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Finds a descendant by a '/'-separated path of names ("Panel/Title"), or by a single name anywhere below.</summary>
    public Node? Find(string path)
    {
        if (path.Contains('/'))
        {
            Node? cur = this;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                cur = cur?._children.FirstOrDefault(c => c.Name == part);
                if (cur is null) return null;
            }
            return cur;
        }
        foreach (var child in _children)
        {
            if (child.Name == path) return child;
            if (child.Find(path) is { } hit) return hit;
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var child in _children)
        {
            yield return child;
            foreach (var d in child.Descendants()) yield return d;
        }
    }

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---- Components -----------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Node = this;
        _components.Add(component);
        RefreshComponentState(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in _children.ToArray())
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
            if (n.GetComponent<T>() is { } t) return t;
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        c.IsDestroyed = true;
        if (c.Awoken) c.OnDestroy();
        _components.Remove(c);
    }

    // ---- Destruction ----------------------------------------------------------------------------------

    /// <summary>Destroys the node, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        if (_activeInHierarchy) foreach (var c in _components.ToArray()) if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Awoken) c.OnDestroy();
        }
        _scene?.Runtime?.OnNodeDestroyed(this);
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = null;
        _scene = null;
    }

    public override string ToString() => $"Node({Path})";
}
