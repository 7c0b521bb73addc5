/*
 * Answers questions about one player's past ledger rows, chapter progress and registration date,
 * for rules that decide whether a grant may be paid. Each query runs on the caller's connection
 * and transaction, so it also sees what that transaction has already written. Times are stored as
 * text and go through Time, which turns a missing or unreadable one into null.
 */
using System.Data.Common;
using System.Globalization;
using Dapper;
using Nimbara.Server.Ledger;

namespace Nimbara.Server.Storage;

/// <summary>A player's earlier grants and play, read inside the transaction that may apply the next grant.</summary>
internal sealed class SqlGrantHistory(DbConnection c, DbTransaction tx, long playerId) : IGrantHistory
{
    public int Count(params string[] sources) =>
        c.ExecuteScalar<int>($"SELECT COUNT(*) FROM ledger WHERE player_id = @playerId AND source IN ({Names(sources)})", Args(sources), tx);

    public int CountPaying(string source, long gems, long keys) =>
        c.ExecuteScalar<int>(
            "SELECT COUNT(*) FROM ledger WHERE player_id = @playerId AND source = @source AND gems_delta = @gems AND keys_delta = @keys",
            new { playerId, source, gems, keys }, tx);

    /// <summary>
    /// MIN compares text, which finds the earliest time only while the stamps keep one fixed-width
    /// UTC format.
    /// </summary>
    public DateTimeOffset? First(params string[] sources) =>
        Time(c.ExecuteScalar<string?>($"SELECT MIN(at) FROM ledger WHERE player_id = @playerId AND source IN ({Names(sources)})", Args(sources), tx));

    public (long Gems, long Keys, DateTimeOffset At)? Last(string source)
    {
        var row = c.QueryFirstOrDefault<(long Gems, long Keys, string At)?>(
            "SELECT gems_delta, keys_delta, at FROM ledger WHERE player_id = @playerId AND source = @source ORDER BY at DESC LIMIT 1",
            new { playerId, source }, tx);
        return row is { } r && Time(r.At) is { } at ? (r.Gems, r.Keys, at) : null;
    }

    /// <summary>
    /// Adds highest_chapter + 1 over the player's progress rows, so rows holding 0 and 4 give 6; no
    /// rows give 0.
    /// </summary>
    public int ChaptersReached() =>
        c.ExecuteScalar<int>("SELECT CAST(COALESCE(SUM(highest_chapter + 1), 0) AS INTEGER) FROM progress WHERE player_id = @playerId", new { playerId }, tx);

    /// <summary>
    /// A missing or unreadable date becomes MaxValue, so such a player counts as brand new, not as
    /// long registered.
    /// </summary>
    public DateTimeOffset RegisteredAt() =>
        Time(c.ExecuteScalar<string?>("SELECT created_at FROM players WHERE id = @playerId", new { playerId }, tx)) ?? DateTimeOffset.MaxValue;

    // One parameter a reason: list parameters are not expanded the same way on both databases.
    private static string Names(string[] sources) => string.Join(", ", sources.Select((_, i) => "@s" + i.ToString(CultureInfo.InvariantCulture)));

    private DynamicParameters Args(string[] sources)
    {
        var args = new DynamicParameters(new { playerId });
        for (var i = 0; i < sources.Length; i++)
        {
            args.Add("s" + i.ToString(CultureInfo.InvariantCulture), sources[i]);
        }

        return args;
    }

    private static DateTimeOffset? Time(string? stamp) =>
        DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : null;
}
