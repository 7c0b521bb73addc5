/*
 * Records what game clients report about themselves: events, event counters, onboarding values and
 * loading times. Events, onboarding values and loading times are appended, one row per call, with
 * the time passed in by the caller. Event counters are instead summed into one row per player and
 * event key, and GetEventCountsAsync reads those sums back.
 */
using Dapper;
using Nimbara.APIData;

namespace Nimbara.Server.Storage;

internal sealed partial class SqlGameStore
{
    /// <summary>
    /// Rows are appended without a conflict clause, so the same key reported twice gives two rows,
    /// each with its own time.
    /// </summary>
    public Task LogEventAsync(long playerId, string key, string value, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO events (player_id, a_key, a_val, at) VALUES (@playerId, @key, @value, @at)", new { playerId, key, value, at = Stamp(now) }, tx));

    /// <summary>
    /// The numbers are increments, not totals: a stored fb_success of 4 and a reported 3 give 7.
    /// Rows are filed under the playerId argument, whatever player the entry itself may name. The
    /// list shares one transaction, and an empty list writes nothing.
    /// </summary>
    public Task AddEventCountsAsync(long playerId, IReadOnlyList<EventCount> counts) => _db.WriteAsync((c, tx) =>
    {
        foreach (var n in counts)
        {
            // In the update, event_counts is the stored row and excluded the one just offered. A
            // new counter has to be added to the column list, the values, the update and the
            // parameters, and to the SELECT in GetEventCountsAsync.
            c.Execute(
                """
                INSERT INTO event_counts (player_id, event_key, fb_success, fb_fail, firebase_success, firebase_fail, unity_success, unity_fail,
                                          appflyer_success, appflyer_fail, custom_success, custom_fail)
                VALUES (@playerId, @key, @fb_success, @fb_fail, @firebase_success, @firebase_fail, @unity_success, @unity_fail,
                        @appflyer_success, @appflyer_fail, @custom_success, @custom_fail)
                ON CONFLICT (player_id, event_key) DO UPDATE SET
                    fb_success = event_counts.fb_success + excluded.fb_success, fb_fail = event_counts.fb_fail + excluded.fb_fail,
                    firebase_success = event_counts.firebase_success + excluded.firebase_success, firebase_fail = event_counts.firebase_fail + excluded.firebase_fail,
                    unity_success = event_counts.unity_success + excluded.unity_success, unity_fail = event_counts.unity_fail + excluded.unity_fail,
                    appflyer_success = event_counts.appflyer_success + excluded.appflyer_success, appflyer_fail = event_counts.appflyer_fail + excluded.appflyer_fail,
                    custom_success = event_counts.custom_success + excluded.custom_success, custom_fail = event_counts.custom_fail + excluded.custom_fail
                """,
                new
                {
                    playerId, n.key, n.fb_success, n.fb_fail, n.firebase_success, n.firebase_fail, n.unity_success, n.unity_fail,
                    n.appflyer_success, n.appflyer_fail, n.custom_success, n.custom_fail,
                }, tx);
        }

        // The callback has to return a value, but the method's plain Task does not expose it.
        return 0;
    });

    /// <summary>
    /// The alias maps event_key to EventCount.key. It is quoted because KEY is a keyword in some
    /// SQL dialects.
    /// </summary>
    public Task<IReadOnlyList<EventCount>> GetEventCountsAsync(long playerId) =>
        _db.ReadAsync<IReadOnlyList<EventCount>>(c => c.Query<EventCount>(
            """
            SELECT event_key AS "key", player_id, fb_success, fb_fail, firebase_success, firebase_fail, unity_success, unity_fail,
                   appflyer_success, appflyer_fail, custom_success, custom_fail FROM event_counts WHERE player_id = @playerId ORDER BY event_key
            """, new { playerId }).AsList());

    public Task AddOnboardingAsync(long playerId, string v1, string v2, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO onboarding (player_id, v1, v2, at) VALUES (@playerId, @v1, @v2, @at)", new { playerId, v1, v2, at = Stamp(now) }, tx));

    /// <summary>
    /// One row per measurement, so averages or slow cases can still be worked out from the single
    /// values.
    /// </summary>
    public Task AddLoadingTimeAsync(long playerId, string kind, string storyId, string episode, double seconds, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO loading_times (player_id, kind, story_id, ep, seconds, at) VALUES (@playerId, @kind, @storyId, @episode, @seconds, @at)",
            new { playerId, kind, storyId, episode, seconds, at = Stamp(now) }, tx));
}
