/*
 * Builds the settings screen's node tree in code and fills the control fields that the rest of the
 * class animates and listens to. Get reuses a screen where it can and otherwise calls Build, which
 * leaves the tree inactive until Open activates it. Captions go through one helper that remembers
 * their keys, so a language change can rewrite them in place. The flag beside the language name is
 * replaced instead: ShowFlag destroys the old node and paints another.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the settings screen: a panel over a dimmed screen with two switches, the language picker with its
// flag, the tester's switch, the outside pages and a close cross. Flags are painted stripes.
public sealed partial class Settings
{
    /// <summary>
    /// Build names the root with this and Get searches by it, so both must use the same constant.
    /// </summary>
    public const string NodeName = "SettingsScreen";

    /// <summary>
    /// Filled by Caption while the screen is built and reread by RefreshTexts; a label made without
    /// Caption keeps its first wording.
    /// </summary>
    private readonly List<(Text Text, string Key, string English)> _texts = [];
    /// <summary>
    /// Set in Build before anything can call ShowFlag, which needs an existing flag to take the
    /// parent and position from.
    /// </summary>
    private Node _captionFlag = null!;

    /// <summary>The screen on the persistent layer, made the first time it is asked for.</summary>
    public static Settings Get()
    {
        // An instance left from another runtime is passed over, since its nodes belong to that
        // runtime's tree.
        if (Instance is { IsDestroyed: false } live && live.Runtime == EngineRuntime.Current) return live;
        var layer = PersistentCanvas.Instance.Node;
        // Instance is set only in Awake, so a screen built but not yet opened is found here by
        // name instead of being built twice.
        foreach (var child in layer.Children)
            if (child.Name == NodeName && child.GetComponent<Settings>() is { IsDestroyed: false } found) return found;
        return Build(layer);
    }

    /// <summary>Opens the screen (made on first use); <paramref name="onClose"/> once it closes.</summary>
    public static void Show(Action? onClose = null) => Get().Open(onClose);

    /// <summary>
    /// Creates everything under an inactive root and returns with it still inactive. Every control
    /// field that Awake and Start use must be assigned before the first Open.
    /// </summary>
    public static Settings Build(Node layer)
    {
        var art = StoryArt.Make(layer.Scene?.Runtime.Platform?.Pictures);
        var root = layer.CreateChild(NodeName);
        root.Stretch();
        // Must come before AddComponent: Awake adds listeners to toggles and buttons that are
        // still null at that point.
        root.SetActive(false);
        var s = root.AddComponent<Settings>();
        var site = BackendSettings.Current.SiteRoot;
        s.FacebookUrl = site + "/pages/community.html";
        s.YoutubeUrl = site + "/pages/videos.html";
        s.PrivacyUrl = site + "/pages/privacy.html";
        s.TermsUrl = site + "/pages/terms.html";
        s.SupportUrl = site + "/pages/support.html";

        // Created before the panel, so it lies behind it. It is outside the panel's CanvasGroup,
        // so the opening and closing fades leave it alone.
        var dim = root.CreateChild("Dim");
        dim.Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var panel = root.CreateChild("Panel");
        // Height and resting position come from the fields Open and Close animate with, so the
        // built layout matches where the opening slide ends.
        panel.SetSize(new Vector2(920, s.originalHeight));
        panel.AnchoredPosition = new Vector2(0, s.originalYPos);
        s.contentsRt = panel;
        s.settingPanel = panel;
        s.contentCg = panel.AddComponent<CanvasGroup>();
        Frame(panel, art, StoryScreen.Paper).RaycastTarget = true;

        s.Caption(panel, "Title", "Txt.Settings", "Settings", 64, StoryScreen.Ink, FontStyle.Bold, new Vector2(0, -60), new Vector2(700, 100), TextAnchor.MiddleCenter);
        s.CloseButton = Round(panel, art, "CloseButton", "×", Vector2.One, new Vector2(-30, -30));

        // y runs down from the panel's top edge: sounds at -200, reminders -330, language caption
        // -480, its selector -570, tester row -740, page buttons from -910.
        var y = -200f;
        s.SoundToggle = s.SwitchRow(panel, art, "Sound", "SettingsSoundsOff", "Sounds off", y);
        s.NotificationToggle = s.SwitchRow(panel, art, "Notifications", "SettingsRemindersOff", "Reminders off", y -= 130);

        y -= 150;
        s.LanguageText = s.Caption(panel, "LanguageCaption", "Txt.Language", "Language", 44, StoryScreen.Ink, FontStyle.Bold, new Vector2(0, y), new Vector2(800, 70), TextAnchor.MiddleLeft);
        var selector = panel.CreateChild("LanguageSelector");
        TopCentre(selector, new Vector2(820, 110), new Vector2(0, y - 90));
        s.LanguageSelectorGo = selector;
        s.LanguagePreviousButton = Round(selector, art, "PreviousButton", "‹", new Vector2(0, 0.5f), Vector2.Zero);
        s.LanguageNextButton = Round(selector, art, "NextButton", "›", new Vector2(1, 0.5f), Vector2.Zero);
        var drop = selector.CreateChild("LanguageDropdown");
        drop.SetSize(new Vector2(560, 100));
        Frame(drop, art, StoryScreen.Lilac).RaycastTarget = true;
        s.languageDropdown = drop.AddComponent<Dropdown>();
        s.languageDropdown.ItemTextColor = StoryScreen.Ink;
        // The index is a position in languageText, because Start fills the options from that same
        // list.
        s.languageDropdown.ItemDecorator = (item, index) => Flag(item, index, new Vector2(20, 0));
        // A stored language that is not in the list gets index 0, so the English flag.
        s._captionFlag = Flag(drop, IndexOf(PlayerData.Language), new Vector2(24, 0));
        var caption = StoryScreen.Label(drop, "Caption", "", 42, StoryScreen.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        caption.RichText = false;
        // The 120 inset clears the flag, which starts at 24 and is 84 wide, ending at 108.
        caption.Node.Stretch(120, 0, 20, 0);
        s.languageDropdown.CaptionText = caption;

        y -= 260;
        // The row has its own holder so Start can hide it whole for non-testers. The buttons below
        // have fixed positions and do not move up.
        var tester = panel.CreateChild("AlphaTest");
        TopCentre(tester, new Vector2(820, 110), new Vector2(0, y));
        s.alphaTestGO = tester;
        s.alphaTestTgl = s.SwitchRow(tester, art, "Alpha", "SettingsTestEditions", "Test editions", 0);

        y -= 170;
        var pages = new (string Name, string Key, string English, Action Open)[]
        {
            ("PrivacyButton", "SettingsPrivacy", "Privacy Policy", s.OpenPrivacyUrl),
            ("TermsButton", "SettingsTerms", "Terms of Use", s.OpenTermsUrl),
            ("FacebookButton", "SettingsCommunity", "Community", s.OpenFacebookUrl),
            ("YoutubeButton", "SettingsVideos", "Videos", s.OpenYoutubeUrl),
            ("SupportButton", "Txt.Support", "Support", s.OpenSupportUrl),
            ("IntroductionButton", "SettingsIntroduction", "Introduction", s.ShowIntroduction),
        };
        // Two columns, filled row by row: i = 3 gives column 1, row 1, so x = 205 and y = -910 -
        // 120 = -1030. At 390 wide, the columns stand 20 apart.
        for (var i = 0; i < pages.Length; i++)
        {
            var (name, key, english, open) = pages[i];
            var column = i % 2;
            var node = panel.CreateChild(name);
            TopCentre(node, new Vector2(390, 100), new Vector2(column == 0 ? -205 : 205, y - i / 2 * 120));
            var bg = Frame(node, art, name == "SupportButton" ? StoryScreen.Rose : StoryScreen.Ink);
            bg.RaycastTarget = true;
            var button = node.AddComponent<Button>();
            button.TargetGraphic = bg;
            // The handlers read their address fields when pressed, not now.
            button.OnClick.AddListener(open);
            s.Caption(node, "Label", key, english, 32, Color.White, FontStyle.Bold, Vector2.Zero, new Vector2(370, 100), TextAnchor.MiddleCenter);
        }
        return s;
    }

    /// <summary>
    /// Both looks of the switch are built at once: a grey track with a left knob, and over it a
    /// rose track with a right knob that serves as the checkmark. No code slides a knob.
    /// </summary>
    private Toggle SwitchRow(Node parent, StoryArt art, string name, string key, string english, float y)
    {
        var row = parent.CreateChild(name + "Row");
        TopCentre(row, new Vector2(820, 110), new Vector2(0, y));
        var label = Caption(row, "Label", key, english, 44, StoryScreen.Ink, FontStyle.Normal, Vector2.Zero, new Vector2(600, 110), TextAnchor.MiddleLeft).Node;
        // Caption has just placed the label at the top centre; this and the pivot move it to the
        // row's left edge.
        label.SetAnchor(new Vector2(0, 1));
        label.Pivot = new Vector2(0, 1);
        var track = row.CreateChild(name + "Toggle");
        track.SetAnchor(new Vector2(1, 0.5f));
        track.Pivot = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(170, 84);
        var bg = Frame(track, art, new Color(0.78f, 0.76f, 0.82f));
        bg.RaycastTarget = true;
        Knob(track, art, 0);
        var on = track.CreateChild("Checkmark");
        on.Stretch();
        Frame(on, art, StoryScreen.Rose);
        Knob(on, art, 1);
        var toggle = track.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>
    /// side is 0 for left or 1 for right and serves as both anchor and pivot. The inset of 7 equals
    /// the gap above and below: (84 - 70) / 2.
    /// </summary>
    private static void Knob(Node track, StoryArt art, float side)
    {
        var knob = track.CreateChild("Knob");
        knob.SetAnchor(new Vector2(side, 0.5f));
        knob.Pivot = new Vector2(side, 0.5f);
        knob.SizeDelta = new Vector2(70, 70);
        knob.AnchoredPosition = new Vector2(side == 0 ? 7 : -7, 0);
        var image = knob.AddComponent<Image>();
        image.Texture = art.Circle;
        image.Color = Color.White;
        // Leaves the press to the track beneath, which is the toggle's target.
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Places the label at its parent's top centre and records it with its key and English text for
    /// RefreshTexts.
    /// </summary>
    private Text Caption(Node parent, string name, string key, string english, float size, Color color, FontStyle style, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var text = StoryScreen.Label(parent, name, Translations.Get(key, english), size, color, alignment, style);
        text.RichText = false;
        text.Wrapping = false;
        TopCentre(text.Node, box, position);
        _texts.Add((text, key, english));
        return text;
    }

    /// <summary>
    /// OnLanguageSelected calls this after storing the new language, so the lookups give the new
    /// wording.
    /// </summary>
    partial void RefreshTexts()
    {
        foreach (var (text, key, english) in _texts) if (!text.IsDestroyed) text.Content = Translations.Get(key, english);
    }

    partial void ShowFlag(int index)
    {
        // Parent and position are read before Destroy, while the old flag is still in the tree.
        var parent = _captionFlag.Parent!;
        var position = _captionFlag.AnchoredPosition;
        _captionFlag.Destroy();
        _captionFlag = Flag(parent, index, position);
    }

    // Three stripes per language, across or down; a language without a flag shows none.
    private static readonly Dictionary<string, (bool Down, Color[] Stripes)> Flags = new()
    {
        ["English"] = (false, [new(0.0f, 0.14f, 0.49f), new(1, 1, 1), new(0.78f, 0.06f, 0.18f)]),
        ["Russian"] = (false, [new(1, 1, 1), new(0.0f, 0.22f, 0.65f), new(0.84f, 0.17f, 0.12f)]),
        ["German"] = (false, [new(0.05f, 0.05f, 0.05f), new(0.87f, 0.0f, 0.0f), new(1f, 0.81f, 0.0f)]),
        ["Portuguese"] = (true, [new(0.0f, 0.4f, 0.0f), new(1f, 0.0f, 0.0f), new(1f, 0.0f, 0.0f)]),
        ["Spanish"] = (false, [new(0.67f, 0.08f, 0.11f), new(0.98f, 0.75f, 0.0f), new(0.67f, 0.08f, 0.11f)]),
        ["French"] = (true, [new(0.0f, 0.14f, 0.58f), new(1, 1, 1), new(0.93f, 0.16f, 0.22f)]),
    };

    private static Node Flag(Node parent, int index, Vector2 position)
    {
        var flag = parent.CreateChild("Flag");
        flag.SetAnchor(new Vector2(0, 0.5f));
        flag.Pivot = new Vector2(0, 0.5f);
        flag.SizeDelta = new Vector2(84, 56);
        flag.AnchoredPosition = position;
        // An unknown index or language still returns an empty node, so the next ShowFlag has
        // something to replace.
        if (index < 0 || index >= languageText.Count || !Flags.TryGetValue(languageText[index], out var f)) return flag;
        for (var i = 0; i < 3; i++)
        {
            var stripe = flag.CreateChild("Stripe" + i);
            // Anchors cut the flag into thirds. Across, i = 0 spans heights 2/3 to 1, so the first
            // colour is on top; down, it spans widths 0 to 1/3, at the left. Two equal
            // neighbouring colours read as one double stripe.
            stripe.AnchorMin = f.Down ? new Vector2(i / 3f, 0) : new Vector2(0, 1 - (i + 1) / 3f);
            stripe.AnchorMax = f.Down ? new Vector2((i + 1) / 3f, 1) : new Vector2(1, 1 - i / 3f);
            stripe.SizeDelta = Vector2.Zero;
            var image = stripe.AddComponent<Image>();
            image.Color = f.Stripes[i];
            image.RaycastTarget = false;
        }
        return flag;
    }

    private static Image Frame(Node node, StoryArt art, Color color) => StoryScreen.Frame(node, art, color);

    /// <summary>
    /// One point is both anchor and pivot, so the button sits inside that corner or edge: (1, 1)
    /// with offset (-30, -30) is 30 in from the top right.
    /// </summary>
    private static Button Round(Node parent, StoryArt art, string name, string glyph, Vector2 anchor, Vector2 position)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(anchor);
        node.Pivot = anchor;
        node.SizeDelta = new Vector2(96, 96);
        node.AnchoredPosition = position;
        var bg = node.AddComponent<Image>();
        bg.Texture = art.Circle;
        bg.Color = StoryScreen.Ink;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Glyph", glyph, 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch(0, 6, 0, 0);
        return button;
    }

    /// <summary>
    /// Hangs a node from the middle of its parent's top edge; a y of -200 puts its top 200 below
    /// that edge.
    /// </summary>
    private static void TopCentre(Node node, Vector2 size, Vector2 position)
    {
        node.SetAnchor(new Vector2(0.5f, 1));
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = size;
        node.AnchoredPosition = position;
    }
}
