/*
 * Builds the bar along the home page's lower edge and hands its working parts to HomePage, which
 * gives them behaviour. BuildFooter lays out the bar, the marker, four tabs made by Tab, the
 * Rewards button and its tooltip, and stores the buttons, icons and nodes in the page's fields. No
 * click handler is attached here: HomePage.WireFooter adds them during SetUp, so the footer has to
 * be built before that runs.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The footer: Home, Contact, the raised Rewards button, Settings, Profile; the marker under the chosen tab; the tooltip.
public static partial class HomeScreen
{
    private static void BuildFooter(Node parent, HomePage page, HomeArt art)
    {
        var footer = parent.CreateChild("Footer");
        footer.AnchorMin = Vector2.Zero;
        footer.AnchorMax = new Vector2(1, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SizeDelta = new Vector2(0, FooterHeight);
        footer.AddComponent<Image>().Color = StoryScreen.Paper;

        // SetSelected later moves the marker into the chosen tab's button, so it must not take
        // raycasts or it could catch the taps meant for that tab.
        var marker = footer.CreateChild("Selected");
        marker.SizeDelta = new Vector2(170, 150);
        Rounded(marker, art, HomePage.selectedBtnColor.WithAlpha(0.12f)).RaycastTarget = false;
        page.selectedRt = marker;

        (page._homeBtn, page._homeIcon) = Tab(footer, "Home", "⌂", "Txt.Home", 0);
        (page._contactBtn, page._contactIcon) = Tab(footer, "Contact", "✉", "Txt.Contact", 1);
        (page._settingsBtn, page._settingsIcon) = Tab(footer, "Settings", "⚙", "Txt.Settings", 3);
        (page._profileBtn, page._profileIcon) = Tab(footer, "Profile", "☺", "Txt.Profile", 4);

        // Rewards fills slot 2, which the tabs skip: its anchor of 0.5 equals (2 + 0.5) / 5.
        var rewards = footer.CreateChild("Rewards");
        rewards.SetAnchor(new Vector2(0.5f, 1));
        rewards.SizeDelta = new Vector2(170, 170);
        rewards.AnchoredPosition = new Vector2(0, -40);
        var disc = rewards.AddComponent<Image>();
        disc.Texture = art.Circle;
        disc.Color = StoryScreen.Rose;
        var rewardsButton = rewards.AddComponent<Button>();
        rewardsButton.TargetGraphic = disc;
        Label(rewards, "Glyph", "★", 86, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 30, 0, 0);
        var caption = Follow(Label(rewards, "Label", Translations.Get("Txt.Rewards", "Rewards"), 26, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold),
            "Txt.Rewards", "Rewards");
        caption.Node.Stretch(0, 22, 0, 110);
        caption.Wrapping = false;
        page._rewardsBtn = rewardsButton;

        // The tooltip hangs on the parent, with its lower edge 60 above the bar. It starts hidden,
        // and HomePage.RewardsTooltip shows it one second after that routine starts.
        var tip = parent.CreateChild("RewardsTooltip");
        tip.SetAnchor(new Vector2(0.5f, 0));
        tip.Pivot = new Vector2(0.5f, 0);
        tip.SizeDelta = new Vector2(420, 96);
        tip.AnchoredPosition = new Vector2(0, FooterHeight + 60);
        Rounded(tip, art, StoryScreen.Night.WithAlpha(0.95f)).RaycastTarget = false;
        Follow(Label(tip, "Label", Translations.Get("Txt.RewardsTip", "Free gifts every day!"), 34, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold),
            "Txt.RewardsTip", "Free gifts every day!").Node.Stretch(12, 0, 12, 0);
        tip.SetActive(false);
        page.toolTipRewRT = tip;
    }

    // A tab's caption follows a change of language, as the rows do.
    private static (Button Button, Graphic Icon) Tab(Node footer, string name, string glyph, string key, int slot)
    {
        // Five equal slots share the width, so slot 0 centres at 0.1 and slot 3 at 0.7.
        var node = footer.CreateChild(name);
        node.SetAnchor(new Vector2((slot + 0.5f) / 5f, 0.5f));
        node.SizeDelta = new Vector2(190, FooterHeight);
        // The invisible image gives the button a surface to tap across the cell, not just on the
        // glyph.
        node.AddComponent<Image>().Color = Color.Clear;
        var button = node.AddComponent<Button>();
        // This glyph is handed back because SetSelected repaints icons; the caption keeps
        // disabledBtnColor.
        var icon = Label(node, "Icon", glyph, 72, HomePage.disabledBtnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        icon.Node.Stretch(0, 60, 0, 20);
        var label = Follow(Label(node, "Label", Translations.Get(key, name), 26, HomePage.disabledBtnColor, TextAnchor.MiddleCenter, FontStyle.Bold), key, name);
        label.Node.Stretch(0, 18, 0, 130);
        label.Wrapping = false;
        return (button, icon);
    }
}
