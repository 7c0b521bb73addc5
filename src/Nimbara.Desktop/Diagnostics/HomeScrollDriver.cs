using Nimbara.Engine;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>
/// The benchmark's hand on the home page: the page glides from top to bottom and back every few seconds while the
/// first rows slide sideways, so every frame measured moves the whole library under the viewport.
/// </summary>
public sealed class HomeScrollDriver : Component
{
    public const float PagePeriodSeconds = 6f;
    public const float RowPeriodSeconds = 3f;

    private float _time;

    protected override void Update()
    {
        if (GetComponent<HomePage>() is not { } page) return;
        _time += Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        page.scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(_time * 2 * MathF.PI / PagePeriodSeconds);
        var sideways = 0.5f - 0.5f * MathF.Cos(_time * 2 * MathF.PI / RowPeriodSeconds);
        foreach (var row in page.storyListsGo.Take(3))
            if (row.Find("Icons")?.GetComponent<Engine.UI.ScrollRect>() is { } s) s.HorizontalNormalizedPosition = sideways;
    }
}
