/*
 * Builds the two overlays that show a single story: a sheet rising from the bottom edge and a
 * preview card. BuildStoryInfo and BuildStoryPreview create the nodes, store them in the fields of
 * a StoryInfo or StoryPreview component, and connect the buttons straight to that component's
 * handlers, so the behaviour lives there and the layout here. Both take services from the page as
 * they stand at the call, so the page must have its own set first. The small helpers below place
 * nodes from a corner or edge and keep labels in the current language.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The story info sheet (picture, title, chapters, likes, comments, Play or Continue, Reset) and the preview card over it.
public static partial class HomeScreen
{
    public const float SheetHeight = 1500;
    /// <summary>
    /// The sheet's title, chapter line and counters are placed downwards from this height, so
    /// changing it moves them all, while the buttons stay tied to the bottom edge.
    /// </summary>
    public const float SheetPictureHeight = 760;

    /// <summary>Controls that stand out from the sheet's dark face without shouting.</summary>
    private static readonly Color Raised = new(0.27f, 0.2f, 0.36f);

    /// <summary>
    /// Returns the component with its root inactive. The covers are borrowed from the page, which
    /// disposes them in its OnDestroy, so the sheet must not be used after the page is gone.
    /// </summary>
    private static StoryInfo BuildStoryInfo(Node canvas, HomePage page, HomeArt art)
    {
        var root = canvas.CreateChild("StoryInfo");
        root.Stretch();
        var info = root.AddComponent<StoryInfo>();
        root.SetActive(false);
        info.services = page.services;
        info.covers = page.covers;

        // The dimmed page behind the sheet catches taps: a tap beside the sheet closes it, as Back does.
        var dim = root.CreateChild("Dim");
        dim.Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        dim.AddComponent<Button>().OnClick.AddListener(info.Hide);

        // Created after the dim layer so that it lies over it; otherwise the dim button would
        // cover the sheet's controls. The anchors span the parent's width, which is why the width
        // in SizeDelta is 0.
        var sheet = root.CreateChild("Sheet");
        sheet.AnchorMin = Vector2.Zero;
        sheet.AnchorMax = new Vector2(1, 0);
        sheet.Pivot = new Vector2(0.5f, 0);
        sheet.SizeDelta = new Vector2(0, SheetHeight);
        Rounded(sheet, art, Backdrop);
        info.container = sheet;
        // Must match the sheet's real height, so both come from the same constant.
        info.height = SheetHeight;

        var picture = sheet.CreateChild("Picture");
        picture.AnchorMin = new Vector2(0, 1);
        picture.AnchorMax = Vector2.One;
        picture.Pivot = new Vector2(0.5f, 1);
        picture.SizeDelta = new Vector2(0, SheetPictureHeight);
        // Clips the image to the frame, should the picture be made larger than it.
        picture.AddComponent<RectMask>();
        var image = picture.CreateChild("Image");
        image.Stretch();
        info.backgroundImg = image.AddComponent<RawImage>();
        info.backgroundImg.RaycastTarget = false;
        var shade = picture.CreateChild("Shade");
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(1, 0);
        shade.Pivot = new Vector2(0.5f, 0);
        shade.SizeDelta = new Vector2(0, 360);
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Texture = art.Shade;
        // With a shade texture, white leaves the texture's own colours untouched; without one, the
        // strip becomes a flat, half-clear black so that it still darkens the picture's lower 360.
        shadeImage.Color = art.Shade is null ? new Color(0, 0, 0, 0.45f) : Color.White;
        shadeImage.RaycastTarget = false;

        // The 46 is half of Round's 92, so a disc centred on this point keeps SideMargin clear of
        // both edges. The profile button mirrors it in the other corner.
        info.backBtn = Round(sheet, art, "BackButton", "‹", new Vector2(0, 1), new Vector2(SideMargin + 46, -SideMargin - 46), info.Hide);
        info.profileBtn = Round(sheet, art, "ProfileButton", "☺", Vector2.One, new Vector2(-SideMargin - 46, -SideMargin - 46), info.OnProfile);

        info.titleTxt = Label(sheet, "Title", "", 64, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(info.titleTxt.Node, new Vector2(SideMargin, -SheetPictureHeight - 30), new Vector2(1080 - 2 * SideMargin, 90));
        info.titleTxt.Wrapping = false;
        info.chapterInfoTxt = Label(sheet, "ChapterInfo", "", 38, StoryScreen.Lilac, TextAnchor.MiddleLeft);
        TopLeft(info.chapterInfoTxt.Node, new Vector2(SideMargin, -SheetPictureHeight - 130), new Vector2(600, 60));

        // Likes and comments: a glyph and a count each, side by side under the title.
        (info.likeBtn, info.likeIcon, info.likeCountsTxt) = Counter(sheet, art, "LikeButton", "♥", new Vector2(SideMargin, -SheetPictureHeight - 220), info.OnLike);
        (info.commentsBtn, _, info.cmntTxt) = Counter(sheet, art, "CommentsButton", "✎", new Vector2(SideMargin + 270, -SheetPictureHeight - 220), info.OnComments);

        // Play and Continue share one place and one handler, so they are alternatives: with both
        // visible, Continue would cover Play.
        var play = LocalPill(sheet, art, "PlayButton", "HomeSlidePlayBtn", "Play", StoryScreen.Rose, info.OnPlay);
        var resume = LocalPill(sheet, art, "ContinueButton", "BtnContinue", "Continue", StoryScreen.Rose, info.OnPlay);
        foreach (var b in new[] { play, resume }) BottomCentre(b, new Vector2(660, 130), new Vector2(0, 240));
        // LocalPill returns the node, so the button is fetched from it; this relies on Pill
        // putting a Button on that same node.
        info.playBtn = play.GetComponent<Button>()!;
        info.continueBtn = resume.GetComponent<Button>()!;
        var reset = LocalPill(sheet, art, "ResetButton", "PopupResetTitle", "Reset", Raised, info.OnReset);
        // Reset spans 90 to 200 above the bottom edge and Play starts at 240, which leaves a gap
        // of 40.
        BottomCentre(reset, new Vector2(660, 110), new Vector2(0, 90));
        info.resetBtn = reset.GetComponent<Button>()!;
        return info;
    }

    /// <summary>
    /// Works like BuildStoryInfo, but the card floats near the middle of the screen instead of
    /// standing on the bottom edge.
    /// </summary>
    private static StoryPreview BuildStoryPreview(Node canvas, HomePage page, HomeArt art)
    {
        var root = canvas.CreateChild("StoryPreview");
        root.Stretch();
        var preview = root.AddComponent<StoryPreview>();
        preview.services = page.services;

        var background = root.CreateChild("Background");
        background.Stretch();
        preview.background = background.AddComponent<Image>();
        preview.background.Color = new Color(0.05f, 0.03f, 0.09f, 0.7f);
        preview.backgroundGroup = background.AddComponent<CanvasGroup>();
        // A tap beside the card closes it, as its close button does.
        background.AddComponent<Button>().OnClick.AddListener(() => preview.Hide());
        // A plain tint over the background. It ignores raycasts because it covers the whole
        // background, whose button must still receive the taps that close the card.
        var blur = root.CreateChild("Blur");
        blur.Stretch();
        var blurImage = blur.AddComponent<Image>();
        blurImage.Color = new Color(0.3f, 0.22f, 0.4f, 0.25f);
        blurImage.RaycastTarget = false;
        preview.blur = blur;

        var card = root.CreateChild("Card");
        card.SetSize(new Vector2(920, 1480));
        card.AnchoredPosition = new Vector2(0, 40);
        Rounded(card, art, StoryScreen.Paper);
        preview.storyPanelRT = card;

        var picture = card.CreateChild("Picture");
        picture.AnchorMin = new Vector2(0, 1);
        picture.AnchorMax = Vector2.One;
        picture.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch with the card, so -40 means 920 - 40 = 880 wide, with 20 free on
        // each side. With the 20 offset from the top, the picture ends at 780, above the progress
        // line at 810.
        picture.SizeDelta = new Vector2(-40, 760);
        picture.AnchoredPosition = new Vector2(0, -20);
        picture.AddComponent<RectMask>();
        var image = picture.CreateChild("Image");
        image.Stretch();
        preview.previewImg = image.AddComponent<RawImage>();
        preview.previewImg.RaycastTarget = false;

        preview.progressTxt = Label(card, "Progress", "", 42, StoryScreen.Rose, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(preview.progressTxt.Node, new Vector2(50, -810), new Vector2(820, 70));
        preview.descriptionTxt = Label(card, "Description", "", 38, StoryScreen.Ink, TextAnchor.UpperLeft);
        TopLeft(preview.descriptionTxt.Node, new Vector2(50, -900), new Vector2(820, 280));

        var play = LocalPill(card, art, "PlayButton", "HomeSlidePlayBtn", "Play", StoryScreen.Rose, preview.OnPlay);
        BottomCentre(play, new Vector2(620, 130), new Vector2(0, 60));
        // Continue spans -410 to 10 around the card's centre and Reset 70 to 410, so the pair fits
        // side by side with 60 between. Play spans -310 to 310 and would overlap both, so it
        // stands in place of the pair.
        var resume = LocalPill(card, art, "ContinueButton", "BtnContinue", "Continue", StoryScreen.Rose, preview.OnPlay);
        BottomCentre(resume, new Vector2(420, 130), new Vector2(-200, 60));
        var reset = LocalPill(card, art, "ResetButton", "PopupResetTitle", "Reset", StoryScreen.Ink, preview.OnReset);
        BottomCentre(reset, new Vector2(340, 130), new Vector2(240, 60));
        preview.playBtn = play.GetComponent<Button>()!;
        preview.continueBtn = resume.GetComponent<Button>()!;
        preview.resestBtn = reset.GetComponent<Button>()!;
        preview.closeBtn = Round(card, art, "CloseButton", "×", Vector2.One, new Vector2(-60, -60), () => preview.Hide());
        return preview;
    }

    /// <summary>A pill whose label follows a change of language.</summary>
    private static Node LocalPill(Node parent, HomeArt art, string name, string key, string english, Color color, Action onClick)
    {
        var node = Pill(parent, art, name, Translations.Get(key, english), color, onClick);
        // Depends on Pill naming its text child "Label"; under another name, Find would give
        // nothing and building the page would fail here.
        Follow(node.Find("Label")!.GetComponent<Text>()!, key, english);
        return node;
    }

    /// <summary>The text shows the translation of <paramref name="key"/> and follows a change of language.</summary>
    private static Text Follow(Text text, string key, string english)
    {
        // Records the key and the default text only; callers give the label its first text
        // themselves. Returning the same text lets the call wrap Label in one expression.
        var localized = text.Node.AddComponent<LocalizedText>();
        localized.key = key;
        localized.defaultTxt = english;
        return text;
    }

    /// <summary>
    /// A round glyph button of 92 by 92; position is measured from the given anchor, so a right or
    /// top anchor needs negative offsets to stay inside.
    /// </summary>
    private static Button Round(Node parent, HomeArt art, string name, string glyph, Vector2 anchor, Vector2 position, Action onClick)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(anchor);
        node.SizeDelta = new Vector2(92, 92);
        node.AnchoredPosition = position;
        var bg = node.AddComponent<Image>();
        bg.Texture = art.Circle;
        bg.Color = StoryScreen.Night.WithAlpha(0.7f);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(onClick);
        Label(node, "Glyph", glyph, 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 6, 0, 0);
        return button;
    }

    /// <summary>
    /// The caller gets the parts that change later: the button, the glyph and the count, which
    /// starts empty.
    /// </summary>
    private static (Button Button, Graphic Icon, Text Count) Counter(Node parent, HomeArt art, string name, string glyph, Vector2 topLeft, Action onClick)
    {
        var node = parent.CreateChild(name);
        TopLeft(node, topLeft, new Vector2(240, 84));
        var bg = Rounded(node, art, Raised);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(onClick);
        var icon = Label(node, "Icon", glyph, 50, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Within the 240 width the glyph takes 10 to 90 and the count 96 to 232. The count does
        // not wrap, so a long number stays on one line.
        TopLeft(icon.Node, new Vector2(10, 0), new Vector2(80, 84));
        var count = Label(node, "Count", "", 38, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopLeft(count.Node, new Vector2(96, 0), new Vector2(136, 84));
        count.Wrapping = false;
        return (button, icon, count);
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so position is the offset of the node's own
    /// corner and y is negative going down.
    /// </summary>
    private static void TopLeft(Node node, Vector2 position, Vector2 size)
    {
        node.SetAnchor(new Vector2(0, 1));
        node.Pivot = new Vector2(0, 1);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }

    /// <summary>
    /// Anchor and pivot are both the middle of the bottom edge, so a positive y lifts the node's
    /// lower edge by that much and x shifts it from the centre.
    /// </summary>
    private static void BottomCentre(Node node, Vector2 size, Vector2 position)
    {
        node.SetAnchor(new Vector2(0.5f, 0));
        node.Pivot = new Vector2(0.5f, 0);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }
}
