/*
 * Keeps one counter record per event key in memory and mirrors the whole map as JSON in the local
 * store. RecordEvent raises a counter and saves at once, so counts outlive a restart.
 * FetchLocalEvents brings the stored counters back at start, and SendEventCounts hands them to the
 * backend. Both loading and a failed send go through Merge, which adds to a key's counters instead
 * of replacing them.
 */
using Nimbara.APIData;

namespace Nimbara;

// Per-channel success and failure counts of analytics events, sent in batches at natural pauses of play.
public sealed partial class APIManager
{
    public const string EventCountsKey = "evt_cnt";

    private readonly OrderedDictionary<string, EventCount> eventCounts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, EventCount> EventCounts => eventCounts;

    /// <summary>Counts one report of an analytics channel; dialogue and decision events are not counted.</summary>
    public void RecordEvent(string key, AnalyticsType type, bool success)
    {
        // Only the filter ignores case: "Story_Decision_3" is skipped, while keys differing in
        // case are counted separately.
        var lower = key.ToLowerInvariant();
        if (lower.Contains("decision", StringComparison.Ordinal) || lower.Contains("dialog", StringComparison.Ordinal)) return;
        if (!eventCounts.TryGetValue(key, out var count))
        {
            count = new EventCount { key = key, player_id = playerID };
            eventCounts.Add(key, count);
        }
        switch (type)
        {
            case AnalyticsType.FACEBOOK: if (success) count.fb_success++; else count.fb_fail++; break;
            case AnalyticsType.FIREBASE: if (success) count.firebase_success++; else count.firebase_fail++; break;
            case AnalyticsType.UNITY: if (success) count.unity_success++; else count.unity_fail++; break;
            case AnalyticsType.APPFLYER: if (success) count.appflyer_success++; else count.appflyer_fail++; break;
            case AnalyticsType.CUSTOM: if (success) count.custom_success++; else count.custom_fail++; break;
        }
        SaveEventCounts();
    }

    public void SaveEventCounts() =>
        Services.Store.SetString(EventCountsKey, WireJson.Serialize(new AllEventsCount { counts = [.. eventCounts.Values] }));

    /// <summary>Merges the stored counters into the map (at start).</summary>
    public void FetchLocalEvents()
    {
        var text = Services.Store.GetString(EventCountsKey, "");
        if (text.Length == 0) return;
        if (WireJson.TryDeserialize<AllEventsCount>(text) is not { } stored)
        {
            // The text is copied to a second key first, because the next save overwrites the main
            // one.
            Engine.EngineLog.Warning("The stored event counts could not be read and were moved aside.");
            Services.Store.SetString(EventCountsKey + "_unreadable", text);
            Services.Store.DeleteKey(EventCountsKey);
            return;
        }
        foreach (var count in stored.counts) Merge(count);
    }

    /// <summary>Sends every counter and empties the map; a failed send puts the batch back, added to what was counted meanwhile.</summary>
    public void SendEventCounts()
    {
        if (eventCounts.Count == 0) return;
        // Copied before the clear, since Values is a live view of the map. Events recorded while
        // the request runs then create new records and leave the batch untouched.
        var batch = eventCounts.Values.ToList();
        eventCounts.Clear();
        // Stores the emptied map, so a restart does not load and send this batch again.
        SaveEventCounts();
        var data = WireJson.Serialize(new AllEventsCount { counts = batch });
        SendPostRequest(Api(ApiOperations.SendEventCounts.Path), [new(ApiFields.PlayerId, Pid), new(ApiFields.EventCounts, data)], null, _ =>
        {
            // Success needs no callback because the map has already let the batch go.
            foreach (var count in batch) Merge(count);
            SaveEventCounts();
        });
    }

    /// <summary>
    /// Adding a key twice would throw, so a key already present is summed.
    /// </summary>
    private void Merge(EventCount count)
    {
        if (eventCounts.TryGetValue(count.key, out var existing)) eventCounts[count.key] = existing + count;
        else eventCounts.Add(count.key, count);
    }
}
