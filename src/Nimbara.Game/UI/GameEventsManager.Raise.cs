using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// Guarded raising: every listener is called in turn, and one that throws is logged and passed over, so a fault in
/// one subsystem's listener (analytics, say) cannot stop the story that raised the event or the listeners after it.
/// </summary>
public static partial class GameEventsManager
{
    public static void Raise(Action? e) => Each(e, d => ((Action)d)());

    public static void Raise<T1>(Action<T1>? e, T1 a) => Each(e, d => ((Action<T1>)d)(a));

    public static void Raise<T1, T2>(Action<T1, T2>? e, T1 a, T2 b) => Each(e, d => ((Action<T1, T2>)d)(a, b));

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? e, T1 a, T2 b, T3 c) =>
        Each(e, d => ((Action<T1, T2, T3>)d)(a, b, c));

    public static void Raise<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? e, T1 a, T2 b, T3 c, T4 d4) =>
        Each(e, d => ((Action<T1, T2, T3, T4>)d)(a, b, c, d4));

    public static void Raise<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5>? e, T1 a, T2 b, T3 c, T4 d4, T5 e5) =>
        Each(e, d => ((Action<T1, T2, T3, T4, T5>)d)(a, b, c, d4, e5));

    public static void Raise<T1, T2, T3, T4, T5, T6>(Action<T1, T2, T3, T4, T5, T6>? e, T1 a, T2 b, T3 c, T4 d4, T5 e5, T6 f6) =>
        Each(e, d => ((Action<T1, T2, T3, T4, T5, T6>)d)(a, b, c, d4, e5, f6));

    private static void Each(Delegate? e, Action<Delegate> call)
    {
        if (e is null) return;
        foreach (var listener in e.GetInvocationList())
        {
            try { call(listener); }
            catch (Exception ex)
            {
                EngineLog.Error($"A listener of a game event ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}) failed: {ex}");
            }
        }
    }
}
