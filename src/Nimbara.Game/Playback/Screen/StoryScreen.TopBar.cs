/*
 * Builds the controls along the top of the story screen and stores their nodes and texts in the
 * StoryPlayer's fields, through which the player moves and fills them. BuildTopBar needs
 * player.services to be set already, because it reads there which optional buttons to make and
 * binds their handlers. BarButton places one button by its slot, counted from the right edge, and
 * the final slot count decides how much room is left for the title. The gem balance hangs under
 * the bar as a separate child of the canvas.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The top bar (title, chapter, settings, dressing room, contact), the button that brings it back, the gem balance.
public static partial class StoryScreen
{
    private static void BuildTopBar(Node canvas, StoryPlayer player, StoryArt art)
    {
        // The toggle is created before the bar and shares its top edge, so the 140-high bar covers
        // this 64-high button while it is in place.
        var toggle = canvas.CreateChild("ToggleUi");
        toggle.SetAnchor(new Vector2(0.5f, 1f));
        toggle.Pivot = new Vector2(0.5f, 1f);
        toggle.SizeDelta = new Vector2(220, 64);
        var toggleBg = Frame(toggle, art, Night);
        toggleBg.RaycastTarget = true;
        toggle.AddComponent<Button>().OnClick.AddListener(() => player.ToggleTopUI(true));
        // Named for what it does: it only brings the hidden bar back, and "Settings" is the bar's own button.
        Label(toggle, "Label", ShowBarText, 32, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        player.toggleUiBtn = toggle;

        var bar = canvas.CreateChild("TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0, 140);
        var barBg = bar.AddComponent<Image>();
        barBg.Color = Night;
        player._topUIContainerRt = bar;

        var chapter = Label(bar, "Chapter", "Ch-1", 36, Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        chapter.Node.SetAnchor(new Vector2(0, 0.5f));
        chapter.Node.Pivot = new Vector2(0, 0.5f);
        chapter.Node.SizeDelta = new Vector2(130, 80);
        chapter.Node.AnchoredPosition = new Vector2(24, 0);
        chapter.Wrapping = false;
        player._chapterNumTxt = new UiPanelText(chapter);

        // A button is only there when something answers it: the settings screen and support come with their own
        // screens, and until the services have them the bar carries the dressing room alone.
        var services = player.services;
        // Slots are handed out only to buttons that are made, so there is no gap: without
        // settings, the outfit button takes slot 0 at the right edge.
        var slot = 0;
        if (services.HasSettings) BarButton(bar, art, "SettingsButton", SettingsText, slot++, services.OpenSettings);
        BarButton(bar, art, "DressingRoomButton", "Outfit", slot++,
            () => player.OpenDressingRoom(null, false, [], new MakeupOptions()));
        if (services.HasSupport)
        {
            // The lambda needs the button that BarButton has yet to return, so the variable is
            // declared first and captured. It is assigned before a press can run the lambda, which
            // lets the player switch the button off and on.
            Button? contact = null;
            contact = BarButton(bar, art, "ContactButton", "Help", slot++, () => player.OnContactPressed(on => contact!.Interactable = on));
        }

        var title = Label(bar, "Title", "", 40, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The right inset must come after the last button is added. With one button it is 24 + 164
        // + 20 = 208; with three it is 536, leaving the title 374 of the canvas's 1080 units.
        title.Node.Stretch(170, 20, 24 + slot * BarButtonStep + 20, 20);
        title.Wrapping = false;
        player._storyTitleTxt = new UiPanelText(title);

        var gems = canvas.CreateChild("GemsButton");
        gems.SetAnchor(new Vector2(1, 1));
        gems.Pivot = new Vector2(1, 1);
        gems.SizeDelta = new Vector2(230, 84);
        // The bar is 140 high, so -160 leaves 20 units below it. Being a child of the canvas, the
        // balance does not move along when the bar does.
        gems.AnchoredPosition = new Vector2(-24, -160);
        var gemsBg = Frame(gems, art, Night);
        gemsBg.RaycastTarget = true;
        gems.AddComponent<Button>().OnClick.AddListener(player.services.OpenGemShop);
        var icon = gems.CreateChild("Gem");
        icon.SetAnchor(new Vector2(0, 0.5f));
        icon.Pivot = new Vector2(0, 0.5f);
        icon.SizeDelta = new Vector2(60, 60);
        icon.AnchoredPosition = new Vector2(16, 0);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Texture = art.Gem;
        iconImage.RaycastTarget = false;
        var balance = Label(gems, "Balance", "0", 38, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The gem ends at 16 + 60 = 76, so an inset of 80 keeps the number clear of it.
        balance.Node.Stretch(80, 0, 12, 0);
        balance.Wrapping = false;
        var shopButton = gems.AddComponent<ShopButton>();
        shopButton._amountTxt = balance;
        player._topGemsBtnRT = gems;
    }

    public const string ShowBarText = "Show bar";
    public const string SettingsText = "Settings";
    private const float BarButtonWidth = 150f;
    /// <summary>
    /// Distance between neighbouring slots: the width plus a gap of 14, so 164. The title's inset
    /// uses it too.
    /// </summary>
    private const float BarButtonStep = BarButtonWidth + 14f;

    private static Button BarButton(Node bar, StoryArt art, string name, string label, int slot, Action onClick)
    {
        var node = bar.CreateChild(name);
        node.SetAnchor(new Vector2(1, 0.5f));
        node.Pivot = new Vector2(1, 0.5f);
        node.SizeDelta = new Vector2(BarButtonWidth, 84);
        // Slot 0 ends 24 units from the bar's right edge, slot 1 at 188 and slot 2 at 352.
        node.AnchoredPosition = new Vector2(-24 - slot * BarButtonStep, 0);
        var bg = Frame(node, art, Rose);
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(onClick);
        var text = Label(node, "Label", label, 28, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.Node.Stretch(6, 0, 6, 0);
        text.Wrapping = false;
        return button;
    }
}
