/*
 * Taps two toggles that share one group on a test screen, then checks which of them is on and that
 * each checkmark node is active exactly when its toggle is.
 */
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// With switching off allowed, "A B B" turns A on, then B on and A off, then B off, leaving no
    /// name. Without it, the second tap of "A A" leaves A on.
    /// </summary>
    [Theory]
    [InlineData(false, "A", "A")]
    [InlineData(false, "A B", "B")]
    [InlineData(false, "A A", "A")]
    [InlineData(true, "A A", "")]
    [InlineData(true, "A B B", "")]
    public void AGroupKeepsAtMostOneOn(bool allowOff, string taps, string expectedOn)
    {
        var s = new TestScreen();
        var group = s.Canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var toggles = new Dictionary<string, Toggle>();
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 300f) })
        {
            var n = s.Place(name, x, 0, 200, 100);
            n.AddComponent<Image>();
            var check = n.CreateChild("Check");
            var t = n.AddComponent<Toggle>();
            t.Checkmark = check; t.Group = group;
            toggles[name] = t;
        }
        s.Host.RunFrames();
        foreach (var tap in taps.Split(' ')) s.Host.Tap(tap);
        Assert.Equal(expectedOn, string.Concat(toggles.Where(kv => kv.Value.IsOn).Select(kv => kv.Key)));
        foreach (var (name, t) in toggles) Assert.Equal(t.IsOn, s.Host.Find($"{name}/Check")!.ActiveSelf);
    }
}
