using Nimbara.Engine.Input;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Shortcuts;

/// <summary>A screen that can move on with a key as with a tap ("tap to continue"): the story's next line, a result panel.</summary>
public interface IContinueTarget
{
    /// <summary>Whether a tap would move the screen on now.</summary>
    bool CanContinue { get; }
    void Continue();
}

/// <summary>A popup or panel that closes with Escape, as with its close button.</summary>
public interface ICloseTarget
{
    bool CanClose { get; }
    void Close();
}

/// <summary>
/// The keyboard's shortcuts for screens: Space, Enter and the right arrow continue the top-most screen that offers
/// it; Escape closes the top-most popup that can close. "Top-most" is the last in drawing order among active
/// components. A popup that cannot be continued stands in the way of the screens under it, as it would for a tap.
/// Keys reach here only when no input field took them.
/// </summary>
public static class KeyShortcuts
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Attached = [];

    /// <summary>Routes the keys an input system did not use to the shortcuts.</summary>
    /// <summary>
    /// Routes the keys an input system did not use: the keyboard's focus first (Tab, and arrows and Enter on a
    /// control in focus), then the shortcuts; an arrow neither took starts the keyboard's focus.
    /// </summary>
    public static void Attach(EngineRuntime runtime)
    {
        // Attached once a runtime: a second attach would take every key twice.
        if (Attached.TryGetValue(runtime, out _)) return;
        Attached.Add(runtime, new object());
        var navigation = KeyboardNavigation.For(runtime);
        runtime.Input.UnhandledKey += k =>
        {
            if (navigation.Handle(k) || Handle(runtime, k)) return;
            navigation.HandleUntaken(k);
        };
    }

    public static bool IsContinueKey(Key key) => key is Key.Space or Key.Enter or Key.Right;

    /// <summary>Applies a key; true when a screen took it.</summary>
    public static bool Handle(EngineRuntime runtime, KeyEvent key)
    {
        if (!key.IsDown || key.Modifiers != KeyModifiers.None) return false;
        if (key.Key == Key.Escape)
        {
            var close = TopMostFirst(runtime).OfType<ICloseTarget>().FirstOrDefault(c => c.CanClose);
            if (close is null) return false;
            EngineRuntime.RunGuarded(close.Close, "closing with Escape");
            return true;
        }
        if (!IsContinueKey(key.Key)) return false;
        if (ContinueTarget(runtime) is not { } target) return false;
        EngineRuntime.RunGuarded(target.Continue, "continuing with a key");
        return true;
    }

    /// <summary>
    /// The screen a continue key (or a tap to continue) would move on now: the top-most that can, unless an open popup
    /// covers it. Null when nothing would move.
    /// </summary>
    public static IContinueTarget? ContinueTarget(EngineRuntime runtime)
    {
        foreach (var c in TopMostFirst(runtime))
        {
            if (c is IContinueTarget { CanContinue: true } target) return target;
            if (c is ICloseTarget { CanClose: true }) return null; // an open popup covers what lies beneath
        }
        return null;
    }

    /// <summary>Active, enabled, visible components from the top of the drawing order down.</summary>
    private static IEnumerable<Component> TopMostFirst(EngineRuntime runtime)
    {
        var ordered = new List<Component>();
        foreach (var root in runtime.RootsInDrawOrder()) Collect(root, ordered);
        for (var i = ordered.Count - 1; i >= 0; i--) yield return ordered[i];
    }

    private static void Collect(Node node, List<Component> into)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.001f }) return;
        foreach (var c in node.Components)
            if (c.IsActiveAndEnabled && c is IContinueTarget or ICloseTarget) into.Add(c);
        foreach (var child in node.Children) Collect(child, into);
    }
}
