/*
 * Builds the profile editor's nodes and fills the fields that the rest of EditProfile works with.
 * Open calls Build for each edit and then Show, which loads the stored name and summary, activates
 * the root and slides the card up while the whole root fades in. Vertical places inside the card
 * are measured down from its top edge, so they are negative.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the editor: a card rising over a dimmed screen with the picture and its upload button, the name and
// summary boxes, save and a close cross; the photo selector is a second card over it.
public sealed partial class EditProfile
{
    public const string NodeName = "EditProfile";

    public static EditProfile Build(Node layer)
    {
        var art = StoryArt.Make(layer.Scene?.Runtime.Platform?.Pictures);
        var root = layer.CreateChild(NodeName);
        root.Stretch();
        root.SetActive(false);
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        // Can be added before its parts exist because the root is inactive: Awake, which needs the
        // three buttons, runs when Show activates it.
        var editor = root.AddComponent<EditProfile>();
        editor.containerRT = root;
        editor.containerCG = root.AddComponent<CanvasGroup>();

        var card = root.CreateChild("Content");
        card.SetSize(new Vector2(960, 1280));
        StoryScreen.Frame(card, art, StoryScreen.Paper).RaycastTarget = true;
        editor.popupContentsRt = card;
        var title = StoryScreen.Label(card, "Title", Translations.Get("EditProfile", "Edit profile"), 60, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Top(title.Node, new Vector2(700, 140), -20);
        editor.closeBtn = CommunityViews.Cross(card, art);

        var frame = Top(card.CreateChild("Photo"), new Vector2(300, 300), -170);
        StoryScreen.Frame(frame, art, StoryScreen.Lilac);
        frame.AddComponent<RectMask>();
        var picture = frame.CreateChild("Picture");
        editor.dpImg = picture.AddComponent<Image>();
        // Clear until there is a picture, leaving the glyph to fill the frame; ShowPicture hides
        // the glyph.
        editor.dpImg.Color = Color.Clear;
        editor.camAspectRatio = picture.AddComponent<AspectRatioFitter>();
        // Covers the frame at the ratio ShowPicture sets, and the mask cuts the rest: a 600 by 300
        // picture has ratio 2, so it is 600 wide in the 300 frame and half its width is cut.
        editor.camAspectRatio.Mode = AspectMode.EnvelopeParent;
        editor.dpIconGo = StoryScreen.Label(frame, "Glyph", "☺", 150, StoryScreen.Ink.WithAlpha(0.35f), TextAnchor.MiddleCenter).Node;
        editor.dpIconGo.Stretch();
        editor.uploadPhotoBtn = CommunityViews.Wide(card, art, "UploadPhotoButton", Translations.Get("UploadPhoto", "Upload photo"), StoryScreen.Ink, -490, 420);

        Caption(card, "NameCaption", Translations.Get("Txt.Name", "Name"), -620);
        editor.nameInput = Box(card, art, "NameInput", Translations.Get("InputName", "Your name"), -680, 110, EditProfile.MaxNameChars, LineType.SingleLine);
        Caption(card, "SummaryCaption", Translations.Get("Txt.Summary", "Summary"), -820);
        editor.bioInput = Box(card, art, "SummaryInput", Translations.Get("InputSummary", "Input your personal summary here..."), -880, 220, EditProfile.MaxBioChars, LineType.MultiLineNewline);
        editor.saveBtn = CommunityViews.Wide(card, art, "SaveButton", Translations.Get("BtnSave", "Save"), StoryScreen.Rose, -1150, 420);

        // Made last under the root, so it draws over the card. While its node is active, CanClose
        // is false and a close request leaves the editor open.
        editor.photoSelector = PhotoSelect.Build(root, art);
        return editor;
    }

    /// <summary>
    /// As wide as the boxes from Box, so caption and box share a left edge.
    /// </summary>
    private static void Caption(Node card, string name, string text, float y)
    {
        var label = StoryScreen.Label(card, name, text, 36, StoryScreen.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Top(label.Node, new Vector2(820, 50), y);
    }

    /// <summary>
    /// Height counts down from y: the name box at -680 is 110 tall and ends at -790, 30 above the
    /// next caption. A taller box means moving everything below it.
    /// </summary>
    private static InputField Box(Node card, StoryArt art, string name, string hint, float y, float height, int limit, LineType lines) =>
        CommunityViews.TextBox(Top(card.CreateChild(name), new Vector2(820, height), y), art, hint, limit, lines);

    private static Node Top(Node node, Vector2 size, float y) => CommunityViews.Top(node, size, y);
}
