using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The introduction as start-up uses it: made over the loading screen when the document is asked for, shown when
/// start-up says so. <see cref="ShowAgain"/> plays it once more on demand (the settings screen's first-run entry).
/// </summary>
public sealed class GameOnboarding : IOnboarding
{
    private OnBoardingScreen? _screen;

    public void Load(Action<bool> onLoaded)
    {
        var scene = EngineRuntime.Current?.ActiveScene;
        if (scene is null)
        {
            onLoaded(false);
            return;
        }
        _screen = OnBoardingScreen.Build(scene);
        _screen.LoadData(ok => onLoaded(ok && _screen is { IsDestroyed: false, IsAllowed: true }));
    }

    public void Show(Action onClose)
    {
        if (_screen is { IsDestroyed: false } screen) screen.Show(onClose);
        else onClose();
    }

    /// <summary>
    /// Plays the introduction again over the current screen and removes it when it ends; <paramref name="onClose"/>
    /// runs then, or at once when the document cannot be had.
    /// </summary>
    public static void ShowAgain(Action? onClose = null)
    {
        var onboarding = new GameOnboarding();
        onboarding.Load(allowed =>
        {
            var screen = onboarding._screen;
            if (!allowed || screen is null)
            {
                screen?.Node.Destroy();
                onClose?.Invoke();
                return;
            }
            onboarding.Show(() =>
            {
                screen.Node.Destroy();
                onClose?.Invoke();
            });
        });
    }
}
