using System.Collections.Concurrent;
using System.Numerics;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine;

/// <summary>
/// The frame loop and everything it drives: the clock, the scenes, the frame systems (input, routines, tweens,
/// layout) and the draw pass. All game logic runs inside <see cref="Tick"/> on one thread; other threads hand work
/// back with <see cref="Post"/>.
/// </summary>
public sealed class EngineRuntime
{
    public const string PersistentSceneName = "Persistent";

    private readonly List<IFrameSystem> _systems = [];
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Queue<object> _input = new();
    private readonly List<Component> _startQueue = [];
    private string? _pendingScene;
    private bool _ticking;

    public EngineRuntime(PlatformServices? platform = null, ITextMeasurer? measurer = null, Vector2? canvasSize = null)
    {
        Platform = platform;
        Measurer = measurer ?? new FixedWidthTextMeasurer();
        CanvasSize = canvasSize ?? new Vector2(1080, 1920);
        ScreenPixelSize = CanvasSize;
        SafeArea = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
        PersistentScene = new Scene(PersistentSceneName, this, persistent: true) { IsLoaded = true };
        AddSystem(new ComponentUpdateSystem());
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenRunner();
        AddSystem(Routines);
        AddSystem(Routines.EndOfFrame);
        AddSystem(Tweens);
        Input = new Input.InputSystem();
        AddSystem(Input);
        // Layout runs every frame something moved, so sizes are settled before the frame is drawn.
        AddSystem(new UI.LayoutSystem());
    }

    /// <summary>Routes pointer, key and text input to the scene's controls; holds the keyboard focus.</summary>
    public Input.InputSystem Input { get; }

    /// <summary>The runtime the game is running on; singletons look their instances up here.</summary>
    public static EngineRuntime? Current
    {
        get => _tickingCurrent ?? _flowCurrent.Value ?? _processCurrent;
        set { _flowCurrent.Value = value; _processCurrent = value; }
    }

    // Inside a frame, the runtime ticking on this thread. Outside, the one set in this flow of work (it follows awaits
    // and stays apart from other flows, so tests with their own runtimes can run side by side), else the one set last.
    [ThreadStatic] private static EngineRuntime? _tickingCurrent;
    private static readonly AsyncLocal<EngineRuntime?> _flowCurrent = new();
    private static EngineRuntime? _processCurrent;

    public GameClock Clock { get; } = new();
    /// <summary>Resumes the routines of this runtime.</summary>
    public RoutineRunner Routines { get; }
    /// <summary>Plays the tweens of this runtime.</summary>
    public TweenRunner Tweens { get; }
    public PlatformServices? Platform { get; set; }
    public ITextMeasurer Measurer { get; set; }

    /// <summary>The logical canvas size in canvas units (the game is laid out for 1080 × 1920).</summary>
    public Vector2 CanvasSize { get; set; }
    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 ScreenPixelSize { get; set; }
    /// <summary>The screen's safe area in pixels, origin bottom-left (the whole screen on a desktop).</summary>
    public Rect SafeArea { get; set; }

    public Scene PersistentScene { get; }
    public Scene? ActiveScene { get; private set; }
    public event Action<Scene>? SceneLoaded;

    public bool LayoutDirty { get; private set; } = true;
    public void MarkLayoutDirty() => LayoutDirty = true;
    public bool ConsumeLayoutDirty() { var d = LayoutDirty; LayoutDirty = false; return d; }

    // ---- Systems --------------------------------------------------------------------------------------

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Returns the system of a type, adding one made by <paramref name="create"/> when there is none.</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IFrameSystem
    {
        if (GetSystem<T>() is { } s) return s;
        var made = create();
        AddSystem(made);
        return made;
    }

    // ---- Scenes ---------------------------------------------------------------------------------------

    /// <summary>Registers how a named scene is built; <see cref="LoadScene"/> calls it on a fresh scene.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Replaces the active scene: every object of the old one is destroyed (persistent objects stay) and the
    /// named scene is built. Asked for during a frame, the change happens at the start of the next frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        if (_ticking) { _pendingScene = name; return; }
        SwitchScene(name);
    }

    private void SwitchScene(string name)
    {
        _pendingScene = null;
        if (ActiveScene is { } old)
        {
            old.IsLoaded = false;
            old.DestroyAll();
        }
        var scene = new Scene(name, this, persistent: false) { IsLoaded = true };
        ActiveScene = scene;
        _sceneBuilders[name](scene);
        MarkLayoutDirty();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves a root node into the persistent scene so that it survives scene changes.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root, -1);
    }

    /// <summary>The loaded scenes' roots in drawing order: by sort order, the active scene before the persistent one.</summary>
    public IEnumerable<Node> RootsInDrawOrder()
    {
        var roots = new List<Node>();
        if (ActiveScene is not null) roots.AddRange(ActiveScene.Roots);
        roots.AddRange(PersistentScene.Roots);
        return roots.Select((n, i) => (n, i)).OrderBy(t => t.n.SortOrder).ThenBy(t => t.i).Select(t => t.n).ToList();
    }

    /// <summary>Finds a node by path or name in the active scene, then in the persistent scene.</summary>
    public Node? Find(string path) => ActiveScene?.Find(path) ?? PersistentScene.Find(path);

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        (ActiveScene?.FindComponents<T>(includeInactive) ?? []).Concat(PersistentScene.FindComponents<T>(includeInactive));

    // ---- Input and cross-thread work ------------------------------------------------------------------

    /// <summary>Queues an input event (pointer, scroll, key, text) for the next frame.</summary>
    public void EnqueueInput(object inputEvent) => _input.Enqueue(inputEvent);

    /// <summary>Takes the input events queued since the last frame; the input system calls this.</summary>
    public IReadOnlyList<object> DrainInput()
    {
        var list = _input.ToArray();
        _input.Clear();
        return list;
    }

    /// <summary>Runs an action on the frame loop at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    // ---- The frame ------------------------------------------------------------------------------------

    /// <summary>Runs one frame: the clock moves by <paramref name="realSeconds"/>, then posted work, then every system.</summary>
    public void Tick(double realSeconds)
    {
        // Game code inside the frame reaches this runtime through Current.
        var outer = _tickingCurrent;
        _tickingCurrent = this;
        try
        {
            if (_pendingScene is { } pending) SwitchScene(pending);
            TickSystems(realSeconds);
        }
        finally
        {
            _tickingCurrent = outer;
        }
    }

    private void TickSystems(double realSeconds)
    {
        _ticking = true;
        try
        {
            Clock.Advance(realSeconds);
            // Only what was queued before the drain began: work that posts itself again runs once a frame instead of
            // keeping the frame from ever ending.
            for (var pending = _posted.Count; pending > 0 && _posted.TryDequeue(out var action); pending--)
                RunGuarded(action, "posted work");
            foreach (var system in _systems.ToArray()) system.Tick(this);
        }
        finally
        {
            _ticking = false;
        }
    }

    /// <summary>Runs game code so that one failing piece does not stop the frame; the failure is logged.</summary>
    public static void RunGuarded(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { ReportUnhandled(Current, e, what, null); }
    }

    /// <summary>
    /// Raised on the frame loop after game code failed and the failure was logged with its stack: the error, what was
    /// running, and the component whose code it was when that is known. The game reports it and puts the player back
    /// on a screen that works.
    /// </summary>
    public event Action<Exception, string, Component?>? UnhandledError;

    /// <summary>Logs a failure of game code with its stack and tells <see cref="UnhandledError"/> of <paramref name="runtime"/>.</summary>
    internal static void ReportUnhandled(EngineRuntime? runtime, Exception e, string what, Component? source)
    {
        EngineLog.Error($"Unhandled error in {what}: {e}");
        if (runtime?.UnhandledError is not { } handlers) return;
        // A failing handler must not start the same report over again.
        try { handlers(e, what, source); }
        catch (Exception inner) { EngineLog.Error($"Handling an unhandled error failed: {inner}"); }
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    internal void OnNodeDestroyed(Node node)
    {
        foreach (var s in _systems) s.OnNodeDestroyed(node);
    }

    /// <summary>Calls Start on components that became enabled since, then Update on every active one.</summary>
    private sealed class ComponentUpdateSystem : IFrameSystem
    {
        public int Order => FrameOrder.Update;

        public void Tick(EngineRuntime rt)
        {
            // Start may create and enable more components; they start in the same frame.
            while (rt._startQueue.Count > 0)
            {
                var batch = rt._startQueue.ToArray();
                rt._startQueue.Clear();
                foreach (var c in batch)
                {
                    // A component disabled before its first frame is queued again when it is enabled.
                    if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                    c.Started = true;
                    try { c.Start(); }
                    catch (Exception e) { ReportUnhandled(rt, e, $"{c.GetType().Name}.Start on {c.Node.Path}", c); }
                }
            }
            _components.Clear();
            _children.Clear();
            _runtime = rt;
            foreach (var root in rt.RootsInDrawOrder()) UpdateTree(root);
        }

        // Shared stacks instead of a copy per node per frame: each level pushes what it visits and pops it after.
        private readonly List<Component> _components = [];
        private readonly List<Node> _children = [];
        private EngineRuntime? _runtime;

        private void UpdateTree(Node node)
        {
            if (!node.ActiveInHierarchy) return;
            // Copies, so that components and children added or removed by an Update neither break nor double the walk.
            var firstComponent = _components.Count;
            _components.AddRange(node.Components);
            for (var i = firstComponent; i < _components.Count; i++)
            {
                var c = _components[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                // The failure text is built only on failure: a node path per component per frame would cost more than the updates.
                try { c.Update(); }
                catch (Exception e) { ReportUnhandled(_runtime, e, $"{c.GetType().Name}.Update on {c.Node.Path}", c); }
            }
            _components.RemoveRange(firstComponent, _components.Count - firstComponent);
            var firstChild = _children.Count;
            _children.AddRange(node.Children);
            for (var i = firstChild; i < _children.Count; i++) UpdateTree(_children[i]);
            _children.RemoveRange(firstChild, _children.Count - firstChild);
        }
    }

    // ---- Drawing --------------------------------------------------------------------------------------

    /// <summary>Fills a draw list with the current frame: active nodes parent first, opacity groups multiplied down.</summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        var canvas = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
        var ctx = new DrawContext { List = list, Measurer = Measurer, ClipArea = canvas };
        foreach (var root in RootsInDrawOrder()) DrawTree(root, ctx, 1f, canvas, Matrix3x2.Identity);
        ctx.Node = null;
    }

    // The rectangle and transform of each node are worked out from its parent's on the way down, once a frame.
    private static void DrawTree(Node node, DrawContext ctx, float parentAlpha, Rect parentRect, Matrix3x2 parentWorld)
    {
        if (!node.ActiveInHierarchy) return;
        var alpha = parentAlpha;
        if (node.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0.001f) return;
        var rect = node.RectIn(parentRect);
        var world = node.LocalMatrixIn(parentRect) * parentWorld;
        var clips = false;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is IDrawable d)
            {
                ctx.Alpha = alpha; ctx.Node = node; ctx.NodeRect = rect; ctx.NodeWorld = world;
                d.Draw(ctx);
            }
            if (c is IClipper { ClipsChildren: true }) clips = true;
        }
        var children = node.Children;
        if (children.Count == 0) return;
        var outerClip = ctx.ClipArea;
        if (clips)
        {
            var area = DrawContext.Bounds(rect, world);
            ctx.ClipArea = outerClip.Intersect(area);
            ctx.List.Add(new PushClip(area));
        }
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], ctx, alpha, rect, world);
        if (clips)
        {
            ctx.List.Add(PopClip.Instance);
            ctx.ClipArea = outerClip;
        }
    }
}
