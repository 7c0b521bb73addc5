/*
 * Runs one advertisement from its creation to its removal, as a root node of the persistent scene.
 * HouseAdsService calls the static Show, which hands over the service, unit, kind and story and
 * then builds the node tree. From then on Update compares the service's clock with the moment of
 * showing, and sets the countdown text and buttons from the time left. Taps end in Close or
 * OpenStory, and each step is reported through the service's Raise, where Hidden also frees the
 * service's slot for the next advertisement.
 */
using System.Globalization;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Desktop.Platform.Ads;

/// <summary>
/// One advertisement on screen: a story of the library with its cover, over everything. A rewarded one counts down
/// and pays at its end, and may be closed before (paying nothing); an interstitial offers Skip after a few seconds.
/// </summary>
public sealed class HouseAdScreen : Component
{
    /// <summary>Over every screen and the spinner, under the message boxes.</summary>
    public const int LayerSortOrder = 950;

    private HouseAdsService _service = null!;
    private string _unitId = "";
    private AdKind _kind;
    private PromotedStory? _story;
    /// <summary>
    /// The service's real time, in seconds, when the screen was made; both countdowns are measured
    /// from it.
    /// </summary>
    private double _shownAt;
    /// <summary>
    /// One-way flags: the first lets RewardReceived go out once, the second lets Hidden go out once
    /// and stops Update.
    /// </summary>
    private bool _rewarded, _closed;
    /// <summary>
    /// Owned by this screen once loaded, and disposed in OnDestroy.
    /// </summary>
    private ITexture? _cover;

    public Text CountdownText { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button StoryButton { get; private set; } = null!;
    public Image Cover { get; private set; } = null!;
    public AdKind Kind => _kind;
    public string? StoryId => _story?.Id;

    internal static HouseAdScreen Show(EngineRuntime runtime, HouseAdsService service, string unitId, AdKind kind, PromotedStory? story)
    {
        var root = runtime.PersistentScene.CreateRoot("Advertisement");
        root.SortOrder = LayerSortOrder;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.Stretch();
        var screen = root.AddComponent<HouseAdScreen>();
        // These fields must be filled before Build, which reads the kind and story and, through
        // CanOpen, the service.
        screen._service = service;
        screen._unitId = unitId;
        screen._kind = kind;
        screen._story = story;
        screen._shownAt = service.Now;
        screen.Build();
        return screen;
    }

    private double Elapsed => _service.Now - _shownAt;

    /// <summary>
    /// Asked afresh at each use, because the service's answer can change while the advertisement is
    /// up.
    /// </summary>
    private bool CanOpen => _story is not null && _service.OpenStory is not null && _service.CanOpenStory();

    protected override void Update()
    {
        if (_closed) return;
        var s = _service.Settings;
        if (_kind == AdKind.Rewarded)
        {
            // With RewardedSeconds at 15 and 4.2 s elapsed, 10.8 are left and the text reads
            // "Reward in 11 s".
            var left = s.RewardedSeconds - Elapsed;
            if (left > 0)
            {
                CountdownText.Content = "Reward in " + Seconds(left);
                return;
            }
            if (!_rewarded)
            {
                // Set before the event, which goes out last, so subscribers find the screen
                // already in its finished state.
                _rewarded = true;
                CountdownText.Content = "Reward earned!";
                SetLabel(CloseButton, "Close");
                StoryButton.Node.SetActive(CanOpen);
                _service.Raise(AdEventKind.RewardReceived, _unitId);
            }
            return;
        }
        // An interstitial's Skip button appears in the first frame where the time left is zero or
        // less, and the countdown text empties with it.
        var skip = s.SkipAfterSeconds - Elapsed;
        CloseButton.Node.SetActive(skip <= 0);
        CountdownText.Content = skip > 0 ? "Skip in " + Seconds(skip) : "";
    }

    /// <summary>
    /// Rounds up, so 0.2 s left still shows as "1 s" and a running countdown does not read "0 s".
    /// </summary>
    private static string Seconds(double left) => Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>Closes the advertisement: a rewarded one closed before its end has paid nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set first, so a subscriber that calls Close again during Hidden gets no second event.
        // The service clears OnScreen before it tells subscribers, so one of them may show the
        // next advertisement at once.
        _closed = true;
        Node.Destroy();
        _service.Raise(AdEventKind.Hidden, _unitId);
    }

    /// <summary>A tap on the story: counted, and the story's info sheet opens once the advertisement has gone.</summary>
    public void OpenStory()
    {
        if (_closed || !CanOpen || _story is null) return;
        // The order is Clicked, then Hidden from Close, then the handler with the story's id.
        _service.Raise(AdEventKind.Clicked, _unitId);
        var id = _story.Id;
        Close();
        _service.OpenStory?.Invoke(id);
    }

    protected override void OnDestroy()
    {
        _cover?.Dispose();
        _cover = null;
    }

    private void Build()
    {
        var bg = Node.AddComponent<Image>();
        bg.Color = new Color(0.06f, 0.05f, 0.1f);
        bg.RaycastTarget = true;

        Label(Node, "AdLabel", "Advertisement", 34, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(40, -40), new Vector2(500, 70));
        CountdownText = Label(Node, "Countdown", "", 40, StoryScreen.Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(900, 80));

        var coverNode = Node.CreateChild("Cover");
        coverNode.SetAnchor(new Vector2(0.5f, 0.5f));
        coverNode.SizeDelta = new Vector2(760, 1000);
        coverNode.AnchoredPosition = new Vector2(0, 220);
        Cover = coverNode.AddComponent<Image>();
        Cover.Color = StoryScreen.Lilac;
        Cover.PreserveAspect = true;
        Cover.RaycastTarget = true;
        var tapCover = coverNode.AddComponent<Button>();
        tapCover.OnClick.AddListener(OpenStory);
        if (_story is not null && !string.IsNullOrEmpty(_story.CoverPath))
        {
            Utils.GetTextureAtAsync(_story.CoverPath, qualityAdjust: true, texture =>
            {
                // The cover can arrive after the screen is gone. OnDestroy can no longer release
                // it then, so it is disposed here.
                if (IsDestroyed) { texture?.Dispose(); return; }
                _cover = texture;
                // Without a picture the lilac panel stays as the cover.
                if (texture is null) return;
                Cover.Texture = texture;
                // White replaces the lilac tint, so the picture shows in its own colours.
                Cover.Color = Color.White;
            });
        }
        Label(Node, "StoryName", _story?.Name ?? "Stories of Nimbara", 60, Color.White, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(960, 90));
        Label(Node, "Tagline", _story?.Tagline ?? "", 36, StoryScreen.Lilac, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0, -460), new Vector2(960, 110));

        StoryButton = ButtonAt("ReadButton", "Read it now", StoryScreen.Rose, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(560, 120));
        StoryButton.OnClick.AddListener(OpenStory);
        // A rewarded advertisement leads to the story only once watched, so a tap cannot cut the reward short by mistake.
        StoryButton.Node.SetActive(_kind == AdKind.Interstitial && CanOpen);
        CloseButton = ButtonAt("CloseButton", _kind == AdKind.Rewarded ? "Close (no reward)" : "Skip", StoryScreen.Ink, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(380, 96));
        CloseButton.Node.Pivot = new Vector2(1, 1);
        CloseButton.OnClick.AddListener(Close);
        // An interstitial starts without its button, and Update brings it in; a rewarded one can
        // be closed from the start.
        CloseButton.Node.SetActive(_kind == AdKind.Rewarded);
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the position is the gap between the same point of parent
    /// and box: anchor (0, 1) with (40, -40) puts the box's top left corner 40 right of and 40
    /// below the parent's.
    /// </summary>
    private static Text Label(Node parent, string name, string content, float size, Color color, TextAnchor align, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(anchor);
        node.Pivot = anchor;
        node.SizeDelta = box;
        node.AnchoredPosition = pos;
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    private Button ButtonAt(string name, string label, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var node = Node.CreateChild(name);
        node.SetAnchor(anchor);
        node.Pivot = new Vector2(anchor.X, anchor.Y);
        node.SizeDelta = size;
        node.AnchoredPosition = pos;
        var bg = node.AddComponent<Image>();
        bg.Color = color;
        bg.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        var text = Label(node, "Label", label, 38, Color.White, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        text.Style = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// Finds the text by the child name "Label" that ButtonAt gives it; renaming it there would
    /// leave the caption silently unchanged.
    /// </summary>
    private static void SetLabel(Button button, string label)
    {
        if (button.Node.Find("Label")?.GetComponent<Text>() is { } text) text.Content = label;
    }
}
