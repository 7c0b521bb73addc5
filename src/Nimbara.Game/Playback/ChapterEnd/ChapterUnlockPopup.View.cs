/*
 * Builds the unlock popup's node tree and ties its buttons to the handlers in the class's other
 * half. ChapterEndLayer.Get calls Build when the scene holds no live popup, and later requests
 * reuse that one. Build therefore has to fill the fields that DisplayHUD, UpdateButtons and Tick
 * use without null checks. ClockBox and PriceSection make the repeated pieces and hand back the
 * texts that change while the popup is in use.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// How the unlock popup looks: the two lines, the clock of three boxes, the price section with continue or shop.
public sealed partial class ChapterUnlockPopup
{
    private static ChapterUnlockPopup Build(Node layer, RewardArt art)
    {
        var backdrop = RewardUi.Backdrop(layer, "Backdrop", 0.8f);
        var popup = layer.AddComponent<ChapterUnlockPopup>();
        var card = RewardUi.Card(backdrop, art, new Vector2(920, 1000));
        // DisplayHUD and OnClose scale this card, while the component sits on the layer, so
        // switching its node off hides the backdrop too.
        popup.container = card;
        popup.txt1 = RewardUi.Line(card, "Text1", Text1, 50, StoryScreen.Rose, 80, 150, FontStyle.Bold);
        popup.txt2 = RewardUi.Line(card, "Text2", Text2, 40, StoryScreen.Ink, 250, 70);
        popup._clock = card.AddComponent<TimerClock>();
        // The popup and its clock hold the same Text, so each box has one label, not two to keep
        // in step.
        popup.hoursTxt = popup._clock._hoursTxt = ClockBox(card, art, "Hours", "hours", -250);
        popup.minutesTxt = popup._clock._minutesTxt = ClockBox(card, art, "Minutes", "minutes", 0);
        popup.secondsTxt = popup._clock._secondsTxt = ClockBox(card, art, "Seconds", "seconds", 250);
        // Starts empty because DisplayHUD picks the wording by price: keys first, then gems, and
        // hidden when neither is above zero.
        popup.txt3 = RewardUi.Line(card, "Text3", "", 38, StoryScreen.Ink, 560, 130);

        popup.sectionKeys = PriceSection(card, "KeysSection", art.Key, StoryScreen.Gold, out popup.txtUnlockKeys);
        popup.btnKeyContinue = RewardUi.Button(popup.sectionKeys, art, "KeyContinueButton", "Open now", StoryScreen.Rose, 0, 440);
        popup.btnKeyContinue.Node.SetAnchor(new Vector2(0.5f, 0));
        popup.btnKeyContinue.Node.AnchoredPosition = new Vector2(110, 20);
        popup.btnKeyShop = RewardUi.Button(popup.sectionKeys, art, "KeyShopButton", "Get keys", StoryScreen.Ink, 0, 440);
        // Same spot as the continue button: UpdateButtons shows one of the pair, by whether the
        // balance covers the price.
        popup.btnKeyShop.Node.AnchoredPosition = new Vector2(110, 20);
        // Listeners are added here and not in DisplayHUD, so showing the popup again doesn't make
        // one press run a handler twice.
        popup.btnKeyContinue.OnClick.AddListener(popup.OnKeyContinue);
        popup.btnKeyShop.OnClick.AddListener(popup.OnKeysShop);

        popup.sectionGems = PriceSection(card, "GemsSection", art.Gem, StoryScreen.Rose, out popup.txtUnlockGems);
        popup.btnGemsContinue = RewardUi.Button(popup.sectionGems, art, "GemsContinueButton", "Open now", StoryScreen.Rose, 0, 440);
        popup.btnGemsContinue.Node.AnchoredPosition = new Vector2(110, 20);
        popup.btnGemsShop = RewardUi.Button(popup.sectionGems, art, "GemsShopButton", "Get gems", StoryScreen.Ink, 0, 440);
        popup.btnGemsShop.Node.AnchoredPosition = new Vector2(110, 20);
        popup.btnGemsContinue.OnClick.AddListener(popup.OnGemsContinue);
        popup.btnGemsShop.OnClick.AddListener(popup.OnGemsShop);

        popup.btnClose = RewardUi.CloseCross(card, art);
        popup.btnClose.OnClick.AddListener(popup.OnClose);
        // Stays hidden until DisplayHUD has filled it; a wait that is already over goes straight
        // to Continue and is never shown.
        layer.SetActive(false);
        return popup;
    }

    private static Text ClockBox(Node card, RewardArt art, string name, string unit, float x)
    {
        var box = card.CreateChild(name);
        box.SetAnchor(new Vector2(0.5f, 1));
        box.Pivot = new Vector2(0.5f, 1);
        box.SizeDelta = new Vector2(210, 210);
        // Boxes 210 wide with centres 250 apart leave gaps of 40.
        box.AnchoredPosition = new Vector2(x, -330);
        StoryScreen.Frame(box, art.Story, StoryScreen.Ink);
        var digits = StoryScreen.Label(box, "Digits", "00", 96, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        digits.Node.Stretch(0, 50, 0, 0);
        digits.Wrapping = false;
        StoryScreen.Label(box, "Unit", unit, 30, StoryScreen.Lilac, TextAnchor.MiddleCenter).Node.Stretch(0, 10, 0, 150);
        return digits;
    }

    /// <summary>The price with its icon on the left, the button on the right.</summary>
    private static Node PriceSection(Node card, string name, Engine.Platform.ITexture? icon, Color fallback, out Text price)
    {
        var section = card.CreateChild(name);
        section.AnchorMin = Vector2.Zero;
        section.AnchorMax = new Vector2(1, 0);
        section.Pivot = new Vector2(0.5f, 0);
        // With the anchors spanning the card's width, -80 is relative: a 920 card gives a section
        // 840 wide.
        section.SizeDelta = new Vector2(-80, 160);
        section.AnchoredPosition = new Vector2(0, 80);
        price = RewardUi.Amount(section, "Price", icon, fallback, -250, 0, out var group);
        group.SetAnchor(new Vector2(0.5f, 0.5f));
        group.Pivot = new Vector2(0.5f, 0.5f);
        // Set again after the anchor and pivot move to the section's centre, since the offset is
        // measured from them.
        group.AnchoredPosition = new Vector2(-250, 0);
        return section;
    }
}
