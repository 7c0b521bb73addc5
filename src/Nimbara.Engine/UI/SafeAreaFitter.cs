using System.Numerics;

namespace Nimbara.Engine.UI;

/// <summary>
/// Fits its node to the screen's safe area (the part no notch or rounded corner covers), following changes of the
/// safe area or window size. Put it on a full-screen node directly under a canvas.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    private Rect _applied;
    private Vector2 _appliedScreen;

    protected internal override void OnEnable() => Apply();
    protected internal override void Update() => Apply();

    private void Apply()
    {
        if (Runtime is not { } rt) return;
        var screen = rt.ScreenPixelSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        if (rt.SafeArea == _applied && screen == _appliedScreen) return;
        _applied = rt.SafeArea; _appliedScreen = screen;
        var area = rt.SafeArea;
        Node.AnchorMin = new Vector2(area.XMin / screen.X, area.YMin / screen.Y);
        Node.AnchorMax = new Vector2(area.XMax / screen.X, area.YMax / screen.Y);
        Node.SizeDelta = Vector2.Zero;
        Node.AnchoredPosition = Vector2.Zero;
    }
}
