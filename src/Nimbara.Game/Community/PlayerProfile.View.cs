/*
 * Builds the profile page under the home page and computes the positions that depend on the
 * cover's height. Build creates the nodes, fills the component's fields, parks the page below the
 * screen and runs LayOut once; SetCover runs LayOut again after changing the cover's height.
 * Everything under the cover hangs from one node, _below, so a new height moves a single node and
 * resizes the scroll content. Vertical offsets inside that node count down from the cover's lower
 * edge.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the profile page: the cover across the top with the round picture on its lower edge, the name, the
// identifier and the summary, the edit button, three counters, and the row of stories.
public sealed partial class PlayerProfile
{
    public const string NodeName = "PlayerProfile";
    private const float DefaultCoverHeight = 460, PhotoSize = 300, Width = 1080;

    /// <summary>
    /// Parent of everything under the cover; its top edge is kept on the cover's lower edge.
    /// </summary>
    private Node _below = null!;

    // Painted covers: a gradient of two of these colours per cover number.
    private static readonly Color[] CoverColors =
    [
        new(0.55f, 0.32f, 0.78f), new(0.90f, 0.29f, 0.53f), new(0.22f, 0.52f, 0.80f), new(0.95f, 0.62f, 0.25f), new(0.20f, 0.66f, 0.55f),
    ];

    /// <summary>
    /// Gives one flat colour. Numbers start at 1 and wrap round the five colours, so 1 and 6 give
    /// the first and 5 the last. Zero would index -1 and throw; SetCover returns before that.
    /// </summary>
    private static Color CoverColor(int coverNum) => CoverColors[(coverNum - 1) % CoverColors.Length];

    public static PlayerProfile Build(HomePage home)
    {
        var art = home.art;
        var page = home.Node.CreateChild(NodeName);
        // The insets leave the home page's footer and top bar uncovered.
        page.Stretch(0, HomeScreen.FooterHeight, 0, HomeScreen.TopBarHeight);
        var footer = home.Node.Children.FirstOrDefault(c => c.Name == "Footer");
        // Takes the footer's place among the children, so the footer comes after the page and
        // stays in front while it slides. Without a footer the page stays last.
        if (footer is not null) page.SetSiblingIndex(footer.SiblingIndex);
        // Must come before AddComponent, since Awake uses editInfoBtn, which is set much later.
        page.SetActive(false);
        page.AddComponent<Image>().Color = HomeScreen.Backdrop;
        var profile = page.AddComponent<PlayerProfile>();
        profile._home = home;
        profile.contentsRt = page;

        var view = page.CreateChild("Scroll");
        view.Stretch();
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = view.CreateChild("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The height is only a start value; LayOut replaces it at the end of Build.
        content.SizeDelta = new Vector2(0, 1800);
        scroll.Content = content;
        profile.contentScrollRt = scroll;

        var cover = Top(content.CreateChild("Cover"), new Vector2(Width, DefaultCoverHeight), 0);
        profile.coverImg = cover.AddComponent<Image>();
        profile.coverImg.Color = new Color(0.36f, 0.24f, 0.52f);

        var below = Top(content.CreateChild("Details"), new Vector2(Width, 1300), -DefaultCoverHeight);
        profile._below = below;
        // The ring is 316 high and starts 158 above the cover's lower edge, so the edge runs
        // through its middle. The photo inside is 300, which leaves a rim of 8.
        var ring = Top(below.CreateChild("PhotoRing"), new Vector2(PhotoSize + 16, PhotoSize + 16), PhotoSize / 2 + 8);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Texture = art.Circle;
        ringImage.Color = StoryScreen.Paper;
        var photo = ring.CreateChild("Photo");
        photo.SizeDelta = new Vector2(PhotoSize, PhotoSize);
        profile.dpImg = photo.AddComponent<Image>();
        profile.dpImg.Texture = art.Circle;
        profile.dpImg.Color = StoryScreen.Lilac;
        photo.AddComponent<RectMask>();
        StoryScreen.Label(photo, "Glyph", "☺", 150, StoryScreen.Ink.WithAlpha(0.35f), TextAnchor.MiddleCenter).Node.Stretch();

        // Offsets from here on start at -150, the photo's lower edge. The name runs from -180 to
        // -270, the identifier from -275 to -325 and the summary from -340 to -490, so a taller
        // line means moving all that follows.
        profile.nameTxt = Line(below, "Name", 60, Color.White, FontStyle.Bold, -PhotoSize / 2 - 30, 90);
        profile.idTxt = Line(below, "Uid", 34, StoryScreen.Lilac, FontStyle.Normal, -PhotoSize / 2 - 125, 50);
        profile.summaryTxt = Line(below, "Summary", 38, Color.White.WithAlpha(0.85f), FontStyle.Normal, -PhotoSize / 2 - 190, 150);
        // Line turns wrapping off; only the summary may run over several lines.
        profile.summaryTxt.Wrapping = true;

        var edit = Top(below.CreateChild("EditButton"), new Vector2(420, 100), -PhotoSize / 2 - 360);
        var editBg = StoryScreen.Frame(edit, art.Story, StoryScreen.Rose);
        editBg.RaycastTarget = true;
        profile.editInfoBtn = edit.AddComponent<Button>();
        profile.editInfoBtn.TargetGraphic = editBg;
        StoryScreen.Label(edit, "Label", Translations.Get("EditProfile", "Edit profile"), 40, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();

        var counters = Top(below.CreateChild("Counters"), new Vector2(960, 190), -PhotoSize / 2 - 500);
        profile.storiesCountTxt = Counter(counters, art, "Stories", Translations.Get("Txt.Stories", "Stories"), 0);
        profile.gemsCountTxt = Counter(counters, art, "Gems", Translations.Get("Txt.Gems", "Gems"), 1);
        profile.keysCountTxt = Counter(counters, art, "Keys", Translations.Get("Txt.Keys", "Keys"), 2);

        var stories = Top(below.CreateChild("Stories"), new Vector2(Width, HomeScreen.RowHeight), -PhotoSize / 2 - 730);
        profile.achievementsPanelGO = stories;
        var title = StoryScreen.Label(stories, "Title", Translations.Get("StoryListmystories", "My Stories"), 48, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.RichText = false;
        title.Node.SetAnchor(new Vector2(0, 1));
        title.Node.Pivot = new Vector2(0, 1);
        title.Node.SizeDelta = new Vector2(900, 80);
        title.Node.AnchoredPosition = new Vector2(HomeScreen.SideMargin, 0);
        (profile.achievementsContainerRt, profile.achievementPrefab) = CommunityViews.StoryRow(stories, art);

        // Far below the screen, because Show slides only from where the page stands up to 0. After
        // the first Hide it rests at -height instead.
        page.AnchoredPosition = new Vector2(0, -4000);
        // Needs the cover, _below and the scroll content in place, so it comes last.
        profile.LayOut();
        return profile;
    }

    /// <summary>Everything below the cover follows the cover's height; the summary takes the lines it needs.</summary>
    private void LayOut()
    {
        var coverHeight = coverImg.Node.SizeDelta.Y;
        _below.AnchoredPosition = _below.AnchoredPosition with { Y = -coverHeight };
        // The 730 must match the offset of the story row in Build, or the scroll ends too early or
        // too late. With the default cover the sum is 460 + 150 + 730 + 60 = 1400 plus the row's
        // height, the 60 being space under the row.
        contentScrollRt.Content!.SizeDelta = contentScrollRt.Content.SizeDelta with { Y = coverHeight + PhotoSize / 2 + 730 + HomeScreen.RowHeight + 60 };
    }

    private static Text Line(Node parent, string name, float size, Color color, FontStyle style, float y, float lineHeight)
    {
        var text = StoryScreen.Label(parent, name, "", size, color, TextAnchor.UpperCenter, style);
        // The name and the summary are the player's own text, so markup typed into them shows as
        // plain characters.
        text.RichText = false;
        text.Wrapping = false;
        Top(text.Node, new Vector2(940, lineHeight), y);
        return text;
    }

    private static Text Counter(Node parent, HomeArt art, string name, string caption, int slot)
    {
        var box = parent.CreateChild(name);
        // Centres the box in its third of the parent: slots 0, 1 and 2 land at 1/6, 1/2 and 5/6.
        // In the 960 wide row that is 160, 480 and 800, which leaves 20 between boxes of 300.
        box.SetAnchor(new Vector2((slot + 0.5f) / 3f, 0.5f));
        box.SizeDelta = new Vector2(300, 190);
        StoryScreen.Frame(box, art.Story, Color.White.WithAlpha(0.1f));
        var count = StoryScreen.Label(box, "Count", "0", 64, StoryScreen.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Insets run left, bottom, right, top. In a box of 190 the count takes 70 to 180 from the
        // bottom and the caption 10 to 70, so they meet without overlapping.
        count.Node.Stretch(0, 70, 0, 10);
        count.Wrapping = false;
        var label = StoryScreen.Label(box, "Label", caption, 34, Color.White, TextAnchor.MiddleCenter);
        label.Node.Stretch(0, 10, 0, 120);
        label.Wrapping = false;
        return count;
    }

    private static Node Top(Node node, Vector2 size, float y) => CommunityViews.Top(node, size, y);
}
