/*
 * Lays out the dressing room in code and stores each control in the fields that opening, browsing,
 * buying and naming work on. Build makes the root, its fade group and the stage with the figure,
 * then hands the half-built room to one builder for each section, and leaves it all hidden until
 * Open. The builders tie the buttons straight to the room's methods, while the tabs get their
 * handlers later, in WireTabs. Texts and colours set here are often only starting values, which
 * Open, UpdateButtons and Confirm overwrite.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;
using static Nimbara.DressingParts;

namespace Nimbara;

// The room's layout on the 1080 × 1920 portrait canvas.
public sealed partial class DressingRoom
{
    // Opaque: the figure and the room's floor must not show through the controls.
    private static readonly Color Panel = new(0.16f, 0.13f, 0.22f);
    /// <summary>
    /// Lets 28% of the room show through, unlike Panel: it darkens the whole screen behind the name
    /// sheet.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.04f, 0.08f, 0.72f);
    /// <summary>The controls' height: the figure stands on their top edge, below the story header.</summary>
    private const float ControlsHeight = 460, HeaderHeight = 130;

    /// <summary>Builds the room, hidden, under <paramref name="parent"/>.</summary>
    public static DressingRoom Build(Node parent, StoryScreenServices services)
    {
        var root = parent.CreateChild("DressingRoom");
        root.Stretch();
        var room = root.AddComponent<DressingRoom>();
        // Must be set before the section builders run: they translate their labels once, here, and
        // would otherwise use the room's own default services.
        room.services = services;
        // Open and Close fade the whole room through this group, and SetBusy turns its
        // Interactable off while the backend answers.
        room.panelCG = root.AddComponent<CanvasGroup>();
        var bg = root.CreateChild("Background");
        bg.Stretch();
        room.backgroundImg = bg.AddComponent<Image>();

        var stage = root.CreateChild("Stage");
        stage.SetAnchor(new Vector2(0.5f, 0f));
        // The pivot on the bottom edge is the point Zoom scales about, and hairZoomY is tuned to
        // it: at scale 1.5 the figure's top goes from 1790 to 2685, and the shift of -940 brings
        // it to 1745, still under the header's lower edge at 1790.
        stage.Pivot = new Vector2(0.5f, 0f);
        stage.SizeDelta = new Vector2(860, 1920 - ControlsHeight - HeaderHeight);
        stage.AnchoredPosition = Vector2.Zero;
        room.sceneRt = stage;
        var character = stage.CreateChild("Character");
        // Equal and opposite insets move the figure up without resizing it: the stage is 1920 -
        // 460 - 130 = 1330 high, so the figure spans 460 to 1790, from the controls' top edge to
        // the header's lower edge.
        character.Stretch(0, ControlsHeight, 0, -ControlsHeight);
        room.mainCharacter = character.AddComponent<StoryCharacter>();
        room.mainCharacter.standHeight = 0;
        room.mainCharacter.direction = 0;
        room.mainCharacter.Show();

        BuildHeader(root, room);
        BuildControls(root, room);
        BuildApplyPanel(root, room);
        BuildConfirmPanel(root, room);
        BuildNamePanel(root, room);
        root.SetActive(false);
        return room;
    }

    /// <summary>
    /// Positions are those of a node's centre, so a bar 130 high sits at -65 to touch the top edge.
    /// </summary>
    private static void BuildHeader(Node root, DressingRoom room)
    {
        var top = Place(root.CreateChild("StoryHeader"), new Vector2(0.5f, 1f), new Vector2(1080, 130), new Vector2(0, -65));
        top.AddComponent<Image>().Color = Panel;
        room.topUIGo = top;
        room.headerRT = top;
        room.chapterNumTxt = StoryScreen.Label(top, "Chapter", "", 40, StoryScreen.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Takes the same corner as the Back button (30 to 190 against 30 to 230), so the two must
        // not show together: Open shows the number only on the visit where it hides Back.
        Place(room.chapterNumTxt.Node, new Vector2(0, 0.5f), new Vector2(160, 100), new Vector2(110, 0));
        room.storyNameTxt = StoryScreen.Label(top, "StoryName", "", 44, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place(room.storyNameTxt.Node, new Vector2(0, 0.5f), new Vector2(560, 100), new Vector2(530, 0));

        room.backBtn = MakeButton(root, "BackButton", room.services.Translate("Txt.Back", "Back"), new Vector2(0, 1), new Vector2(200, 96), new Vector2(130, -65), StoryScreen.Rose, room.Back);
        room.homeBtn = MakeButton(root, "HomeButton", room.services.Translate("Txt.Home", "Home"), new Vector2(1, 1), new Vector2(200, 96), new Vector2(-130, -65), StoryScreen.Rose, room.GoHome);
        room.nameChangeBtn = MakeButton(root, "NameButton", room.services.Translate("Txt.Name", "Name"), new Vector2(1, 1), new Vector2(200, 96), new Vector2(-350, -80), StoryScreen.Rose,
            room.OpenNameSelection);
    }

    /// <summary>
    /// Everything here hangs under one node, so hiding bottomUIGo clears the space for the chosen
    /// banner or the confirm panel.
    /// </summary>
    private static void BuildControls(Node root, DressingRoom room)
    {
        var bottom = Place(root.CreateChild("Controls"), new Vector2(0.5f, 0f), new Vector2(1080, ControlsHeight), new Vector2(0, ControlsHeight / 2));
        bottom.AddComponent<Image>().Color = Panel;
        room.bottomUIGo = bottom;

        var tabs = Place(bottom.CreateChild("Tabs"), new Vector2(0.5f, 1f), new Vector2(1040, 100), new Vector2(0, -66));
        var group = tabs.AddComponent<ToggleGroup>();
        // Open and ConfirmNo clear tabs silently and then switch one on; the group must allow a
        // moment with none on, and it is that last change which runs TabOn.
        group.AllowSwitchOff = true;
        // One picture shared by the four tabs; it is null when there is no picture service, which
        // MakeTab allows for.
        var padlock = DressingArt.Lock(Pictures(root));
        room.skinToneTgl = MakeTab(tabs, group, "BodyTab", room.services.Translate("Txt.Body", "Body"), 0, padlock);
        room.hairTgl = MakeTab(tabs, group, "HairTab", room.services.Translate("Txt.Hair", "Hair"), 1, padlock);
        room.dressTgl = MakeTab(tabs, group, "OutfitTab", room.services.Translate("Txt.Outfit", "Outfit"), 2, padlock);
        room.accessTgl = MakeTab(tabs, group, "AccessoryTab", room.services.Translate("Txt.Accessory", "Accessory"), 3, padlock);

        room.leftBtn = MakeButton(bottom, "PreviousButton", "<", new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(100, 0), StoryScreen.Lilac, room.Previous);
        room.rightBtn = MakeButton(bottom, "NextButton", ">", new Vector2(1, 0.5f), new Vector2(130, 130), new Vector2(-100, 0), StoryScreen.Lilac, room.Next);
        // MakeButton writes its labels in white, so the buttons on lighter colours are given dark
        // text afterwards.
        room.leftBtn.Node.GetComponentInChildren<Text>()!.Color = StoryScreen.Ink;
        room.rightBtn.Node.GetComponentInChildren<Text>()!.Color = StoryScreen.Ink;

        room.selectedOptionTxt = StoryScreen.Label(bottom, "ItemName", "", 46, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(room.selectedOptionTxt.Node, new Vector2(0.5f, 0.5f), new Vector2(700, 80), new Vector2(0, 50));
        // UpdateButtons sets the colour and wording for each item shown; "Basic" is only the text
        // before the first one.
        var label = Place(bottom.CreateChild("ItemKind"), new Vector2(0.5f, 0.5f), new Vector2(220, 56), new Vector2(0, -20));
        room.optionBgImg = label.AddComponent<Image>();
        room.optionTypeLabelTxt = StoryScreen.Label(label, "Label", room.services.Translate("Txt.Basic", "Basic"), 32, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        room.optionTypeLabelTxt.Node.Stretch();
        room.priceNoteTxt = StoryScreen.Label(bottom, "PriceNote", "", 28, StoryScreen.Lilac, TextAnchor.MiddleCenter);
        Place(room.priceNoteTxt.Node, new Vector2(0.5f, 0.5f), new Vector2(760, 40), new Vector2(0, -72));

        room.confirmBtn = MakeButton(bottom, "ConfirmButton", room.services.Translate("Txt.Choose", "Choose"), new Vector2(0.5f, 0f), new Vector2(420, 100), new Vector2(0, 70), StoryScreen.Rose,
            room.Confirm);
        // Lies exactly over the Choose button. UpdateButtons shows one of the two, by whether the
        // shown item can be taken without paying.
        room.confirmPaid = MakeButton(bottom, "BuyButton", "", new Vector2(0.5f, 0f), new Vector2(420, 100), new Vector2(0, 70), StoryScreen.Gold, room.Buy);
        // The button's own label doubles as the price text, so it starts empty and UpdateButtons
        // fills in the number.
        room.costTxt = room.confirmPaid.Node.GetComponentInChildren<Text>()!;
        room.costTxt.Color = StoryScreen.Ink;
        // A gem before the number, as every price in the game is shown, so the button reads as a price to pay.
        if (StoryArt.Make(Pictures(root)).Gem is { } gem)
        {
            // On the 420 wide button the gem spans 134 to 198 and the number starts at 228,
            // aligned left so that longer prices grow away from the gem. Without a gem picture the
            // number stays centred.
            var icon = Place(room.confirmPaid.Node.CreateChild("Gem"), new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(-44, 0));
            var image = icon.AddComponent<Image>();
            image.Texture = gem;
            // The picture must not catch taps, or a press on the gem would miss the button beneath
            // it.
            image.RaycastTarget = false;
            room.costTxt.Alignment = TextAnchor.MiddleLeft;
            room.costTxt.Node.Stretch(228, 0, 0, 0);
        }
    }

    private static void BuildApplyPanel(Node root, DressingRoom room)
    {
        // Full screen and clear, so the room takes no taps meanwhile; the news stands where the controls were, and
        // her new look stays in full view.
        var panel = root.CreateChild("ApplyPanel");
        panel.Stretch();
        panel.AddComponent<Image>().Color = Color.Clear;
        room.applyPanelGo = panel;
        var banner = Place(panel.CreateChild("Banner"), new Vector2(0.5f, 0f), new Vector2(1080, ControlsHeight), new Vector2(0, ControlsHeight / 2));
        banner.AddComponent<Image>().Color = Panel;
        var icon = Place(banner.CreateChild("Icon"), new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 70));
        var badge = icon.AddComponent<Image>();
        badge.Texture = DressingArt.Badge(Pictures(root));
        // Without a picture the text says it alone; a plain square is no badge.
        badge.Color = badge.Texture is null ? Color.Clear : Color.White;
        // Confirm shrinks this to nothing and grows it back to full size; the end of that growth
        // starts the two-second wait after which the panel goes.
        room.confirmIconRt = icon;
        room.chosenTxt = StoryScreen.Label(banner, "Chosen", "", 60, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(room.chosenTxt.Node, new Vector2(0.5f, 0.5f), new Vector2(900, 100), new Vector2(0, -110));
        panel.SetActive(false);
    }

    /// <summary>
    /// Stands at 60 to 420, within the space of the controls, which SaveName hides when it shows
    /// this panel after a first naming in a visit that is not limited.
    /// </summary>
    private static void BuildConfirmPanel(Node root, DressingRoom room)
    {
        var panel = Place(root.CreateChild("ConfirmPanel"), new Vector2(0.5f, 0f), new Vector2(1000, 360), new Vector2(0, 240));
        panel.AddComponent<Image>().Color = Panel;
        room.confirmPanelGo = panel;
        var q = StoryScreen.Label(panel, "Question", room.services.Translate("Txt.KeepThisLook", "Keep this look?"), 50, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(q.Node, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -80));
        room.confirmYesBtn = MakeButton(panel, "YesButton", room.services.Translate("Txt.Yes", "Yes"), new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(-210, 90), StoryScreen.Rose, room.ConfirmYes);
        room.confirmNoBtn = MakeButton(panel, "NoButton", room.services.Translate("Txt.No", "No"), new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(210, 90), StoryScreen.Lilac, room.ConfirmNo);
        room.confirmNoBtn.Node.GetComponentInChildren<Text>()!.Color = StoryScreen.Ink;
        panel.SetActive(false);
    }

    private static void BuildNamePanel(Node root, DressingRoom room)
    {
        var panel = root.CreateChild("NamePanel");
        panel.Stretch();
        panel.AddComponent<Image>().Color = Dim;
        room.namePanelRt = panel;
        // A group of its own, so the name panel fades in and out while the room behind it stays as
        // it is.
        room.namePanelCg = panel.AddComponent<CanvasGroup>();
        var content = panel.CreateChild("NameContent");
        content.AnchorMin = new Vector2(0.5f, 0f);
        content.AnchorMax = new Vector2(0.5f, 0f);
        // With the top edge as pivot and the anchor at the screen's bottom, a Y of 0 puts the
        // sheet just out of sight below. NameRaise reads the height, so 560 brings it fully into
        // view, and focus on the field lifts it to 960.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(1000, 560);
        content.AddComponent<Image>().Color = StoryScreen.Paper;
        room.namePanelContentRt = content;
        var title = StoryScreen.Label(content, "Title", room.services.Translate("Txt.WhatIsHerName", "What is her name?"), 50, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(title.Node, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -80));

        var field = Place(content.CreateChild("NameField"), new Vector2(0.5f, 1f), new Vector2(800, 110), new Vector2(0, -230));
        field.AddComponent<Image>().Color = Color.White;
        var text = StoryScreen.Label(field, "Text", "", 46, StoryScreen.Ink, TextAnchor.MiddleLeft);
        text.Node.Stretch(24, 0, 24, 0);
        // Has the same insets as the typed text, so both start at the same spot; Open fills in the
        // character's default name.
        room.namePlaceholderTxt = StoryScreen.Label(field, "Placeholder", "", 46, new Color(0.6f, 0.58f, 0.66f), TextAnchor.MiddleLeft);
        room.namePlaceholderTxt.Node.Stretch(24, 0, 24, 0);
        room.nameInputField = field.AddComponent<InputField>();
        room.nameInputField.TextComponent = text;
        room.nameInputField.Placeholder = room.namePlaceholderTxt.Node;
        room.nameInputField.CharacterLimit = 64;
        room.nameInputField.AcceptCharacter = ch =>
        {
            var taken = NameRules.Accepts(ch);
            // A refused character says why it did not appear, rather than vanishing.
            if (!taken) room.ShowNameHint(room.services.Translate("Txt.NameLettersOnly", "A name takes letters only."));
            return taken;
        };
        // Clears the hint on a change of text. SaveName therefore has to empty the field before it
        // shows its own message, or the message would be wiped at once.
        room.nameInputField.OnValueChanged.AddListener(_ => room.ShowNameHint(""));
        room.nameHintTxt = StoryScreen.Label(content, "NameHint", "", 32, StoryScreen.Rose, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(room.nameHintTxt.Node, new Vector2(0.5f, 1f), new Vector2(900, 50), new Vector2(0, -315));
        // Submitting from the keyboard takes the same path as Done, so an empty name is refused
        // there too and the panel stays open.
        room.nameInputField.OnSubmit.AddListener(_ => room.SaveName());

        room.nameConfirmBtn = MakeButton(content, "NameConfirmButton", room.services.Translate("Txt.Done", "Done"), new Vector2(0.5f, 0f), new Vector2(420, 100), new Vector2(0, 100),
            StoryScreen.Rose, room.SaveName);
        panel.SetActive(false);
    }

    /// <summary>
    /// Prefers the platform of the scene the node is in, then the game's services once they are
    /// ready. Null is a normal answer, and DressingArt then makes no picture.
    /// </summary>
    private static Engine.Platform.IPictureService? Pictures(Node node) =>
        node.Scene?.Runtime.Platform?.Pictures ?? (Platform.GameServices.IsReady ? Platform.GameServices.Services.Pictures : null);

    private static Toggle MakeTab(Node tabs, ToggleGroup group, string name, string label, int position, Engine.Platform.ITexture? padlock)
    {
        // Four tabs of 250 with gaps of 10 have centres at 130, 390, 650 and 910 in the 1040 wide
        // row. LayoutTabs later centres the shown ones using its own copy of the width and gap, so
        // a change here must be made there as well.
        var node = Place(tabs.CreateChild(name), new Vector2(0f, 0.5f), new Vector2(250, 90), new Vector2(130 + position * 260, 0));
        node.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.18f);
        var check = node.CreateChild("On");
        check.Stretch();
        check.AddComponent<Image>().Color = StoryScreen.Rose;
        // SetTabLocked finds "Label" and "Lock" by these names and skips what it does not find, so
        // a renamed node would stop showing the lock without any error.
        var text = StoryScreen.Label(node, "Label", label, 34, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.Node.Stretch();
        var lockNode = Place(node.CreateChild("Lock"), new Vector2(1f, 0.5f), new Vector2(36, 36), new Vector2(-26, 0));
        var lockImage = lockNode.AddComponent<Image>();
        lockImage.Texture = padlock;
        // An image without a texture would show as a plain square, so it is made invisible when
        // there is no padlock picture.
        lockImage.Color = padlock is null ? Color.Clear : new Color(1f, 1f, 1f, 0.6f);
        lockImage.RaycastTarget = false;
        lockNode.SetActive(false);
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }
}
