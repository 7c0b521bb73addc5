using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// The error log of failed requests and its sender.
public sealed partial class APIManager
{
    private ErrorLog errorLogs = new();

    public ErrorLog ErrorLogs => errorLogs;

    private void AddErrorLog(long code, string url, string msg)
    {
        // Logging a failure must never turn into a failure of its own.
        try { errorLogs.AddLog(new LogEntry { code = code, url = url, msg = msg }); }
        catch (Exception e) { EngineLog.Debug($"Could not record a failed request: {e.Message}"); }
    }

    /// <summary>Reports the log as the event "ERROR_LOG" once connected, and forgets what the backend accepted.</summary>
    private IEnumerator ErrorLogSender()
    {
        yield return new WaitForSecondsRealtime(10);
        while (true)
        {
            while (!HasConnectivity) yield return new WaitForSecondsRealtime(3);
            if (!errorLogs.HasLogs())
            {
                yield return new WaitForSecondsRealtime(3);
                continue;
            }
            var report = errorLogs.BatchJson(out var sent);
            var answered = false;
            LogEvent("ERROR_LOG", report, ok =>
            {
                if (ok) errorLogs.RemoveSent(sent);
                answered = true;
            });
            while (!answered) yield return null;
            yield return new WaitForSecondsRealtime(3);
        }
    }
}
