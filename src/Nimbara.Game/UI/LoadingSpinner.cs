using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The one busy indicator of the game, shown while a part waits for the backend. Made on first use and kept across
/// screens; it turns a full circle every 1.5 seconds until hidden, and hiding lets the turn under way finish first.
/// </summary>
public sealed class LoadingSpinner : Component
{
    public const float TurnSeconds = 1.5f;
    /// <summary>Draw order: over the screens and their panels, under the message boxes.</summary>
    public const int LayerSortOrder = 900;

    private static LoadingSpinner? _instance;
    private Node _ring = null!;
    private Tween? _turn;
    private bool _hiding;

    /// <summary>The ring that turns (tests read its rotation).</summary>
    public Node Ring => _ring;
    public bool IsShown => Node.ActiveSelf;

    /// <summary>The spinner of the running engine, made on first use.</summary>
    public static LoadingSpinner Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("The spinner needs a running engine.");
            if (_instance is { IsDestroyed: false } live && live.Runtime == runtime) return live;
            return _instance = Build(runtime);
        }
    }

    /// <summary>Starts the spinner from an upright ring.</summary>
    public static void Show() => Instance.Begin();

    /// <summary>Lets the turn under way finish, then hides the spinner.</summary>
    public static void Hide()
    {
        if (_instance is { IsDestroyed: false } live && live.Runtime == EngineRuntime.Current) live.End();
    }

    private void Begin()
    {
        _hiding = false;
        _turn?.Kill();
        Node.SetActive(true);
        _ring.Rotation = 0;
        _turn = TweenRotation.To(_ring, -360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1).SetRealTime()
            .OnStepComplete(() =>
            {
                if (!_hiding) return;
                _turn?.Kill();
                _ring.Rotation = 0;
                Node.SetActive(false);
            });
    }

    private void End()
    {
        if (!Node.ActiveSelf) return;
        if (_turn is not { IsActive: true }) { Node.SetActive(false); return; }
        _hiding = true;
    }

    protected override void OnDestroy()
    {
        _turn?.Kill();
        if (_instance == this) _instance = null;
    }

    private static LoadingSpinner Build(EngineRuntime runtime)
    {
        var layer = runtime.PersistentScene.CreateCanvas("LoadingSpinner", LayerSortOrder);
        var spinner = layer.AddComponent<LoadingSpinner>();
        var plate = layer.CreateChild("Plate");
        plate.SizeDelta = new Vector2(200, 200);
        var art = HomeArt.Make(runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null));
        var plateImage = HomeScreen.Rounded(plate, art, StoryScreen.Night);
        plateImage.RaycastTarget = false;
        spinner._ring = plate.CreateChild("Ring");
        spinner._ring.SizeDelta = new Vector2(140, 140);
        var ring = spinner._ring.AddComponent<Image>();
        ring.Texture = MakeRing(runtime);
        ring.Color = ring.Texture is null ? StoryScreen.Rose : Color.White;
        ring.RaycastTarget = false;
        layer.SetActive(false);
        return spinner;
    }

    /// <summary>The ring's picture; null (a plain square turns) without a picture service.</summary>
    internal static Engine.Platform.ITexture? MakeRing(EngineRuntime runtime)
    {
        var pictures = runtime.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null);
        try { return pictures?.CreateTexture(UiArt.Ring(), "busy-ring"); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { return null; }
    }
}
