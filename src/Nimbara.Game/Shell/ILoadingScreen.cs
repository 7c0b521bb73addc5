namespace Nimbara;

/// <summary>
/// The loading screen as start-up drives it: the progress bar, the version caption, the update panel and which of
/// its parts are shown. Start-up finds it among the components of the running scenes; without one it runs unseen.
/// </summary>
public interface ILoadingScreen
{
    /// <summary>0 to 1.</summary>
    float Progress { get; set; }

    /// <summary>The version caption.</summary>
    string Version { set; }

    /// <summary>The panel that asks the player to update, offering the store page (<see cref="AppData.UpdateVersionAction"/>).</summary>
    void ShowUpdatePopup();

    /// <summary>Shows every translated text on the screen again (after a translations document was applied).</summary>
    void UpdateTexts();

    void CompnentsVisibility(bool logo, bool progress, bool version, bool disclaimer, bool spinner);
}
