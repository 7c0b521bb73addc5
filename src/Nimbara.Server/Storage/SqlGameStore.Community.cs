/*
 * Stores and reads support messages, story likes and story comments. Writes go through
 * _db.WriteAsync, which hands the callback a transaction that its statement must be given, and
 * reads go through _db.ReadAsync. Like and comment totals are counted from their rows when asked
 * for, so no stored counter has to be kept in step. Support's answers are messages rows with
 * from_player = 0, and a caller can follow new ones by remembering the last id it has seen.
 */
using Dapper;
using Nimbara.APIData;

namespace Nimbara.Server.Storage;

internal sealed partial class SqlGameStore
{
    public Task AddMessageAsync(long playerId, string storyId, string body, bool fromPlayer, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute(
            "INSERT INTO messages (player_id, story_id, body, from_player, is_read, at) VALUES (@playerId, @storyId, @body, @from, @read, @at)",
            // The player's own messages count as read; support's answers wait for the player to open them.
            new { playerId, storyId, body, from = fromPlayer ? 1 : 0, read = fromPlayer ? 1 : 0, at = Stamp(now) }, tx));

    /// <summary>
    /// Flags are stored as 0 or 1, hence the comparisons with zero. Ordering by id gives the
    /// conversation in the order it was inserted.
    /// </summary>
    public Task<IReadOnlyList<SupportMessage>> GetMessagesAsync(long playerId) =>
        _db.ReadAsync<IReadOnlyList<SupportMessage>>(c => c.Query<(long id, long player_id, string story_id, string body, long from_player, long is_read, string at)>(
                "SELECT id, player_id, story_id, body, from_player, is_read, at FROM messages WHERE player_id = @playerId ORDER BY id", new { playerId })
            .Select(m => new SupportMessage(m.id, m.player_id, m.story_id, m.body, m.from_player != 0, m.is_read != 0, m.at)).ToList());

    /// <summary>
    /// The player's own messages are inserted as read, so the rows changed here are support's
    /// answers.
    /// </summary>
    public Task MarkMessagesReadAsync(long playerId) => _db.WriteAsync((c, tx) =>
        c.Execute("UPDATE messages SET is_read = 1 WHERE player_id = @playerId AND is_read = 0", new { playerId }, tx));

    /// <summary>
    /// The bound is exclusive and ids ascend, so the last id returned is the next afterId. With
    /// replies 41, 44 and 45 and a limit of 2, afterId 40 gives 41 and 44, and afterId 44 then
    /// gives 45.
    /// </summary>
    public Task<IReadOnlyList<(long Id, long PlayerId)>> GetSupportRepliesAfterAsync(long afterId, int limit) =>
        _db.ReadAsync<IReadOnlyList<(long, long)>>(c => c.Query<(long, long)>(
            "SELECT id, player_id FROM messages WHERE id > @afterId AND from_player = 0 ORDER BY id LIMIT @limit", new { afterId, limit }).ToList());

    /// <summary>
    /// MAX gives NULL on an empty table, which becomes 0. Messages from players count too, so the
    /// result can be higher than the last support reply.
    /// </summary>
    public Task<long> GetLastMessageIdAsync() => _db.ReadAsync(c => c.ExecuteScalar<long?>("SELECT MAX(id) FROM messages") ?? 0);

    /// <summary>
    /// Setting the same state twice changes nothing: a second like is dropped by the conflict
    /// clause, and a second removal matches no row.
    /// </summary>
    public Task SetLikeAsync(long playerId, string storyId, bool like) => _db.WriteAsync((c, tx) => like
        ? c.Execute("INSERT INTO likes (player_id, story_id) VALUES (@playerId, @storyId) ON CONFLICT DO NOTHING", new { playerId, storyId }, tx)
        : c.Execute("DELETE FROM likes WHERE player_id = @playerId AND story_id = @storyId", new { playerId, storyId }, tx));

    public Task<bool> GetLikeAsync(long playerId, string storyId) =>
        _db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM likes WHERE player_id = @playerId AND story_id = @storyId", new { playerId, storyId }) > 0);

    public Task<StoryMeta> GetStoryMetaAsync(string storyId) => _db.ReadAsync(c => new StoryMeta
    {
        likes = (int)c.ExecuteScalar<long>("SELECT COUNT(*) FROM likes WHERE story_id = @storyId", new { storyId }),
        comments = (int)c.ExecuteScalar<long>("SELECT COUNT(*) FROM comments WHERE story_id = @storyId", new { storyId }),
    });

    /// <summary>
    /// The comments total ignores the limit: a story with 120 comments and a limit of 50 answers
    /// comments = 120 with the 50 newest entries.
    /// </summary>
    public Task<LikeCommentData> GetCommentsAsync(string storyId, int limit) => _db.ReadAsync(c =>
    {
        // Dapper fills tuples by column position, so the SELECT order must match the tuple. The
        // LEFT JOIN keeps a comment whose player has no row or no name, with an empty name.
        var rows = c.Query<(long player_id, string name, string body, long like_count)>(
            """
            SELECT m.player_id, COALESCE(p.name, ''), m.body, m.like_count FROM comments m LEFT JOIN players p ON p.id = m.player_id
            WHERE m.story_id = @storyId ORDER BY m.id DESC LIMIT @limit
            """,
            new { storyId, limit });
        return new LikeCommentData
        {
            likes = (int)c.ExecuteScalar<long>("SELECT COUNT(*) FROM likes WHERE story_id = @storyId", new { storyId }),
            comments = (int)c.ExecuteScalar<long>("SELECT COUNT(*) FROM comments WHERE story_id = @storyId", new { storyId }),
            comment_data = rows.Select(r => new CommentData { player_id = (int)r.player_id, player_name = r.name, cmnt_txt = r.body, like_count = (int)r.like_count }).ToList(),
        };
    });

    public Task AddCommentAsync(long playerId, string storyId, string body, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO comments (player_id, story_id, body, at) VALUES (@playerId, @storyId, @body, @at)", new { playerId, storyId, body, at = Stamp(now) }, tx));
}
