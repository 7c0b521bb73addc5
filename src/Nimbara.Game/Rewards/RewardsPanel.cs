/*
 * Leads from the home to the daily gifts, the wheel and the two target screens. Build wires each
 * button to Show, which hides the panel and then runs the opening it was handed. The panel keeps
 * no state of its own beyond whether its node is active.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;

namespace Nimbara;

/// <summary>The home's rewards panel: one button per reward screen, and a close cross.</summary>
public sealed class RewardsPanel : Component
{
    public static RewardsPanel Instance => ChapterEndLayer.Get("RewardsPanel", Build);

    public bool IsShown => Node.ActiveSelf;

    public static void Open() => Instance.Node.SetActive(true);

    public void Close() => Node.SetActive(false);

    /// <summary>Opens one reward screen over the panel, which closes first.</summary>
    private void Show(Action open)
    {
        // Closing comes first, so the panel is already hidden when the next screen appears, even
        // if that opening fails.
        Close();
        EngineRuntime.RunGuarded(open, "a reward screen's opening");
    }

    private static RewardsPanel Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop");
        var panel = layer.AddComponent<RewardsPanel>();
        var card = RewardUi.Card(backdrop, art, new Vector2(860, 760));
        RewardUi.Line(card, "Title", "Rewards", 66, StoryScreen.Rose, 50, 100, FontStyle.Bold);
        RewardUi.Line(card, "Text", "Free gifts every day!", 40, StoryScreen.Ink, 150, 70);
        RewardUi.Button(card, art, "DailyButton", "Daily gifts", StoryScreen.Rose, 380, 620)
            .OnClick.AddListener(() => panel.Show(DailyLoginManager.Open));
        // The lambda puts off reading Instance until the tap, so building the panel does not also
        // fetch the wheel.
        RewardUi.Button(card, art, "WheelButton", "Spin the wheel", StoryScreen.Rose, 240, 620)
            .OnClick.AddListener(() => panel.Show(() => SpinWheelController.Instance.Open()));
        // Two buttons 300 wide, centred at -160 and 160, span -310 to 310 with a gap of 20,
        // matching the 620 of the rows above.
        RewardUi.Button(card, art, "LoyaltyButton", "Loyalty targets", StoryScreen.Rose, 100, 300, x: -160)
            .OnClick.AddListener(() => panel.Show(() => TargetsPanel.ShowLoyaltyPanel()));
        RewardUi.Button(card, art, "ChaptersButton", "Chapter targets", StoryScreen.Rose, 100, 300, x: 160)
            .OnClick.AddListener(() => panel.Show(() => TargetsPanel.ShowBookLoverPanel()));
        RewardUi.CloseCross(card, art).OnClick.AddListener(panel.Close);
        layer.SetActive(false);
        return panel;
    }
}
