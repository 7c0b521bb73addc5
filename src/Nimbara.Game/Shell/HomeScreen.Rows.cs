/*
 * Builds the empty shells of the home page's story rows and of the tiles inside them.
 * HomePage.MakeRow calls BuildRow, then gives the row its services and rank badges, and
 * GenerateStoryIcons fills it through Setup and AddStory. BuildIcon makes one tile under a row's
 * container and stores its parts in a StoryIcon. Texts start empty, and the hot mark and rank
 * badge start hidden, so a shell shows little until it is filled.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// A row (title, hot mark, a sideways list of tiles) and a story tile (cover, new flag, progress, name, description, badge).
public static partial class HomeScreen
{
    public static StoryList BuildRow(Node content, HomeArt art, string name)
    {
        var node = content.CreateChild(name);
        node.SizeDelta = new Vector2(1080, RowHeight);
        var row = node.AddComponent<StoryList>();
        row.art = art;

        row.titleTxt = Label(node, "Title", "", 50, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        row.titleTxt.Wrapping = false;
        var title = row.titleTxt.Node;
        title.SetAnchor(new Vector2(0, 1));
        title.Pivot = new Vector2(0, 1);
        title.AnchoredPosition = new Vector2(SideMargin, 0);
        title.SizeDelta = new Vector2(600, 100);

        var hot = node.CreateChild("HotMark");
        hot.SetAnchor(new Vector2(0, 1));
        hot.Pivot = new Vector2(0, 0.5f);
        hot.SizeDelta = new Vector2(110, 52);
        // Sits 20 to the right of the title's 600 wide box; with the pivot at half height, -50
        // centres it on the title's 100 high band.
        hot.AnchoredPosition = new Vector2(SideMargin + 620, -50);
        Rounded(hot, art, StoryScreen.Rose).RaycastTarget = false;
        Label(hot, "Label", "HOT", 30, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        hot.SetActive(false);
        row.hotIconGo = hot;

        // No mask of its own: the row is as wide as the screen, whose edges clip it, and the page's mask clips it
        // above and below. A mask a row would split every frame's drawing into more passes.
        var view = node.CreateChild("Icons");
        // The inset of 100 leaves the title's band free above the tiles.
        view.Stretch(0, 0, 0, 100);
        // An invisible surface, so a drag that starts in the gap between two tiles can still reach
        // the scroll.
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var container = view.CreateChild("Container");
        container.AnchorMin = Vector2.Zero;
        container.AnchorMax = new Vector2(0, 1);
        container.Pivot = new Vector2(0, 1);
        // The width starts at zero and the size fitter widens it to suit the tiles: three of
        // IconWidth need 3 * IconWidth + 2 * 28 + 2 * SideMargin. The pivot on the left makes it
        // grow to the right.
        container.SizeDelta = Vector2.Zero;
        var line = container.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 28;
        line.Padding = new RectOffset(SideMargin, SideMargin, 0, 0);
        container.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = container;
        row.container = container;
        return row;
    }

    /// <summary>
    /// The container should be one made by BuildRow, whose layout group sets the tiles side by
    /// side; the tile is therefore given a size but no position.
    /// </summary>
    public static StoryIcon BuildIcon(Node container, HomeArt art, string name)
    {
        var node = container.CreateChild(name);
        // The tile area is RowHeight - 100 high, so this leaves 10 spare.
        node.SizeDelta = new Vector2(IconWidth, RowHeight - 110);
        var icon = node.AddComponent<StoryIcon>();
        node.AddComponent<Button>().OnClick.AddListener(icon.OnClick);

        // The badge sits first, so the tile's cover overlaps its number a little.
        var badge = Label(node, "Rank", "", 230, StoryScreen.Gold, TextAnchor.MiddleRight, FontStyle.Bold);
        badge.Wrapping = false;
        var badgeNode = badge.Node;
        badgeNode.SetAnchor(new Vector2(0, 1));
        badgeNode.Pivot = new Vector2(0, 1);
        // The number's box ends at BadgeWidth + 20, so a cover shifted right by BadgeWidth
        // overlaps it by 20.
        badgeNode.SizeDelta = new Vector2(StoryIcon.BadgeWidth + 40, CoverHeight);
        badgeNode.AnchoredPosition = new Vector2(-20, -40);
        badgeNode.SetActive(false);
        icon.numberImg = badge;

        // Cover, flag, progress and texts hang under this node, so moving it shifts them together
        // while the badge stays where it is.
        var inner = node.CreateChild("Inner");
        inner.SetAnchor(new Vector2(0, 1));
        inner.Pivot = new Vector2(0, 1);
        inner.SizeDelta = new Vector2(IconWidth, RowHeight - 110);
        icon.innerContainer = inner;

        var cover = inner.CreateChild("Cover");
        cover.SetAnchor(new Vector2(0, 1));
        cover.Pivot = new Vector2(0, 1);
        cover.SizeDelta = new Vector2(IconWidth, CoverHeight);
        icon.img = cover.AddComponent<Image>();
        // A dark face for the tile while it has no picture; HomePage passes SetPicture to the
        // cover loader, which may answer later.
        icon.img.Color = new Color(0.25f, 0.2f, 0.33f);

        var flag = inner.CreateChild("NewFlag");
        flag.SetAnchor(new Vector2(0, 1));
        flag.Pivot = new Vector2(0, 1);
        flag.SizeDelta = new Vector2(104, 48);
        flag.AnchoredPosition = new Vector2(12, -12);
        Rounded(flag, art, StoryScreen.Rose).RaycastTarget = false;
        Label(flag, "Label", "NEW", 28, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        icon.newFlag = flag;

        var progress = inner.CreateChild("Progress");
        progress.SetAnchor(new Vector2(0, 1));
        progress.Pivot = new Vector2(0, 0);
        progress.SizeDelta = new Vector2(IconWidth - 32, 14);
        // The pivot is the lower left corner, so the bar sits 16 above the cover's bottom edge,
        // and the width of IconWidth - 32 leaves 16 on each side.
        progress.AnchoredPosition = new Vector2(16, -CoverHeight + 16);
        var track = Rounded(progress, art, new Color(0, 0, 0, 0.55f));
        track.RaycastTarget = false;
        track.Border = default;
        var fill = progress.CreateChild("Fill");
        fill.Stretch();
        icon.progressFillImg = fill.AddComponent<Image>();
        icon.progressFillImg.Color = StoryScreen.Rose;
        // The fill keeps the track's full size and is drawn in part, so progress changes without
        // resizing the node.
        icon.progressFillImg.FillMethod = FillMethod.Horizontal;
        icon.progressFillImg.RaycastTarget = false;
        icon.progressGo = progress;

        // Room for a name on two lines and a shortened description on three.
        icon.nameTxt = Label(inner, "Name", "", 31, Color.White, TextAnchor.UpperLeft, FontStyle.Bold);
        PlaceTop(icon.nameTxt.Node, CoverHeight + 12, 78);
        icon.descriptionTxt = Label(inner, "Description", "", 24, StoryScreen.Lilac, TextAnchor.UpperLeft);
        // The name ends at CoverHeight + 90 and the description runs from 96 to 188 below the
        // cover. The tile must be at least CoverHeight + 188 high, so RowHeight needs CoverHeight
        // + 298 or more.
        PlaceTop(icon.descriptionTxt.Node, CoverHeight + 96, 92);
        return icon;
    }

    /// <summary>
    /// Takes the distance down from the tile's top as a positive number and negates it, since y
    /// grows upwards.
    /// </summary>
    private static void PlaceTop(Node node, float fromTop, float height)
    {
        node.SetAnchor(new Vector2(0, 1));
        node.Pivot = new Vector2(0, 1);
        node.SizeDelta = new Vector2(IconWidth, height);
        node.AnchoredPosition = new Vector2(0, -fromTop);
    }
}
