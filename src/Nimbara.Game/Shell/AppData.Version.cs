using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

// The published version against the running one: at start (the update panel) and on returning to the game.
public sealed partial class AppData
{
    public const string NewVersionTitle = "New Version";
    public const string NewVersionText = "New version is available.\nPlease update to continue.";

    /// <summary>The least time between two checks on returning to the game (seconds of real time).</summary>
    public const double ReturnCheckSeconds = 60;

    private enum VersionGate { Waiting, Go, Stop }

    private bool _returnCheckRunning;
    private bool _newVersionShown;
    private double _lastReturnCheck = double.NegativeInfinity;

    /// <summary>The newest published version; null when it could not be had or read.</summary>
    private static void RequestPublishedVersion(Action<DottedVersion?> onDone)
    {
        if (APIManager.Instance is not { IsDestroyed: false } api)
        {
            onDone(null);
            return;
        }
        api.GetRequest(api.Settings.SiteRoot + ApiRoutes.VersionPath, text => onDone(DottedVersion.FromDocument(text, "android")), _ => onDone(null));
    }

    private static DottedVersion? RunningVersion =>
        DottedVersion.TryParse(GameServices.Services.Device.AppVersion, out var v) ? v : null;

    private void CheckVersionAtStart(Action<VersionGate> onDone) => RequestPublishedVersion(published =>
    {
        if (published is not { } server)
        {
            EngineLog.Info("Cannot get server version");
            onDone(VersionGate.Go);
            return;
        }
        if (RunningVersion is not { } running)
        {
            EngineLog.Info("Cannot get app version");
            onDone(VersionGate.Go);
            return;
        }
        if (server <= running)
        {
            onDone(VersionGate.Go);
            return;
        }
        // The player must update: the sequence goes no further.
        StoppedAt = "update";
        if (Loading is { } loading) loading.ShowUpdatePopup();
        else ShowNewVersionPopup();
        onDone(VersionGate.Stop);
    });

    /// <summary>
    /// The host calls this when the game gains or loses focus. After start-up, gaining it asks for the published
    /// version, at most once a minute, and offers the update while the running version is older; the offer is
    /// never shown twice at once.
    /// </summary>
    public void OnApplicationFocus(bool focus)
    {
        if (!focus || !isInitializationDone || _returnCheckRunning || _newVersionShown || Runtime is not { } runtime) return;
        var now = runtime.Clock.RealTime;
        if (now - _lastReturnCheck < ReturnCheckSeconds) return;
        _lastReturnCheck = now;
        _returnCheckRunning = true;
        RequestPublishedVersion(published =>
        {
            _returnCheckRunning = false;
            if (published is not { } server || IsDestroyed) return;
            EngineLog.Info("Server Version: " + server);
            if (RunningVersion is { } running && running < server && !_newVersionShown) ShowNewVersionPopup();
        });
    }

    private void ShowNewVersionPopup()
    {
        _newVersionShown = true;
        var done = false;
        void Update()
        {
            if (done) return;
            done = true;
            _newVersionShown = false;
            UpdateVersionAction();
        }
        GenericPopup.Show(NewVersionTitle, NewVersionText, "Update Now", Update, OnClose: Update);
    }
}
