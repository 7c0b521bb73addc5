using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// Base of the managers that live for the whole run. <see cref="Instance"/> finds the existing one on first use, or
/// makes one on a new object named after the type; the first instance moves to the persistent scene so it survives
/// scene changes, and any later one destroys its object as it wakes. Derived classes that override
/// <see cref="Awake"/> call the base first and stop when <see cref="Component.IsDestroyed"/> is then set.
/// </summary>
public abstract class GenericSingletonClass<T> : Component where T : GenericSingletonClass<T>, new()
{
    private static T? _instance;

    /// <summary>The one instance, found or made on first use (needs a running engine).</summary>
    public static T Instance
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (Live(_instance, runtime) is { } live) return live;
            if (runtime is null) throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running engine.");
            var found = runtime.FindComponents<T>(includeInactive: true).FirstOrDefault(c => !c.IsDestroyed);
            if (found is not null)
            {
                _instance = found;
                MakePersistent(found);
                return found;
            }
            // Made straight in the persistent scene; Awake claims the instance.
            var made = runtime.PersistentScene.CreateRoot(typeof(T).Name).AddComponent<T>();
            _instance = made;
            return made;
        }
    }

    /// <summary>Whether an instance exists now, without making one.</summary>
    public static bool HasInstance => Live(_instance, EngineRuntime.Current) is not null;

    protected override void Awake()
    {
        if (Live(_instance, Runtime) is { } other && other != this)
        {
            Node.Destroy();
            return;
        }
        _instance = (T)this;
        MakePersistent((T)this);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Moves the instance's object to the persistent scene. Persistence goes by root object, so one sitting inside a
    /// screen is first lifted out to a root of its own: it must not take the rest of the screen with it.
    /// </summary>
    private static void MakePersistent(T instance)
    {
        if (instance.Runtime is not { } runtime) return;
        var node = instance.Node;
        if (node.Parent is not null && node.Scene != runtime.PersistentScene)
        {
            EngineLog.Warning($"{typeof(T).Name} on \"{node.Path}\" is lifted to a root object to survive scene changes.");
            node.SetParent(null);
        }
        runtime.DontDestroyOnLoad(node);
    }

    // An instance left by another runtime (an earlier run, a test) does not count.
    private static T? Live(T? instance, EngineRuntime? runtime) =>
        instance is { IsDestroyed: false } && instance.Runtime is { } own && (runtime is null || own == runtime) ? instance : null;
}
