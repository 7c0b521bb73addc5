namespace Nimbara.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle, in order: <see cref="Awake"/> when the node is first
/// active in the hierarchy, <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/>
/// before its first <see cref="Update"/>, <see cref="Update"/> once a frame while active and enabled,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/> when its node is destroyed (only if it was awake).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public string Name => Node.Name;

    /// <summary>The runtime this component's node belongs to (null while the node is not in a scene).</summary>
    public EngineRuntime? Runtime => Node.Scene?.Runtime;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Routines this component owns that are still running, so stopping them costs nothing when there are none.</summary>
    internal int RunningRoutines { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called after the node's rectangle changed size (for layout and fitters).</summary>
    protected internal virtual void OnRectChanged() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    // ---- Routines -------------------------------------------------------------------------------------

    private RoutineRunner Routines =>
        (Runtime ?? EngineRuntime.Current ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.")).Routines;

    /// <summary>Starts a routine owned by this component: it stops when the component is destroyed or its node deactivated.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) { if (routine is not null) Routines.Stop(routine); }

    public void StopAllRoutines() { if (Runtime is not null) Routines.StopAll(this); }

    /// <summary>Removes this component from its node, calling <see cref="OnDisable"/> and <see cref="OnDestroy"/> as due.</summary>
    public void DestroyComponent() => Node.RemoveComponent(this);
}
