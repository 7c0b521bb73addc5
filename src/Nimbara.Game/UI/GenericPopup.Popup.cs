using Nimbara.Engine;
using Nimbara.Engine.Shortcuts;

namespace Nimbara;

/// <summary>
/// One shown message box: its texts, which buttons it shows and what each press does. The view (texts and buttons
/// on the box's nodes) reads this state and calls the press methods; the logic does not depend on how it looks.
/// </summary>
public sealed class Popup : Component, ICloseTarget
{
    private readonly List<Action> _single = [], _button1 = [], _button2 = [], _close = [];

    public string Title { get; internal set; } = "";
    public string Description { get; internal set; } = "";
    public string SingleButtonText { get; internal set; } = "";
    public string Button1Text { get; internal set; } = "";
    public string Button2Text { get; internal set; } = "";
    public bool SingleButtonShown { get; internal set; } = true;
    public bool TwoButtonsShown { get; internal set; }
    public bool CloseButtonShown { get; internal set; } = true;

    /// <summary>The part of the box that grows in when it opens.</summary>
    public Node? mainPanel { get; internal set; }

    /// <summary>Raised after the state above changed, so the view can show it.</summary>
    internal event Action? Changed;

    internal void NotifyChanged() => Changed?.Invoke();

    internal void OnSingle(Action a) => _single.Add(a);
    internal void OnButton1(Action a) => _button1.Add(a);
    internal void OnButton2(Action a) => _button2.Add(a);
    internal void OnClose(Action a) => _close.Add(a);

    public void PressSingleButton() { if (SingleButtonShown) Run(_single); }
    public void PressButton1() { if (TwoButtonsShown) Run(_button1); }
    public void PressButton2() { if (TwoButtonsShown) Run(_button2); }
    public void PressCloseButton() { if (CloseButtonShown) Run(_close); }

    /// <summary>Escape closes the box as its close button does, and only when that button is shown.</summary>
    bool ICloseTarget.CanClose => CloseButtonShown;
    void ICloseTarget.Close() => PressCloseButton();

    // Listeners run in the order they were added; a listener may close this box (and so destroy it) or open another.
    private static void Run(List<Action> listeners)
    {
        foreach (var action in listeners.ToArray()) action();
    }
}
