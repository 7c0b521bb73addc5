using System.Globalization;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The episode loading screen: the story's loading picture, a phase header and a bar that glides toward the
/// loader's progress at up to two full bars a second, so it moves smoothly even when assets finish in bursts.
/// </summary>
public sealed class EpisodeLoadingScreen : Component
{
    public Image bgImage = null!;
    public Image fillImg = null!;
    public Node fillRt = null!;
    public Node pointerRt = null!;
    public Node bgContainerRt = null!;
    public Text loadingHeaderTxt = null!;
    public Text loadingProgressTxt = null!;

    /// <summary>The bar's full length: 1024 until the screen is first shown, then the frame's width.</summary>
    public float width = 1024;

    private float _target;
    private float _progress;
    private ITexture? _ownBackground;

    /// <summary>The value the bar is heading for; above 1 is cut to 1.</summary>
    public float Progress
    {
        get => _target;
        set => _target = Math.Min(value, 1f);
    }

    /// <summary>The value drawn now.</summary>
    public float DrawnProgress => _progress;

    protected override void OnEnable()
    {
        if (bgContainerRt is not null && bgContainerRt.Width > 0) width = bgContainerRt.Width;
    }

    protected override void Update()
    {
        var dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        var step = 2f * dt;
        _progress = _progress < _target ? Math.Min(_target, _progress + step) : Math.Max(_target, _progress - step);
        Draw();
        loadingProgressTxt.Content = Math.Round(_target * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Draw()
    {
        var w = Math.Min(_progress, 1f) * width;
        fillRt.SizeDelta = new Vector2(w, fillRt.SizeDelta.Y);
        pointerRt.AnchoredPosition = new Vector2(w, pointerRt.AnchoredPosition.Y);
    }

    /// <summary>Sets both the target and the drawn value at once and clears the texts.</summary>
    public void JumpProgressTo(float progressAmount)
    {
        _target = Math.Min(progressAmount, 1f);
        _progress = _target;
        Draw();
        loadingProgressTxt.Content = "0.00%";
        loadingHeaderTxt.Content = "";
    }

    public void SetHeaderText(string txt) => loadingHeaderTxt.Content = txt;

    /// <summary>Shows the story's loading picture; a picture this screen decoded itself is released when replaced.</summary>
    public void SetBackgroundImage(ITexture? texture) => SetBackground(texture, owned: false);

    internal void SetBackground(ITexture? texture, bool owned)
    {
        if (_ownBackground is not null && _ownBackground != texture) _ownBackground.Dispose();
        _ownBackground = owned ? texture : null;
        bgImage.Texture = texture;
        bgImage.PreserveAspect = true;
        bgImage.Color = texture is null ? new Color(0.12f, 0.09f, 0.18f) : Color.White;
    }

    public void Show() => Node.SetActive(true);
    public void Hide() => Node.SetActive(false);
    public bool IsShown => Node.ActiveInHierarchy;

    protected override void OnDestroy()
    {
        _ownBackground?.Dispose();
        _ownBackground = null;
    }

    /// <summary>Builds the screen over the whole canvas: picture, bar frame with fill and marker, header and percentage.</summary>
    public static EpisodeLoadingScreen Build(Node parent)
    {
        var root = parent.CreateChild("EpisodeLoading");
        root.Stretch();
        root.AddComponent<Image>().Color = new Color(0.08f, 0.06f, 0.12f);
        var bg = root.CreateChild("Background");
        bg.Stretch();
        var screen = root.AddComponent<EpisodeLoadingScreen>();
        screen.bgImage = bg.AddComponent<Image>();

        var frame = root.CreateChild("BarFrame");
        frame.SetAnchor(new Vector2(0.5f, 0f));
        frame.SizeDelta = new Vector2(800, 28);
        frame.AnchoredPosition = new Vector2(0, 260);
        frame.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        screen.bgContainerRt = frame;

        var fill = frame.CreateChild("Fill");
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = new Vector2(0, 0);
        screen.fillImg = fill.AddComponent<Image>();
        screen.fillImg.Color = StoryScreen.Rose;
        screen.fillRt = fill;

        var pointer = frame.CreateChild("Pointer");
        pointer.SetAnchor(new Vector2(0, 0.5f));
        pointer.SizeDelta = new Vector2(44, 44);
        pointer.AddComponent<Image>().Color = Color.White;
        screen.pointerRt = pointer;

        screen.loadingHeaderTxt = StoryScreen.Label(root, "Header", "", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place(screen.loadingHeaderTxt.Node, 340);
        screen.loadingProgressTxt = StoryScreen.Label(root, "Percent", "0.00%", 36, Color.White, TextAnchor.MiddleCenter);
        Place(screen.loadingProgressTxt.Node, 190);
        screen.width = frame.SizeDelta.X;
        root.SetActive(false);
        return screen;
    }

    private static void Place(Node node, float y)
    {
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.SizeDelta = new Vector2(900, 70);
        node.AnchoredPosition = new Vector2(0, y);
    }
}
