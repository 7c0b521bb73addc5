/*
 * Appends each event to one list together with its channel, so a test can check a single channel
 * through Names or the whole traffic in order.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Analytics;

/// <summary>Outside analytics services that keep every event each channel took.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Channel, string Name, IReadOnlyList<KeyValuePair<string, string>> Params)> Events { get; } = [];
    /// <summary>
    /// Changes the answer of CheckChannel only: LogEvent still records and returns true when this
    /// is false.
    /// </summary>
    public bool Usable { get; set; } = true;

    public void CheckChannel(string channel, Action<bool, string> onChecked) => onChecked(Usable, Usable ? "ok" : "broken");

    public bool LogEvent(string channel, string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        Events.Add((channel, name, parameters ?? []));
        return true;
    }

    public List<string> Names(string channel) => Events.Where(e => e.Channel == channel).Select(e => e.Name).ToList();
}
