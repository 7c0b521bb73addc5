using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The decorative particle layers of the whole game, kept across screens: petals falling over the home page and
/// stars twinkling in the dressing room. The layer's picture is shown exactly while one of them is on. Both let every
/// tap through.
/// </summary>
public sealed partial class EffectsController : GenericSingletonClass<EffectsController>
{
    /// <summary>Draw order of the layer: over the screens, under the message boxes.</summary>
    public const int LayerSortOrder = 50;
    private const int PetalCount = 14;
    private const int StarCount = 26;

#pragma warning disable IDE1006 // the game's documented member names
    public Node _petalsGo = null!;
    public Node _starsGo = null!;
    /// <summary>The picture the particle layers are drawn into.</summary>
    public Node _rendererImgGo = null!;
#pragma warning restore IDE1006

    private readonly Random _random = new(7);
    private readonly List<Petal> _petals = [];
    private readonly List<(Image Image, float Phase, float Speed)> _stars = [];
    private ITexture? _petalPicture, _starPicture;
    private float _time;

    private sealed class Petal
    {
        public Node Node = null!;
        public float Fall, Sway, Phase, Spin;
    }

    public bool PetalsShown => _petalsGo.ActiveSelf;
    public bool StarsShown => _starsGo.ActiveSelf;
    public bool RendererShown => _rendererImgGo.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        Node.SortOrder = LayerSortOrder;
        Node.Pivot = new Vector2(0.5f, 0.5f);
        Node.Stretch();
        MakePictures();
        _rendererImgGo = Node.CreateChild("ParticlesPicture");
        _rendererImgGo.Stretch();
        _petalsGo = _rendererImgGo.CreateChild("Petals");
        _petalsGo.Stretch();
        _starsGo = _rendererImgGo.CreateChild("Stars");
        _starsGo.Stretch();
        for (var i = 0; i < PetalCount; i++) _petals.Add(MakePetal(i));
        for (var i = 0; i < StarCount; i++) _stars.Add(MakeStar(i));
        _petalsGo.SetActive(false);
        _starsGo.SetActive(false);
        RefreshCamera();
    }

    /// <summary>Shows or hides the falling petals.</summary>
    public void TogglePetals(bool isVisible)
    {
        _petalsGo.SetActive(isVisible);
        RefreshCamera();
    }

    /// <summary>Shows or hides the stars.</summary>
    public void ToggleStars(bool isVisible)
    {
        _starsGo.SetActive(isVisible);
        RefreshCamera();
    }

    // The sheets and cards of a page are drawn on the page's own canvas, under this layer: while one is open the petals
    // stop and step out of the way rather than fall over its texts and buttons.
    private readonly HashSet<object> _petalCovers = [];

    /// <summary>Whether an open sheet keeps the petals away just now.</summary>
    public bool PetalsCovered => _petalCovers.Count > 0;

    /// <summary>A sheet opening (<paramref name="covered"/> true) or closing over the petals; does nothing without the layer.</summary>
    public static void CoverPetals(object by, bool covered)
    {
        if (!HasInstance) return;
        var layer = Instance;
        if (covered) layer._petalCovers.Add(by);
        else layer._petalCovers.Remove(by);
        layer.RefreshCamera();
    }

    private void RefreshCamera() => _rendererImgGo.SetActive((_petalsGo.ActiveSelf && !PetalsCovered) || _starsGo.ActiveSelf);

    protected override void Update()
    {
        var dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        if (dt <= 0 || !_rendererImgGo.ActiveSelf) return;
        _time += dt;
        var size = Runtime!.CanvasSize;
        if (_petalsGo.ActiveSelf && !PetalsCovered)
        {
            foreach (var p in _petals)
            {
                var pos = p.Node.AnchoredPosition;
                pos.Y -= p.Fall * dt;
                pos.X += MathF.Sin(_time * 1.3f + p.Phase) * p.Sway * dt;
                if (pos.Y < -60) pos = new Vector2(Next(0, size.X), size.Y + 60);
                p.Node.AnchoredPosition = pos;
                p.Node.Rotation += p.Spin * dt;
            }
        }
        if (_starsGo.ActiveSelf)
        {
            foreach (var (image, phase, speed) in _stars)
                image.Color = Color.White.WithAlpha(0.25f + 0.75f * (0.5f + 0.5f * MathF.Sin(_time * speed + phase)));
        }
    }

    private Petal MakePetal(int i)
    {
        var node = _petalsGo.CreateChild("Petal" + i);
        node.SetAnchor(Vector2.Zero);
        var scale = Next(0.6f, 1.2f);
        node.SizeDelta = new Vector2(46, 30) * scale;
        node.AnchoredPosition = new Vector2(Next(0, 1080), Next(0, 1980));
        node.Rotation = Next(0, 360);
        var image = node.AddComponent<Image>();
        image.Texture = _petalPicture;
        image.Color = _petalPicture is null ? new Color(1f, 0.7f, 0.82f, 0.7f) : Color.White.WithAlpha(0.85f);
        image.RaycastTarget = false;
        return new Petal { Node = node, Fall = Next(60, 140), Sway = Next(20, 60), Phase = Next(0, 6.3f), Spin = Next(-60, 60) };
    }

    private (Image, float, float) MakeStar(int i)
    {
        var node = _starsGo.CreateChild("Star" + i);
        node.SetAnchor(Vector2.Zero);
        var s = Next(14, 34);
        node.SizeDelta = new Vector2(s, s);
        node.AnchoredPosition = new Vector2(Next(20, 1060), Next(300, 1880));
        var image = node.AddComponent<Image>();
        image.Texture = _starPicture;
        image.Color = _starPicture is null ? new Color(1f, 0.9f, 0.5f, 0.8f) : Color.White;
        image.RaycastTarget = false;
        return (image, Next(0, 6.3f), Next(1.5f, 4f));
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private void MakePictures()
    {
        var pictures = Runtime?.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null);
        if (pictures is null) return;
        try
        {
            _petalPicture = pictures.CreateTexture(UiArt.Petal(), "effects-petal");
            _starPicture = pictures.CreateTexture(UiArt.Star(), "effects-star");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Debug($"Particle pictures not made: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        _petalPicture?.Dispose();
        _starPicture?.Dispose();
        base.OnDestroy();
    }
}
