namespace Nimbara.Engine;

/// <summary>
/// A loaded screen: an ordered list of root nodes. The runtime keeps one active scene (loaded by name) and one
/// persistent scene whose objects survive scene changes.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(string name, EngineRuntime runtime, bool persistent)
    {
        Name = name;
        Runtime = runtime;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public EngineRuntime Runtime { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Makes a new root node in this scene.</summary>
    public Node CreateRoot(string name)
    {
        var node = new Node(name);
        node.SetSceneRecursive(this);
        AddRoot(node, -1);
        // Activation (and so Awake) runs when the node is in its place.
        node.SetActive(false);
        node.SetActive(true);
        return node;
    }

    /// <summary>Makes a root node that fills the canvas, the usual parent of a screen's user interface.</summary>
    public Node CreateCanvas(string name, int sortOrder = 0)
    {
        var node = CreateRoot(name);
        node.SortOrder = sortOrder;
        node.Stretch();
        node.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        node.Stretch();
        return node;
    }

    /// <summary>Finds a node by path ("Canvas/Panel/Title") or by name anywhere in the scene.</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        if (slash > 0)
        {
            var root = _roots.FirstOrDefault(r => r.Name == path[..slash]);
            return root?.Find(path[(slash + 1)..]);
        }
        foreach (var r in _roots)
        {
            if (r.Name == path) return r;
            if (r.Find(path) is { } hit) return hit;
        }
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        _roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive));

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    internal void AddRoot(Node node, int index)
    {
        if (_roots.Contains(node)) return;
        if (index < 0 || index > _roots.Count) _roots.Add(node); else _roots.Insert(index, node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void MoveRoot(Node node, int index)
    {
        if (!_roots.Remove(node)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    internal void DestroyAll()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
    }
}
