/*
 * Builds the node trees of two story overlays in code and hands their parts to the components that
 * run them. Build makes the item picker: it creates the controls, stores them in the fields of an
 * ItemsPicker on the root node and then calls SetUp, which has to come last. BuildSceneItem fills
 * a SceneItem in the same way and leaves its tree inactive until Show is called. Slot, RoundButton
 * and WideButton make the repeated pieces, while frames, labels and palette come from StoryScreen.
 * Nothing is remembered here; the returned component is the caller's handle on its tree.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>Builds the item picker and the scene item of the story screen (1080 × 1920 portrait canvas).</summary>
public static class ItemsPickerScreen
{
    /// <summary>
    /// Without a shop the picker gets a new one on the player's own services. The tree hangs under
    /// the parent as soon as the root is created, before the picker's fields are filled.
    /// </summary>
    public static ItemsPicker Build(Node parent, StoryPlayer player, StoryArt art, ItemShop? shop = null)
    {
        var root = parent.CreateChild("ItemsPicker");
        root.Stretch();
        // The dimmed background takes the taps, so the story cannot move on past an open picker.
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.7f);
        var picker = root.AddComponent<ItemsPicker>();
        picker.containerRT = root;
        picker.containerCG = root.AddComponent<CanvasGroup>();
        // The group sits on the root, so its alpha covers the dim and the controls together and
        // the tree starts out invisible.
        picker.containerCG.Alpha = 0f;
        picker.player = player;
        picker.shop = shop ?? new ItemShop(player.services);

        // The heading is the story's own question, set each time the picker opens; it may run to a few lines.
        var title = StoryScreen.Label(root, "PickerTitle", "", 50, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Centred at 660 with a height of 220, the title covers 550 to 770. The card's top edge is
        // at 40 + 500 = 540, so only 10 units separate them.
        title.Node.SetAnchor(new Vector2(0.5f, 0.5f));
        title.Node.SizeDelta = new Vector2(940, 220);
        title.Node.AnchoredPosition = new Vector2(0, 660);
        picker.titleTxt = title;

        var card = root.CreateChild("PickerCard");
        card.SetAnchor(new Vector2(0.5f, 0.5f));
        card.SizeDelta = new Vector2(900, 1000);
        card.AnchoredPosition = new Vector2(0, 40);
        StoryScreen.Frame(card, art, StoryScreen.Paper);

        var carousel = card.CreateChild("Carousel");
        // The inset of 300 leaves the lower part of the card to the item name, which covers 190 to
        // 270 above the card's bottom edge. The mask cuts off any part of a slot that lies outside
        // the carousel.
        carousel.Stretch(30, 300, 30, 30);
        carousel.AddComponent<RectMask>();
        (picker.item1RT, picker.item1Img) = Slot(carousel, "Item1");
        (picker.item2RT, picker.item2Img) = Slot(carousel, "Item2");

        picker.itemNameTxt = StoryScreen.Label(card, "ItemName", "", 44, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        picker.itemNameTxt.Node.SetAnchor(new Vector2(0.5f, 0f));
        picker.itemNameTxt.Node.SizeDelta = new Vector2(820, 80);
        picker.itemNameTxt.Node.AnchoredPosition = new Vector2(0, 230);
        picker.ownedMark = StoryScreen.OwnedMark(card, art);
        picker.ownedMark.SetAnchor(new Vector2(1, 1));
        // With anchor and pivot both in the top right corner, the offset is a margin of 30 inside
        // the card whatever size the mark has.
        picker.ownedMark.Pivot = new Vector2(1, 1);
        picker.ownedMark.AnchoredPosition = new Vector2(-30, -30);

        picker.btnLeft = RoundButton(root, "BtnLeft", "<", -470, art);
        picker.btnRight = RoundButton(root, "BtnRight", ">", 470, art);
        // Both wide buttons get the same place from WideButton, so they are alternatives and not a
        // pair to show together. Like the arrows they hang on the root, so moving the card does
        // not move them.
        picker.btnConfirm = WideButton(root, "BtnConfirm", "Take it", art, out _);
        picker.btnConfirmPaid = WideButton(root, "BtnConfirmPaid", "Buy", art, out var paidLabel);
        // The label gives up the right 200 units of the button: the gem covers 198 to 142 from the
        // right edge and the price 130 to 10.
        paidLabel.Node.Stretch(40, 0, 200, 0);
        var gem = picker.btnConfirmPaid.Node.CreateChild("Gem");
        gem.SetAnchor(new Vector2(1, 0.5f));
        gem.SizeDelta = new Vector2(56, 56);
        gem.AnchoredPosition = new Vector2(-170, 0);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Texture = art.Gem;
        // Without a gem picture the plain image is tinted light blue to stand for it; with one,
        // white leaves the picture's colours unchanged.
        gemImage.Color = art.Gem is null ? new Color(0.4f, 0.85f, 1f) : Color.White;
        gemImage.RaycastTarget = false;
        picker.priceTxt = StoryScreen.Label(picker.btnConfirmPaid.Node, "Price", "", 44, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        picker.priceTxt.Node.SetAnchor(new Vector2(1, 0.5f));
        picker.priceTxt.Node.SizeDelta = new Vector2(120, 80);
        picker.priceTxt.Node.AnchoredPosition = new Vector2(-70, 0);
        picker.priceTxt.Wrapping = false;

        var spinner = root.CreateChild("PickerSpinner");
        spinner.SetAnchor(new Vector2(0.5f, 0.5f));
        spinner.SizeDelta = new Vector2(140, 24);
        StoryScreen.Frame(spinner, art, StoryScreen.Gold).RaycastTarget = true;
        picker.spinner = spinner;

        // SetUp runs after the fields above are assigned; a control added to the picker must be
        // created before this call.
        picker.SetUp();
        return picker;
    }

    /// <summary>The framed picture of a narrator line's item, in the middle of the scene above the text panels.</summary>
    public static SceneItem BuildSceneItem(Node canvas, StoryArt art)
    {
        var container = canvas.CreateChild("SceneItem");
        container.Stretch();
        var item = container.AddComponent<SceneItem>();
        item._containerGo = container;
        item._bgCG = container.AddComponent<CanvasGroup>();
        var shade = container.CreateChild("Shade");
        shade.Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = new Color(0, 0, 0, 0.45f);
        // The shade only darkens; taps go through it to what lies below.
        shadeImage.RaycastTarget = false;
        var frame = container.CreateChild("Frame");
        frame.SetAnchor(new Vector2(0.5f, 0.5f));
        frame.SizeDelta = new Vector2(720, 720);
        frame.AnchoredPosition = new Vector2(0, 180);
        StoryScreen.Frame(frame, art, StoryScreen.Paper);
        item._itemBgRT = frame;
        var picture = frame.CreateChild("Picture");
        picture.SetAnchor(new Vector2(0.5f, 0.5f));
        // The picture gets its size in SceneItem.Show, which fits it into 640 × 640 and so leaves
        // at least 40 units of the 720 frame on each side. A 1280 × 960 picture is scaled by 0.5
        // to 640 × 480.
        item._itemImg = picture.AddComponent<Image>();
        item._itemImg.PreserveAspect = true;
        item._itemImg.RaycastTarget = false;

        // The caption sits under the frame, where the narrator's panel would stand.
        var caption = container.CreateChild("Caption");
        caption.SetAnchor(new Vector2(0.5f, 0.5f));
        // The pivot on the top edge makes -230 the caption's top, 50 below the frame's bottom edge
        // at 180 - 360 = -180. Being a child of the container and not of the frame, the caption
        // does not grow with the frame and stays visible when Show turns the frame off for want of
        // a picture.
        caption.Pivot = new Vector2(0.5f, 1f);
        caption.SizeDelta = new Vector2(940, 240);
        caption.AnchoredPosition = new Vector2(0, -230);
        StoryScreen.Frame(caption, art, StoryScreen.Night);
        var captionText = StoryScreen.Label(caption, "Text", "", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Italic);
        captionText.Node.Stretch(50, 30, 50, 30);
        item._captionRT = caption;
        item._captionTxt = captionText;
        container.SetActive(false);
        return item;
    }

    /// <summary>
    /// Both slots start on the same spot in the middle of the carousel. The picture keeps its shape
    /// inside the 600 square, so a 300 × 600 one is not stretched.
    /// </summary>
    private static (Node, Image) Slot(Node carousel, string name)
    {
        var slot = carousel.CreateChild(name);
        slot.SetAnchor(new Vector2(0.5f, 0.5f));
        slot.SizeDelta = new Vector2(600, 600);
        var image = slot.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return (slot, image);
    }

    private static Button RoundButton(Node parent, string name, string label, float x, StoryArt art)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0.5f));
        node.SizeDelta = new Vector2(120, 120);
        // The given x is drawn in by a tenth: 470 becomes 423, which puts the arrow's centre 27
        // inside the card's edge at 450.
        node.AnchoredPosition = new Vector2(x * 0.9f, 140);
        var bg = node.AddComponent<Image>();
        bg.Texture = art.Circle;
        bg.Color = StoryScreen.Rose;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", label, 60, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }

    /// <summary>
    /// Hands out the label as well, because the paid button has to refit it beside the price.
    /// </summary>
    private static Button WideButton(Node parent, string name, string label, StoryArt art, out Text text)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0.5f));
        node.SizeDelta = new Vector2(520, 130);
        node.AnchoredPosition = new Vector2(0, -360);
        var bg = StoryScreen.Frame(node, art, StoryScreen.Rose);
        // The frame image is what the button is pressed on, so it must accept taps.
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        text = StoryScreen.Label(node, "Label", label, 48, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.Node.Stretch();
        return button;
    }
}
