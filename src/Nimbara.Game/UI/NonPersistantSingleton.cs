using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// Base of the managers of one scene. <see cref="Instance"/> finds the scene's instance on first use and is null when
/// there is none (it is never made on demand); a second instance destroys its object as it wakes; the instance is
/// forgotten when it is destroyed with its scene. Derived classes that override <see cref="Awake"/> call the base first
/// and stop when <see cref="Component.IsDestroyed"/> is then set.
/// </summary>
public abstract class NonPersistantSingleton<T> : Component where T : NonPersistantSingleton<T>
{
    private static T? _instance;

    /// <summary>The loaded scene's instance, or null.</summary>
    public static T? Instance
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (Live(_instance, runtime) is { } live) return live;
            _instance = runtime?.FindComponents<T>(includeInactive: true).FirstOrDefault(c => !c.IsDestroyed);
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (Live(_instance, Runtime) is { } other && other != this)
        {
            Node.Destroy();
            return;
        }
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private static T? Live(T? instance, EngineRuntime? runtime) =>
        instance is { IsDestroyed: false } && instance.Runtime is { } own && (runtime is null || own == runtime) ? instance : null;
}
