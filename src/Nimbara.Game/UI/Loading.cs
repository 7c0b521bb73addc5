using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The loading screen that start-up drives: the game's emblem and name, a progress bar that glides towards the value
/// start-up sets (so it moves smoothly between the steps), the version, a footer note, a busy ring, and the panel
/// that asks the player to update.
/// </summary>
public sealed class Loading : Component, ILoadingScreen
{
    /// <summary>The bar travels at least this share of its length a second towards its value.</summary>
    public const float GlidePerSecond = 0.6f;

#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>The bar's value, 0 to 100.</summary>
    public float progressBar;
    public Text versionTxt = null!;
    public Node updatePanel = null!;
    public Node spinnerRt = null!;
    public Node logoGo = null!, progressGo = null!, versionGo = null!, footerDisclaimerGo = null!;
    public Node fillRt = null!;
    public float barWidth = 800;
#pragma warning restore IDE1006

    public static Loading? Instance { get; private set; }

    private float _drawn;
    private Tween? _spin;

    /// <summary>The share of the bar drawn now (it follows <see cref="progressBar"/>).</summary>
    public float DrawnProgress => _drawn;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        _spin?.Kill();
        if (Instance == this) Instance = null;
    }

    public float Progress
    {
        get => progressBar / 100f;
        set => progressBar = Math.Clamp(value, 0f, 1f) * 100f;
    }

    public string Version { set => versionTxt.Content = value; }

    public void ShowUpdatePopup() => updatePanel.SetActive(true);

    public void UpdateTexts()
    {
        foreach (var text in Node.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            try { text.ForceUpdate(); }
            catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Debug($"A loading text was not updated: {e.Message}"); }
        }
    }

#pragma warning disable IDE1006
    public void CompnentsVisibility(bool logo, bool progress, bool version, bool disclaimer, bool spinner)
#pragma warning restore IDE1006
    {
        logoGo.SetActive(logo);
        progressGo.SetActive(progress);
        versionGo.SetActive(version);
        footerDisclaimerGo.SetActive(disclaimer);
        spinnerRt.SetActive(spinner);
        if (!spinner) return;
        _spin?.Kill();
        spinnerRt.Rotation = 0;
        _spin = TweenRotation.To(spinnerRt, -360f, 1f).SetEase(Ease.Linear).SetLoops(-1).SetRealTime();
    }

    protected override void Update()
    {
        var target = progressBar / 100f;
        if (_drawn == target) return;
        var dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        // Most of the way in a few frames, and never slower than the glide, so a jump reads as movement, not a snap.
        var step = MathF.Max(GlidePerSecond * dt, MathF.Abs(target - _drawn) * MathF.Min(1f, dt * 4f));
        _drawn = _drawn < target ? MathF.Min(target, _drawn + step) : MathF.Max(target, _drawn - step);
        fillRt.SizeDelta = new Vector2(_drawn * barWidth, fillRt.SizeDelta.Y);
    }
}
