namespace Nimbara.Engine.UI;

/// <summary>
/// A listener list for a control (a button's click, a field's edit). Screens rewire their controls often, so
/// listeners can be removed one by one or all at once; one failing listener does not stop the others.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) EngineRuntime.RunGuarded(l, "a UI listener");
    }
}

/// <summary>A listener list whose listeners receive a value (a toggle's state, a field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) EngineRuntime.RunGuarded(() => l(value), "a UI listener");
    }
}
