/*
 * Builds the loading screen's node tree in code and returns its Loading component ready for use.
 * Build puts a backdrop and a glow on a new canvas, then hangs the logo, progress bar, ring,
 * version, footer and update panel under one root, storing in Loading the nodes it works with
 * later. Localized makes the labels that can be translated, and Place sizes and positions nodes.
 * Nothing is kept here between calls: afterwards Loading itself moves the bar, turns the ring and
 * opens the update panel.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>Builds the loading screen over the whole canvas, in the game's night-and-rose look.</summary>
public static class LoadingScreen
{
    /// <summary>
    /// Loading declares its node and text fields non-null but leaves them unset, so each one has to
    /// be assigned here before its methods run.
    /// </summary>
    public static Loading Build(Scene scene)
    {
        // The scene's own platform is asked for pictures first, and GameServices only once it is
        // ready. With neither, the art is made from null, which is why missing textures get a
        // fallback colour below.
        var art = HomeArt.Make(scene.Runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null));
        var canvas = scene.CreateCanvas("LoadingCanvas");
        canvas.AddComponent<Image>().Color = HomeScreen.Backdrop;
        var glow = canvas.CreateChild("Glow");
        glow.SizeDelta = new Vector2(1400, 1400);
        glow.AnchoredPosition = new Vector2(0, 260);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Texture = art.Glow;
        // An Image without a texture is a plain square, so a missing glow is made fully
        // transparent instead of showing as a 1400-unit rose block.
        glowImage.Color = StoryScreen.Rose.WithAlpha(art.Glow is null ? 0f : 0.35f);
        glowImage.RaycastTarget = false;

        var root = canvas.CreateChild("Loading");
        root.Stretch();
        // The root stays off until line-up and wiring are done, so no half-built screen is on
        // display.
        root.SetActive(false);
        var loading = root.AddComponent<Loading>();

        var logo = root.CreateChild("Logo");
        logo.SizeDelta = new Vector2(1000, 700);
        logo.AnchoredPosition = new Vector2(0, 260);
        var emblem = logo.CreateChild("Emblem");
        emblem.SizeDelta = new Vector2(300, 300);
        emblem.AnchoredPosition = new Vector2(0, 170);
        var disc = emblem.AddComponent<Image>();
        disc.Texture = art.Circle;
        disc.Color = StoryScreen.Night.WithAlpha(1f);
        var gem = emblem.CreateChild("Gem");
        gem.SizeDelta = new Vector2(190, 190);
        var gemImage = gem.AddComponent<Image>();
        gemImage.Texture = art.Gem;
        // White leaves the gem picture's own colours unchanged; without a picture the square is
        // tinted rose.
        gemImage.Color = art.Gem is null ? StoryScreen.Rose : Color.White;
        var name = HomeScreen.Label(logo, "Name", "Nimbara", 140, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(name.Node, new Vector2(0, -70), new Vector2(1000, 180));
        var tagline = Localized(logo, "Tagline", "LoadingTagline", "Stories you dress, choose and live", 42, StoryScreen.Lilac);
        Place(tagline.Node, new Vector2(0, -190), new Vector2(1000, 70));
        loading.logoGo = logo;

        var progress = root.CreateChild("Progress");
        progress.SetAnchor(new Vector2(0.5f, 0));
        // The bar, caption and track all take their width from loading.barWidth, which
        // Loading.Update also multiplies by, so a full fill ends exactly at the track's edge.
        progress.SizeDelta = new Vector2(loading.barWidth, 160);
        progress.AnchoredPosition = new Vector2(0, 420);
        var caption = Localized(progress, "Caption", "LoadingLibrary", "Opening the library…", 38, Color.White);
        Place(caption.Node, new Vector2(0, 50), new Vector2(loading.barWidth, 60));
        var track = progress.CreateChild("Track");
        track.SizeDelta = new Vector2(loading.barWidth, 30);
        track.AnchoredPosition = new Vector2(0, -20);
        track.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.18f);
        var fill = track.CreateChild("Fill");
        // Anchors on the track's left edge give the fill the track's full height, and the left
        // pivot makes it grow rightwards. Only SizeDelta.X then matters: at half progress Update
        // sets 0.5 * 800 = 400.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = StoryScreen.Rose;
        loading.fillRt = fill;
        loading.progressGo = progress;

        var spinner = root.CreateChild("Spinner");
        spinner.SetAnchor(new Vector2(0.5f, 0));
        spinner.SizeDelta = new Vector2(110, 110);
        spinner.AnchoredPosition = new Vector2(0, 600);
        var ring = spinner.AddComponent<Image>();
        // MakeRing returns null when no picture can be made; a rose square turns in its place.
        ring.Texture = LoadingSpinner.MakeRing(scene.Runtime);
        ring.Color = ring.Texture is null ? StoryScreen.Rose : Color.White;
        loading.spinnerRt = spinner;

        var version = root.CreateChild("Version");
        version.SetAnchor(new Vector2(1, 0));
        // Pivot and anchor share the bottom right corner, so the offset (-40, 40) is a plain
        // 40-unit margin.
        version.Pivot = new Vector2(1, 0);
        version.SizeDelta = new Vector2(400, 60);
        version.AnchoredPosition = new Vector2(-40, 40);
        loading.versionTxt = HomeScreen.Label(version, "Text", "", 30, StoryScreen.Lilac, TextAnchor.MiddleRight);
        loading.versionTxt.Node.Stretch();
        loading.versionGo = version;

        var footer = root.CreateChild("FooterDisclaimer");
        footer.SetAnchor(new Vector2(0.5f, 0));
        // With the pivot on the bottom edge, the footer spans 120 to 200 units above the canvas
        // bottom.
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SizeDelta = new Vector2(900, 80);
        footer.AnchoredPosition = new Vector2(0, 120);
        Localized(footer, "Text", "LoadingFooter", "All stories and characters are fictional.", 30, StoryScreen.Lilac.WithAlpha(0.8f)).Node.Stretch();
        loading.footerDisclaimerGo = footer;

        // Added last, the update panel is drawn over its siblings and dims them.
        loading.updatePanel = BuildUpdatePanel(root, art);
        root.SetActive(true);
        // Needs the node fields set above. The ring starts hidden and its tween unstarted; a later
        // call with spinner true starts it.
        loading.CompnentsVisibility(true, true, true, true, false);
        return loading;
    }

    /// <summary>
    /// Returns the panel switched off; Loading.ShowUpdatePopup switches it on. The box has an
    /// update button but no close button.
    /// </summary>
    private static Node BuildUpdatePanel(Node root, HomeArt art)
    {
        var panel = root.CreateChild("UpdatePanel");
        panel.Stretch();
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var box = panel.CreateChild("Box");
        box.SizeDelta = new Vector2(860, 620);
        HomeScreen.Rounded(box, art, StoryScreen.Paper);
        var title = Localized(box, "Title", "UpdateTitle", "A new version is here", 58, StoryScreen.Ink, FontStyle.Bold);
        Place(title.Node, new Vector2(0, 190), new Vector2(760, 100));
        var text = Localized(box, "Text", "UpdateText", "Please update the game to keep reading.", 40, StoryScreen.Ink);
        text.Wrapping = true;
        Place(text.Node, new Vector2(0, 30), new Vector2(740, 180));
        var button = box.CreateChild("UpdateButton");
        button.SizeDelta = new Vector2(440, 120);
        button.AnchoredPosition = new Vector2(0, -190);
        var bg = HomeScreen.Rounded(button, art, StoryScreen.Rose);
        var b = button.AddComponent<Button>();
        b.TargetGraphic = bg;
        // AppData.Instance is read at the click, so building the screen does not need or create
        // it.
        b.OnClick.AddListener(() => AppData.Instance.UpdateVersionAction());
        Localized(button, "Label", "UpdateButton", "Update Now", 44, Color.White, FontStyle.Bold).Node.Stretch();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The English text is both the label's first content and the default stored beside the key.
    /// The LocalizedText added here is what Loading.UpdateTexts looks for, hidden panels included.
    /// </summary>
    private static Text Localized(Node parent, string name, string key, string english, float size, Color color, FontStyle style = FontStyle.Normal)
    {
        var text = HomeScreen.Label(parent, name, english, size, color, TextAnchor.MiddleCenter, style);
        var localized = text.Node.AddComponent<LocalizedText>();
        localized.key = key;
        localized.defaultTxt = english;
        return text;
    }

    /// <summary>
    /// Leaves anchors and pivot alone, so the position counts from whatever anchor the node already
    /// has.
    /// </summary>
    private static void Place(Node node, Vector2 position, Vector2 size)
    {
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }
}
