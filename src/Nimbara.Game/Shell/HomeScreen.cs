/*
 * Builds the node tree of the home scene in code and hands its parts to a HomePage component,
 * which the page then works with. RegisterScene ties Build to the scene name, so each entry gets a
 * new page and a fresh set of services. Build makes the canvas and an inactive page node, fills it
 * from back to front (scrolling page, top bar, footer), adds the story info and preview, and only
 * then activates the page. The slider built here starts without stories: its texts, pictures and
 * dots are filled by SliderMain later. The small helpers at the end keep labels, frames and
 * buttons alike.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// Builds the "home" scene for the 1080 × 1920 portrait canvas: the scrolling page with the slider and the rows, the
/// top bar with the gem balance, and the footer with its tabs, the Rewards button and its tooltip.
/// </summary>
public static partial class HomeScreen
{
    public const string SceneName = ShellScenes.Home;
    public const float SideMargin = 40;
    /// <summary>
    /// This height and FooterHeight are also the insets of the scroll view, so changing either
    /// moves the edge of the scrolling area with it: on a 1920-high canvas the view keeps 1920 -
    /// 140 - 190 = 1590.
    /// </summary>
    public const float TopBarHeight = 140;
    public const float FooterHeight = 190;
    /// <summary>
    /// Used for both the slider's place in the column and the pictures inside it; the two must
    /// agree, or the pictures would not fill the slider at rest.
    /// </summary>
    public const float SliderHeight = 860;
    public const float RowHeight = 700;
    public const float IconWidth = 300;
    public const float CoverHeight = 400;

    public static readonly Color Backdrop = new(0.10f, 0.07f, 0.16f);

    /// <summary>Registers the scene; each entry builds the page on the services <paramref name="services"/> makes (by default the application state's).</summary>
    public static void RegisterScene(EngineRuntime runtime, Func<HomeServices>? services = null) =>
        runtime.RegisterScene(SceneName, scene => Build(scene, services?.Invoke() ?? new HomeServices()));

    public static HomePage Build(Scene scene, HomeServices services)
    {
        // The scene's own platform comes first, then the game services, which are asked only once
        // they are ready. With neither, the art is made from null, and drawing code must cope with
        // missing textures, as the slider's shade does.
        var art = HomeArt.Make(scene.Runtime.Platform?.Pictures ?? (Platform.GameServices.IsReady ? Platform.GameServices.Services.Pictures : null));
        var canvas = scene.CreateCanvas("HomeCanvas");
        canvas.AddComponent<Image>().Color = Backdrop;

        // The page is made inactive while it is wired, so the page's start runs with every part in place.
        var pageNode = canvas.CreateChild("HomePage");
        pageNode.Stretch();
        pageNode.SetActive(false);
        var page = pageNode.AddComponent<HomePage>();
        page.services = services;
        page.art = art;
        // Invariant culture keeps these ten strings, "1" to "10", the same whatever the device's
        // language.
        page.numbers = [.. Enumerable.Range(1, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

        BuildPage(pageNode, page, art);
        BuildTopBar(pageNode, page, art);
        BuildFooter(pageNode, page, art);
        page.SetSelected(HomePage.SELECTED_FOOTER.HOME);
        BuildStoryInfo(canvas, page, art);
        BuildStoryPreview(canvas, page, art);
        pageNode.SetActive(true);
        return page;
    }

    private static void BuildPage(Node parent, HomePage page, HomeArt art)
    {
        var view = parent.CreateChild("Scroll");
        view.Stretch(0, FooterHeight, 0, TopBarHeight);
        // Draws nothing, but gives the view a surface the pointer can hit, so a drag that starts
        // between the rows still scrolls.
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var content = view.CreateChild("Content");
        // Anchored and pivoted at the top edge, the content grows downwards as children are added.
        // Its width follows the view (a size delta of 0), and its height comes from the fitter
        // below.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        column.Padding = new RectOffset(0, 0, 0, 60);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        page.scroll = scroll;
        page.content = content;

        // As the first child of the column, the slider stands above whatever is added to the
        // content later, and scrolls away with it.
        page.slider = BuildSlider(content, page, art);
    }

    private static SliderMain BuildSlider(Node content, HomePage page, HomeArt art)
    {
        var node = content.CreateChild("Slider");
        node.SizeDelta = new Vector2(1080, SliderHeight);
        var slider = node.AddComponent<SliderMain>();
        slider.art = art;

        // The pictures stand on the slider's lower edge, so pulling the page down stretches them upwards.
        var pictures = node.CreateChild("Pictures");
        pictures.AnchorMin = Vector2.Zero;
        pictures.AnchorMax = new Vector2(1, 0);
        pictures.Pivot = new Vector2(0.5f, 0);
        pictures.SizeDelta = new Vector2(0, SliderHeight);
        // Slides wait and leave a full width to the side, so without this mask they would show
        // outside the slider.
        pictures.AddComponent<RectMask>();
        page.sliderStretchRt = pictures;
        // Two views are needed because a move animates the outgoing and the incoming picture
        // together. The index wraps: going back from view 0 gives (0 - 1 + 2) % 2 = 1.
        slider.viewImage = [View(pictures, "View0"), View(pictures, "View1")];

        // Created after the pictures, so it darkens them, and before the texts, so it leaves those
        // bright. The slider reorders its views only within their own parent, so a moving picture
        // never covers the shade.
        var shade = node.CreateChild("Shade");
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = new Vector2(1, 0);
        shade.Pivot = new Vector2(0.5f, 0);
        shade.SizeDelta = new Vector2(0, 520);
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Texture = art.Shade;
        // With a texture, white leaves its colours as they are; without one, a flat black at 45%
        // keeps the white text readable.
        shadeImage.Color = art.Shade is null ? new Color(0, 0, 0, 0.45f) : Color.White;
        shadeImage.RaycastTarget = false;

        slider.titleTxt = Label(node, "Title", "", 60, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        PlaceBottomLeft(slider.titleTxt.Node, new Vector2(SideMargin, 190), new Vector2(700, 80));
        // A long title stays on one line instead of wrapping out of its 80-high box towards the
        // description.
        slider.titleTxt.Wrapping = false;
        slider.descriptionTxt = Label(node, "Description", "", 32, StoryScreen.Lilac, TextAnchor.UpperLeft);
        PlaceBottomLeft(slider.descriptionTxt.Node, new Vector2(SideMargin, 70), new Vector2(680, 110));

        slider.playBtn = LocalPill(node, art, "PlayButton", "HomeSlidePlayBtn", "Play", StoryScreen.Rose, slider.Play);
        slider.continueBtn = LocalPill(node, art, "ContinueButton", "BtnContinue", "Continue", StoryScreen.Rose, slider.Play);
        // Both buttons share one spot, because the slider shows just one of them per slide:
        // Continue when the story has saved progress, Play otherwise.
        foreach (var button in new[] { slider.playBtn, slider.continueBtn })
        {
            button.SetAnchor(new Vector2(1, 0));
            button.Pivot = new Vector2(1, 0);
            button.AnchoredPosition = new Vector2(-SideMargin, 100);
        }
        // May be set after the buttons are wired, since Play reads it at the moment of the tap and
        // passes the front slide's id.
        slider.OnPlay = page.PlaySliderStory;

        Arrow(node, art, "LeftButton", "‹", 0, slider.MoveBack);
        Arrow(node, art, "RightButton", "›", 1, slider.MoveNext);

        // Left empty here; the slider's Setup adds one 22-wide dot per story, up to MaxDots. The
        // fitter sizes the strip around its middle, so it stays centred: three dots take 3 × 22 +
        // 2 × 14 = 94.
        var dots = node.CreateChild("Dots");
        dots.SetAnchor(new Vector2(0.5f, 0));
        dots.Pivot = new Vector2(0.5f, 0);
        dots.AnchoredPosition = new Vector2(0, 30);
        dots.SizeDelta = new Vector2(0, 22);
        dots.AddComponent<HorizontalLayoutGroup>().Spacing = 14;
        dots.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        slider.dotContainer = dots;
        return slider;
    }

    private static RawImage View(Node parent, string name)
    {
        var node = parent.CreateChild(name);
        node.Stretch();
        var image = node.AddComponent<RawImage>();
        // The same colour the slider gives a view whose picture is missing, so nothing flashes
        // before the first slide is set up.
        image.Color = new Color(0.2f, 0.15f, 0.28f);
        return image;
    }

    /// <summary>
    /// The side is 0 for left and 1 for right, and serves as both anchor and pivot, so the button's
    /// outer edge sits 20 inside the matching edge of the slider.
    /// </summary>
    private static void Arrow(Node parent, HomeArt art, string name, string glyph, int side, Action onClick)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(side, 0.55f));
        node.Pivot = new Vector2(side, 0.5f);
        node.SizeDelta = new Vector2(84, 84);
        node.AnchoredPosition = new Vector2(side == 0 ? 20 : -20, 0);
        var bg = node.AddComponent<Image>();
        bg.Texture = art.Circle;
        bg.Color = StoryScreen.Night.WithAlpha(0.55f);
        node.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(node, "Glyph", glyph, 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 8, 0, 0);
    }

    private static void BuildTopBar(Node parent, HomePage page, HomeArt art)
    {
        var bar = parent.CreateChild("TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, TopBarHeight);
        bar.AddComponent<Image>().Color = Backdrop;

        var title = Label(bar, "GameTitle", "Nimbara", 64, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.Node.Stretch(SideMargin, 0, 400, 0);
        title.Wrapping = false;

        var buttons = bar.CreateChild("TopButtons");
        buttons.Stretch();
        page.topButtonsRt = buttons;
        // The balance buttons open the currency screen on their page.
        foreach (var (type, slot) in new[] { (APIData.ShopType.GEMS, 0), (APIData.ShopType.KEYS, 1) })
        {
            var button = ShopButtons.Build(buttons, type, new Vector2(196, 84)).Node;
            button.SetAnchor(new Vector2(1, 0.5f));
            button.Pivot = new Vector2(1, 0.5f);
            // The slot step of 212 is the button width of 196 plus a gap of 16. Slot 0 ends 24
            // from the right edge (-40 + 16) and slot 1 ends 236 from it.
            button.AnchoredPosition = new Vector2(-SideMargin + 16 - slot * 212, 0);
        }
    }

    // ---- Small parts ----------------------------------------------------------------------------------

    /// <summary>A plain text: texts on the home page come from the server, so no tag in them is read as markup.</summary>
    internal static Text Label(Node parent, string name, string content, float size, Color color, TextAnchor alignment,
        FontStyle style = FontStyle.Normal)
    {
        var text = StoryScreen.Label(parent, name, content, size, color, alignment, style);
        // Set on the text itself, so it also holds for content assigned later, such as the slide
        // titles.
        text.RichText = false;
        return text;
    }

    /// <summary>The story screen's rounded frame; unlike there, it catches taps (home frames are mostly buttons).</summary>
    internal static Image Rounded(Node node, HomeArt art, Color color)
    {
        var image = StoryScreen.Frame(node, art.Story, color);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// Gives the button its size, frame and label only; the caller places the returned node.
    /// </summary>
    private static Node Pill(Node parent, HomeArt art, string name, string label, Color color, Action onClick)
    {
        var node = parent.CreateChild(name);
        node.SizeDelta = new Vector2(280, 100);
        var bg = Rounded(node, art, color);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(onClick);
        Label(node, "Label", label, 42, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return node;
    }

    /// <summary>
    /// Anchor and pivot are both the lower left corner, so the position is the distance between the
    /// two corners. The slider's title at (40, 190) with size (700, 80) covers 40 to 740 across and
    /// 190 to 270 up, just above the description, which ends at 180.
    /// </summary>
    private static void PlaceBottomLeft(Node node, Vector2 position, Vector2 size)
    {
        node.SetAnchor(Vector2.Zero);
        node.Pivot = Vector2.Zero;
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }
}
