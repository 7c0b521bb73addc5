namespace Nimbara;

/// <summary>
/// The first-run mini-story as start-up uses it: its document is loaded, and when it is allowed it is shown until
/// the player closes it. The game's is <see cref="GameOnboarding"/>; <see cref="Absent"/> (hosts without one) says it
/// did not load, and start-up takes the default story instead.
/// </summary>
public interface IOnboarding
{
    /// <summary>Loads the onboarding document; <paramref name="onLoaded"/> gets whether it loaded and may be shown.</summary>
    void Load(Action<bool> onLoaded);

    /// <summary>Shows the onboarding; <paramref name="onClose"/> runs once when the player leaves it.</summary>
    void Show(Action onClose);

    public static readonly IOnboarding Absent = new NoOnboarding();

    private sealed class NoOnboarding : IOnboarding
    {
        public void Load(Action<bool> onLoaded) => onLoaded(false);
        public void Show(Action onClose) => onClose();
    }
}
