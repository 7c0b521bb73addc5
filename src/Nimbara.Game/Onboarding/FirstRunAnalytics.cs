namespace Nimbara;

/// <summary>
/// Where the introduction's and the review prompt's analytics events go: the analytics dispatcher listens here and
/// forwards them to its channels. Raising with nobody listening does nothing.
/// </summary>
public static class FirstRunAnalytics
{
    /// <summary>An event with one value (event key, value); the value is empty for a bare event.</summary>
    public static event Action<string, string>? Logged;

    public static void Log(string key, string value = "") => GameEventsManager.Raise(Logged, key, value);
}
