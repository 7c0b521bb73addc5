/*
 * Builds the page of a story's likes and comments and stores its parts on the LikesAndComments
 * component. Build returns the page inactive, with the comment box hidden and the texts that
 * depend on a story still empty. Tags, comment rows and recommended stories are not made here; the
 * page or its scroller receives factories that make them on demand. Content above the recommended
 * stories hangs from the top edge at fixed offsets, so changing one height means shifting what
 * lies below it.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the page: title and summary at the top with the tags, the like and comment counts and the write
// button, the comments list with its note and "see all", the recommended stories along the bottom, and the comment
// box over it all.
public sealed partial class LikesAndComments
{
    public const string NodeName = "LikesAndComments";
    /// <summary>
    /// The bar above ends at 410 + 110 = 520, which leaves 40 before ListTop. The "see all" button
    /// is placed from ListTop and ListHeight, so it follows when either changes.
    /// </summary>
    private const float Width = 1080, ListTop = 560, ListHeight = 620, RowWidth = 960;

    public static LikesAndComments Build(HomePage home)
    {
        var art = home.art;
        // The page becomes a sibling of the home page rather than its child, so it does not depend
        // on the home node being active; only a home without a parent holds the page itself.
        var canvas = home.Node.Parent ?? home.Node;
        var root = canvas.CreateChild(NodeName);
        root.Stretch();
        root.SetActive(false);
        // Added while the root is inactive, so that the component does not wake before its fields
        // are filled.
        var page = root.AddComponent<LikesAndComments>();
        page._home = home;
        var content = root.CreateChild("Content");
        content.Stretch();
        content.AddComponent<Image>().Color = HomeScreen.Backdrop;
        page.contentRt = content;

        // Top is used here for the size alone: the next three lines replace its centred anchor,
        // pivot and position to put the button 30 in from the top left corner.
        var back = Top(content.CreateChild("CloseButton"), new Vector2(110, 110), 0, -30);
        back.SetAnchor(new Vector2(0, 1));
        back.Pivot = new Vector2(0, 1);
        back.AnchoredPosition = new Vector2(30, -30);
        var backBg = back.AddComponent<Image>();
        backBg.Texture = art.Circle;
        backBg.Color = Color.White.WithAlpha(0.12f);
        page.closeBtn = back.AddComponent<Button>();
        page.closeBtn.TargetGraphic = backBg;
        StoryScreen.Label(back, "Glyph", "‹", 80, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 10, 0, 0);

        page.storyTitleTxt = Plain(content, "Title", 56, Color.White, FontStyle.Bold, new Vector2(760, 110), -30);
        page.storyGistTxt = Plain(content, "Gist", 36, Color.White.WithAlpha(0.8f), FontStyle.Normal, new Vector2(960, 150), -150);
        // Plain switches wrapping off, so texts that may need several lines, this one and the
        // empty note, switch it back on.
        page.storyGistTxt.Wrapping = true;

        var tags = Top(content.CreateChild("Tags"), new Vector2(960, 70), 0, -310);
        page.tagsGo = tags;
        page.tagsContainerRt = tags;
        // Makes one tag under the given parent. The label must be in tagTxt before Setup receives
        // the text, and the left anchor means tags are placed by their distance from the
        // container's left edge.
        page.tagPrefab = (parent, text) =>
        {
            var node = parent.CreateChild("Tag");
            node.SetAnchor(new Vector2(0, 0.5f));
            node.Pivot = new Vector2(0, 0.5f);
            node.SizeDelta = new Vector2(100, 64);
            StoryScreen.Frame(node, art.Story, StoryScreen.Lilac.WithAlpha(0.25f));
            var label = StoryScreen.Label(node, "Label", "", 32, Color.White, TextAnchor.MiddleCenter);
            label.Wrapping = false;
            label.Node.Stretch();
            var tag = node.AddComponent<StoryTag>();
            tag.tagTxt = label;
            tag.Setup(text);
            return tag;
        };

        // The counters take slots 0 and 1 and end at 260 + 240 = 500. The write button is 400 wide
        // from the right of the 960 bar and starts at 560, so a third slot would run under it. The
        // comment counter's button and icon are dropped because only its number is updated.
        var bar = Top(content.CreateChild("Bar"), new Vector2(960, 110), 0, -410);
        (page.likeBtn, page.likeIcon, page.likeCountTxt) = Counter(bar, art, "LikeButton", "♥", 0);
        (_, _, page.commentCountTxt) = Counter(bar, art, "Comments", "✉", 1);
        var write = bar.CreateChild("CommentButton");
        write.SetAnchor(new Vector2(1, 0.5f));
        write.Pivot = new Vector2(1, 0.5f);
        write.SizeDelta = new Vector2(400, 100);
        var writeBg = StoryScreen.Frame(write, art.Story, StoryScreen.Rose);
        writeBg.RaycastTarget = true;
        page.commentBtn = write.AddComponent<Button>();
        page.commentBtn.TargetGraphic = writeBg;
        StoryScreen.Label(write, "Label", Translations.Get("WriteComment", "Write a comment"), 36, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();

        var view = Top(content.CreateChild("CommentList"), new Vector2(RowWidth, ListHeight), 0, -ListTop);
        view.AddComponent<Image>().Color = Color.White.WithAlpha(0.05f);
        view.AddComponent<RectMask>();
        // The scroll rect moves this node, not the view, so whatever must stay still belongs under
        // the view.
        var listContent = view.CreateChild("Content");
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = listContent;
        var list = view.AddComponent<RecyclingListView>();
        list.Spacing = 12;
        var scroller = view.AddComponent<CommentsScroller>();
        scroller.list = list;
        // The same width as the view, so rows fill it from side to side.
        scroller.rowWidth = RowWidth;
        scroller.rowPrefab = parent => CommentRow(parent, art);
        page._commentScroller = scroller;
        // A child of the view and not of the scrolled content, so it stays in place and is not
        // among the comment rows.
        var note = Plain(view, "NoComments", 38, Color.White.WithAlpha(0.7f), FontStyle.Normal, new Vector2(860, 200), -200);
        note.Content = Translations.Get("NoComments", "No comments yet. Be the first to write one!");
        note.Wrapping = true;
        page.noCommentsGo = note.Node;

        // Sits at 560 + 620 + 20 = 1200 below the top and ends at 1290.
        var seeAll = Top(content.CreateChild("SeeAllButton"), new Vector2(360, 90), 0, -ListTop - ListHeight - 20);
        var seeAllBg = StoryScreen.Frame(seeAll, art.Story, Color.White.WithAlpha(0.15f));
        seeAllBg.RaycastTarget = true;
        page.seeAllBtn = seeAll.AddComponent<Button>();
        page.seeAllBtn.TargetGraphic = seeAllBg;
        StoryScreen.Label(seeAll, "Label", Translations.Get("SeeAll", "See all"), 36, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();

        // Hangs from the bottom edge, unlike the blocks above, so the room between them varies
        // with the canvas height.
        var others = content.CreateChild("OtherStories");
        others.AnchorMin = Vector2.Zero;
        others.AnchorMax = new Vector2(1, 0);
        others.Pivot = new Vector2(0.5f, 0);
        others.SizeDelta = new Vector2(0, 640);
        page.otherStoriesGo = others;
        var othersTitle = Plain(others, "Title", 44, Color.White, FontStyle.Bold, new Vector2(960, 70), 0);
        othersTitle.Content = Translations.Get("YouMayLike", "You may also like");
        othersTitle.Alignment = TextAnchor.MiddleLeft;
        (page.otherStoriesContainerRt, page.otherStoryPrefab) = CommunityViews.StoryRow(others, art);

        // Comes after the content under the same root, so the box draws over the whole page.
        BuildCommentBox(page, root, art);
        return page;
    }

    /// <summary>
    /// Adds the write form as a dimmed layer with a card and leaves it hidden; popupGo is the node
    /// to switch on and off. Inside the card the input runs from 160 to 440 below the top and the
    /// send button starts at 480.
    /// </summary>
    private static void BuildCommentBox(LikesAndComments page, Node root, HomeArt art)
    {
        var box = root.CreateChild("CommentBox");
        box.Stretch();
        box.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var card = box.CreateChild("Card");
        card.SetSize(new Vector2(960, 640));
        StoryScreen.Frame(card, art.Story, StoryScreen.Paper).RaycastTarget = true;
        var title = StoryScreen.Label(card, "Title", Translations.Get("WriteComment", "Write a comment"), 52, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Top(title.Node, new Vector2(700, 120), 0, -20);
        page.closePopupBtn = CommunityViews.Cross(card, art.Story);
        var input = CommunityViews.TextBox(Top(card.CreateChild("Input"), new Vector2(840, 280), 0, -160), art.Story,
            Translations.Get("CommentHint", "What did you think of this story?"), MaxCommentChars, LineType.MultiLineNewline, 38);
        page.commentInput = input;
        page.addCommentBtn = CommunityViews.Wide(card, art.Story, "AddButton", Translations.Get("BtnSend", "Send"), StoryScreen.Rose, -480, 420);
        page.popupGo = box;
        box.SetActive(false);
    }

    /// <summary>The longest comment the server takes.</summary>
    public const int MaxCommentChars = 1000;

    /// <summary>
    /// Makes an empty row for the scroller. Only the name strip is placed here; the row and the
    /// comment text get no size, as their height depends on the comment. Padding, name height and
    /// text size come from StoryComment, so the look and the component use the same numbers.
    /// </summary>
    private static StoryComment CommentRow(Node parent, HomeArt art)
    {
        var row = parent.CreateChild("Comment");
        StoryScreen.Frame(row, art.Story, Color.White.WithAlpha(0.08f));
        var name = StoryScreen.Label(row, "Name", "", 40, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        name.Wrapping = false;
        name.Node.AnchorMin = new Vector2(0, 1);
        name.Node.AnchorMax = new Vector2(1, 1);
        name.Node.Pivot = new Vector2(0.5f, 1);
        // The anchors span the row, so the negative width is an inset: the name is the row's width
        // less one padding on each side.
        name.Node.SizeDelta = new Vector2(-2 * StoryComment.Padding, StoryComment.NameHeight);
        name.Node.AnchoredPosition = new Vector2(0, -StoryComment.Padding);
        var text = StoryScreen.Label(row, "Text", "", StoryComment.TextSize, Color.White.WithAlpha(0.85f), TextAnchor.UpperLeft);
        text.Wrapping = true;
        var comment = row.AddComponent<StoryComment>();
        comment.nameTxt = name;
        comment.commentTxt = text;
        return comment;
    }

    /// <summary>
    /// Makes a glyph with a number beside it. Slots are 260 apart for a width of 240, so slot 1
    /// starts at 260 and leaves a gap of 20.
    /// </summary>
    private static (Button, Text, Text) Counter(Node bar, HomeArt art, string name, string glyph, int slot)
    {
        var node = bar.CreateChild(name);
        node.SetAnchor(new Vector2(0, 0.5f));
        node.Pivot = new Vector2(0, 0.5f);
        node.SizeDelta = new Vector2(240, 100);
        node.AnchoredPosition = new Vector2(slot * 260, 0);
        var bg = StoryScreen.Frame(node, art.Story, Color.White.WithAlpha(0.1f));
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        var icon = StoryScreen.Label(node, "Icon", glyph, 56, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Out of 240, the icon keeps 10 to 90 and the count 100 to 230, so they cannot overlap.
        // The count doesn't wrap, so a long number stays on one line.
        icon.Node.Stretch(10, 0, 150, 0);
        var count = StoryScreen.Label(node, "Count", "", 44, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        count.Wrapping = false;
        count.Node.Stretch(100, 0, 10, 0);
        return (button, icon, count);
    }

    /// <summary>
    /// Makes an empty, centred text on a single line. Rich text is off, so markup in a story's
    /// title or summary shows as typed.
    /// </summary>
    private static Text Plain(Node parent, string name, float size, Color color, FontStyle style, Vector2 box, float y)
    {
        var text = StoryScreen.Label(parent, name, "", size, color, TextAnchor.MiddleCenter, style);
        text.RichText = false;
        text.Wrapping = false;
        Top(text.Node, box, 0, y);
        return text;
    }

    /// <summary>
    /// Hangs a node from the middle of its parent's top edge. The pivot is on the node's own top
    /// edge, so y is where it begins and a negative value moves it down.
    /// </summary>
    private static Node Top(Node node, Vector2 size, float x, float y)
    {
        node.SetAnchor(new Vector2(0.5f, 1));
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = size;
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }
}
