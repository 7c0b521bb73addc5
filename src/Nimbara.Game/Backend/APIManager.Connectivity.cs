using System.Collections;
using Nimbara.Engine;

namespace Nimbara;

// The connectivity checker: probes every 10 seconds, and after five failures in a row shows the blocking popup.
public sealed partial class APIManager
{
    public const float ProbeInterval = 10f;

    private Routine? _pingRoutine;

    /// <summary>Consecutive failed probes of the running checker.</summary>
    public int ProbeFailures { get; private set; }

    /// <summary>(Re)starts the connectivity checker; only one runs at a time.</summary>
    public void StartPing()
    {
        StopRoutine(_pingRoutine);
        _pingRoutine = StartRoutine(Ping());
    }

    private IEnumerator Ping()
    {
        ProbeFailures = 0;
        var popupShown = false;
        while (true)
        {
            var probes = Settings.ProbeUrls;
            bool? ok = null;
            if (probes.Count == 0) ok = false;
            // Past the end of the list the checker keeps walking it from the start.
            else GetRequest(probes[ProbeFailures % probes.Count], _ => ok = true, _ => ok = false, sendVersion: false);
            while (ok is null) yield return null;

            HasConnectivity = ok.Value;
            ProbeFailures = ok.Value ? 0 : ProbeFailures + 1;

            if (ProbeFailures < BackendSettings.ProbeCount && popupShown)
            {
                GenericPopup.ClosePopup();
                popupShown = false;
            }
            if (ProbeFailures >= BackendSettings.ProbeCount && !popupShown)
            {
                popupShown = true;
                GenericPopup.Show(NetworkErrorTitle, NetworkErrorText, "Close", Quit, "", null, Colors.Pink, () =>
                {
                    if (!Http.IsNetworkReachable) Quit();
                }, false);
                LogEvent("CONNECT_ERROR", "No connectivity found", null);
            }
            yield return new WaitForSecondsRealtime(ProbeInterval);
        }
    }
}
