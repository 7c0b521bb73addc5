/*
 * Builds the currency screen's node tree once, from Awake, which afterwards hides it, shrinks the
 * sheet and adds the button listeners. Build lays out a framed sheet with a fixed header, a
 * scrolling column and a fixed band of offers, and calls Section for the gems and keys pages. It
 * fills the fields that opening, closing, scrolling and balance updates work on, so it has to
 * finish before any of them runs.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// How the currency screen looks: a sheet with a back button, the two pages on one scrolling column, the offers band.
public sealed partial class ShopController
{
    private const float SectionHeight = 900, SectionGap = 60, OffersHeight = 200, HeaderHeight = 150;

    private void Build(RewardArt art)
    {
        containerGo = RewardUi.Backdrop(Node, "Shop", 0.8f);
        contentCg = containerGo.AddComponent<CanvasGroup>();
        _sheet = containerGo.CreateChild("Sheet");
        _sheet.Stretch(30, 60, 30, 60);
        // The centred pivot lets the opening and closing scale tweens grow and shrink the sheet
        // about its middle.
        _sheet.Pivot = new Vector2(0.5f, 0.5f);
        StoryScreen.Frame(_sheet, art.Story, StoryScreen.Paper).RaycastTarget = true;

        RewardUi.Line(_sheet, "Title", "Shop", 64, StoryScreen.Rose, 40, 90, FontStyle.Bold);
        backBtn = RewardUi.Button(_sheet, art, "BackButton", "Back", StoryScreen.Ink, 0, 200, 90);
        backBtn.Node.SetAnchor(new Vector2(0, 1));
        backBtn.Node.Pivot = new Vector2(0, 1);
        backBtn.Node.AnchoredPosition = new Vector2(30, -40);

        var view = _sheet.CreateChild("Scroll");
        // The scroll view leaves room for the header and the offers band. That room stays reserved
        // when RefreshOffers hides the band, so the pages do not move.
        view.Stretch(0, OffersHeight, 0, HeaderHeight);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        shopScroll = view.AddComponent<ScrollRect>();
        shopScroll.Vertical = true;
        shopScroll.Horizontal = false;
        contentRT = view.CreateChild("Content");
        contentRT.AnchorMin = new Vector2(0, 1);
        contentRT.AnchorMax = new Vector2(1, 1);
        contentRT.Pivot = new Vector2(0.5f, 1);
        // Two sections and one gap: 2 * 900 + 60 = 1860. KeysPagePosition derives its scroll range
        // from this height, so it must match what the sections occupy.
        contentRT.SizeDelta = new Vector2(0, 2 * SectionHeight + SectionGap);
        shopScroll.Content = contentRT;
        shopScroll.Viewport = view;

        Section(contentRT, art, "GemsSection", 0, art.Gem, StoryScreen.Rose, "Gems", out _gemsBalance,
            "Gems pay for special answers, outfits and items, and open a waiting chapter at once.",
            "Earn gems by finishing chapters, with the daily rewards and the wheel, or watch an advertisement below for 3 gems.");
        // Placed 960 below the content's top. The node is kept because KeysPagePosition reads that
        // offset; the gems page needs no node, being simply scroll position 1.
        keysShopContainerRT = Section(contentRT, art, "KeysSection", -(SectionHeight + SectionGap), art.Key, StoryScreen.Gold,
            "Keys", out _keysBalance,
            "Keys open a waiting chapter at once.",
            "Earn keys by finishing chapters, with the daily rewards and the wheel, or watch an advertisement below for 1 key.");

        adsContainerGo = _sheet.CreateChild("Offers");
        adsContainerGo.AnchorMin = Vector2.Zero;
        adsContainerGo.AnchorMax = new Vector2(1, 0);
        adsContainerGo.Pivot = new Vector2(0.5f, 0);
        adsContainerGo.SizeDelta = new Vector2(0, OffersHeight);
        // The two buttons are 440 wide with centres 470 apart, which leaves 30 between them.
        freeGemsBtn = RewardUi.Button(adsContainerGo, art, "FreeGemsButton", "Free: +3 gems", StoryScreen.Rose, 45, 440, 110, -235);
        freeKeysBtn = RewardUi.Button(adsContainerGo, art, "FreeKeysButton", "Free: +1 key", StoryScreen.Ink, 45, 440, 110, 235);
    }

    private static Node Section(Node content, RewardArt art, string name, float y, ITexture? icon, Color fallback, string title,
        out Text balance, string what, string earn)
    {
        var section = content.CreateChild(name);
        section.AnchorMin = new Vector2(0, 1);
        section.AnchorMax = new Vector2(1, 1);
        section.Pivot = new Vector2(0.5f, 1);
        // The anchors span the content's width, so -60 leaves a margin of 30 on each side.
        section.SizeDelta = new Vector2(-60, SectionHeight);
        section.AnchoredPosition = new Vector2(0, y);
        StoryScreen.Frame(section, art.Story, StoryScreen.Lilac);
        var iconNode = section.CreateChild("Icon");
        iconNode.SetAnchor(new Vector2(0.5f, 1));
        iconNode.Pivot = new Vector2(0.5f, 1);
        iconNode.SizeDelta = new Vector2(220, 220);
        iconNode.AnchoredPosition = new Vector2(0, -40);
        var image = iconNode.AddComponent<Image>();
        image.Texture = icon;
        // White leaves the icon's own colours as they are; without a texture the fallback colour
        // fills the square instead.
        image.Color = icon is null ? fallback : Color.White;
        image.RaycastTarget = false;
        RewardUi.Line(section, "Title", title, 72, StoryScreen.Ink, 280, 100, FontStyle.Bold);
        // Starts empty, since ShowBalances writes it each time the screen opens.
        balance = RewardUi.Line(section, "Balance", "", 48, StoryScreen.Rose, 390, 80, FontStyle.Bold);
        RewardUi.Line(section, "What", what, 40, StoryScreen.Ink, 500, 140);
        RewardUi.Line(section, "Earn", earn, 36, StoryScreen.Ink, 660, 180, FontStyle.Italic);
        return section;
    }
}
