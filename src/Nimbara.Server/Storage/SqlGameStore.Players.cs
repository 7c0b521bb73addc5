/*
 * Registers players and maintains their profile, social login and link codes. A device is
 * recognised by its uiid, and registering it again replaces the stored token hash instead of
 * creating a second player. LinkSocialLoginAsync can hand a device over to the player who holds a
 * social id, using up a code stored earlier by IssueLinkCodeAsync for that player. Free-form
 * fields live in player_fields, and SetPlayerFieldsAsync copies a few of them into columns of
 * players.
 */
using Dapper;

namespace Nimbara.Server.Storage;

internal sealed partial class SqlGameStore
{
    /// <summary>
    /// Shared by the queries that return a PlayerRow. Dapper maps by name, so a column added here
    /// needs a property of the same name there.
    /// </summary>
    private const string PlayerColumns = "id, uiid, token_hash, device_name, platform, ver, f_id, name, email, bio, cover, country, invite_code, tester, gems, keys, created_at";

    /// <summary>
    /// The row is read again at the end because the insert stores zero balances and InsertLedger
    /// raises them afterwards. A known device gets no second welcome grant.
    /// </summary>
    public Task<PlayerRow> RegisterAsync(Registration r, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
    {
        var existing = c.QueryFirstOrDefault<PlayerRow>($"SELECT {PlayerColumns} FROM players WHERE uiid = @uiid{LockRow}", new { uiid = r.Uiid }, tx);
        long id;
        if (existing is null)
        {
            // Gems and keys start at 0 because InsertLedger adds the starting amounts. Inserting
            // 100 here as well would leave the player with 200 against a ledger sum of 100.
            id = c.ExecuteScalar<long>(
                """
                INSERT INTO players (uiid, token_hash, device_name, platform, ver, f_id, invite_code, gems, keys, created_at)
                VALUES (@uiid, @token, @device, @platform, @ver, @fid, @code, 0, 0, @now) RETURNING id
                """,
                new { uiid = r.Uiid, token = r.TokenHash, device = r.DeviceName, platform = r.Platform, ver = r.Version, fid = FreeSocialId(c, tx, r.SocialId, 0), code = r.InviteCode, now = Stamp(now) }, tx);
            // The starting balances are ledger entries like every other change, so balances always equal ledger sums.
            InsertLedger(c, tx, "welcome-" + id, id, "WELCOME", "GEMS", r.StartingGems, r.StartingKeys, r.StartingGems, r.StartingKeys, now);
        }
        else
        {
            // FreeSocialId gives an empty text when no id was sent or another player holds it, and
            // the CASE then keeps the id already stored. The player's own id is excluded from that
            // search, so sending it again is accepted.
            id = existing.id;
            // A new registration from the device issues a new secret; the previous one stops working.
            c.Execute(
                "UPDATE players SET token_hash = @token, device_name = @device, platform = @platform, ver = @ver, f_id = CASE WHEN @fid = '' THEN f_id ELSE @fid END WHERE id = @id",
                new { id, token = r.TokenHash, device = r.DeviceName, platform = r.Platform, ver = r.Version, fid = FreeSocialId(c, tx, r.SocialId, existing.id) }, tx);
        }

        // Registering several times on one day leaves one row for that day. ClaimInviteAsync
        // counts these rows to see on how many days a friend came back.
        c.Execute("INSERT INTO login_days (player_id, day) VALUES (@id, @day) ON CONFLICT DO NOTHING", new { id, day = Day(now) }, tx);
        return c.QueryFirst<PlayerRow>($"SELECT {PlayerColumns} FROM players WHERE id = @id", new { id }, tx);
    });

    /// <summary>The social-login id a registration may record: none when another player holds it (linking needs proof).</summary>
    private static string FreeSocialId(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string? socialId, long playerId) =>
        string.IsNullOrEmpty(socialId) || c.QueryFirstOrDefault<long?>("SELECT id FROM players WHERE f_id = @socialId AND id <> @playerId LIMIT 1", new { socialId, playerId }, tx) is not null
            ? ""
            : socialId;

    public Task<PlayerRow?> GetPlayerAsync(long playerId) =>
        _db.ReadAsync(c => c.QueryFirstOrDefault<PlayerRow>($"SELECT {PlayerColumns} FROM players WHERE id = @playerId", new { playerId }));

    public Task<PlayerRow?> FindByInviteCodeAsync(string inviteCode) =>
        _db.ReadAsync(c => c.QueryFirstOrDefault<PlayerRow>($"SELECT {PlayerColumns} FROM players WHERE invite_code = @inviteCode", new { inviteCode }));

    public Task<IReadOnlyList<PlayerRow>> ListPlayersAsync(int limit) =>
        _db.ReadAsync<IReadOnlyList<PlayerRow>>(c => c.Query<PlayerRow>($"SELECT {PlayerColumns} FROM players ORDER BY id LIMIT @limit", new { limit }).AsList());

    /// <summary>
    /// A social id held by nobody else is stored on the calling player. One held by another player
    /// needs a valid link code, and the outcome then carries that other player's row. A refusal
    /// carries a null player and a message, and leaves the data unchanged.
    /// </summary>
    public Task<SocialLinkOutcome> LinkSocialLoginAsync(SocialLink link, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
    {
        // A social-login id is not a secret. When it already belongs to another player, the device may become that
        // player (a player changing device) only with a one-time code issued on that player's signed-in device; only
        // then is the owner's earlier secret retired.
        var linked = c.QueryFirstOrDefault<long?>(
            "SELECT id FROM players WHERE f_id = @SocialId AND id <> @PlayerId ORDER BY id LIMIT 1" + LockRow, new { link.SocialId, link.PlayerId }, tx);
        // From here on id is the player the device ends up as. If player 7 links an id held by
        // player 3, id is 3, and the token, name and email updates below go to player 3 while
        // player 7's row stays as it was.
        var id = linked ?? link.PlayerId;
        if (linked is null)
        {
            c.Execute("UPDATE players SET f_id = @SocialId WHERE id = @id", new { link.SocialId, id }, tx);
        }
        else
        {
            if (link.LinkCodeHash is null)
            {
                return new SocialLinkOutcome(null, "this social login belongs to another player: ask for a link code on that player's device");
            }

            // One UPDATE both checks the code and uses it up, so two requests with the same code
            // cannot both succeed. The player_id condition ties the code to the holder of the
            // social id, not to the caller.
            var used = c.Execute(
                "UPDATE link_codes SET used = 1 WHERE code_hash = @LinkCodeHash AND player_id = @id AND used = 0 AND expires_at > @now",
                new { link.LinkCodeHash, id, now = Stamp(now) }, tx);
            if (used == 0)
            {
                return new SocialLinkOutcome(null, "the link code is wrong, used or expired: ask for a new one on the other device");
            }

            // Overwriting the hash lets the new device in and ends the earlier secret in one step.
            c.Execute("UPDATE players SET token_hash = @NewTokenHash WHERE id = @id", new { link.NewTokenHash, id }, tx);
        }

        // An empty name or email from the social login keeps the stored value.
        c.Execute(
            "UPDATE players SET name = CASE WHEN @Name = '' THEN name ELSE @Name END, email = CASE WHEN @Email = '' THEN email ELSE @Email END WHERE id = @id",
            new { link.Name, link.Email, id }, tx);
        return new SocialLinkOutcome(c.QueryFirst<PlayerRow>($"SELECT {PlayerColumns} FROM players WHERE id = @id", new { id }, tx), null);
    });

    /// <summary>
    /// Stores the hash of a code and returns true, or returns false without storing anything when
    /// the hourly quota is used up.
    /// </summary>
    public Task<bool> IssueLinkCodeAsync(long playerId, string codeHash, DateTimeOffset now, TimeSpan lifetime, int perHour) => _db.WriteAsync((c, tx) =>
    {
        // The player's row is locked so that codes asked for together are counted one after another.
        c.QueryFirst<long>("SELECT id FROM players WHERE id = @playerId" + LockRow, new { playerId }, tx);
        // The hour slides and used codes count too. With perHour 3, a fourth code is refused until
        // the oldest of the three was issued an hour ago.
        var recent = c.ExecuteScalar<int>(
            "SELECT COUNT(*) FROM link_codes WHERE player_id = @playerId AND issued_at > @since", new { playerId, since = Stamp(now - TimeSpan.FromHours(1)) }, tx);
        if (recent >= perHour)
        {
            return false;
        }

        // The cleanup covers the codes of other players as well. Waiting a day past expiry keeps
        // rows that the hourly count above still needs.
        c.Execute("DELETE FROM link_codes WHERE expires_at < @old", new { old = Stamp(now - TimeSpan.FromDays(1)) }, tx);
        c.Execute(
            "INSERT INTO link_codes (code_hash, player_id, issued_at, expires_at) VALUES (@codeHash, @playerId, @at, @expires)",
            new { codeHash, playerId, at = Stamp(now), expires = Stamp(now + lifetime) }, tx);
        return true;
    });

    /// <summary>
    /// Upserts the given fields, then reads the stored values back and mirrors some of them into
    /// players, in one transaction. If a field occurs twice in the list, the last value wins.
    /// </summary>
    public Task SetPlayerFieldsAsync(long playerId, IReadOnlyList<KeyValuePair<string, string>> fields) => _db.WriteAsync((c, tx) =>
    {
        foreach (var (field, value) in fields)
        {
            c.Execute(
                "INSERT INTO player_fields (player_id, field, value) VALUES (@playerId, @field, @value) ON CONFLICT (player_id, field) DO UPDATE SET value = excluded.value",
                new { playerId, field, value }, tx);
        }

        // The profile fields also feed the registration answer.
        var stored = c.Query<(string field, string value)>(
            "SELECT field, value FROM player_fields WHERE player_id = @playerId AND field IN ('p_bio', 'p_cover', 'first_name', 'last_name')",
            new { playerId }, tx).ToDictionary(p => p.field, p => p.value);
        // Columns are updated just for fields sent in this call, so saving an unrelated field
        // leaves bio, cover and name alone. A name found here was upserted above, which is why
        // indexing stored cannot miss.
        var names = fields.Select(f => f.Key).ToHashSet();
        if (names.Contains("p_bio"))
        {
            c.Execute("UPDATE players SET bio = @bio WHERE id = @playerId", new { bio = stored["p_bio"], playerId }, tx);
        }

        // A cover that is not a whole number stays in player_fields, but players.cover keeps its
        // old value.
        if (names.Contains("p_cover") && int.TryParse(stored["p_cover"], out var cover))
        {
            c.Execute("UPDATE players SET cover = @cover WHERE id = @playerId", new { cover, playerId }, tx);
        }

        if (names.Contains("first_name") || names.Contains("last_name"))
        {
            // Built from stored values, so sending one half keeps the other: with first_name "A"
            // stored, sending last_name "B" gives "A B". Blank halves are dropped, which avoids a
            // stray space.
            var name = string.Join(' ', new[] { stored.GetValueOrDefault("first_name"), stored.GetValueOrDefault("last_name") }.Where(s => !string.IsNullOrWhiteSpace(s)));
            c.Execute("UPDATE players SET name = @name WHERE id = @playerId", new { name, playerId }, tx);
        }

        return 0;
    });

    /// <summary>
    /// Building the dictionary needs unique field names, which the upsert on player and field
    /// maintains.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetPlayerFieldsAsync(long playerId) =>
        _db.ReadAsync<IReadOnlyDictionary<string, string>>(c => c.Query<(string field, string value)>(
            "SELECT field, value FROM player_fields WHERE player_id = @playerId ORDER BY field", new { playerId }).ToDictionary(p => p.field, p => p.value));

    /// <summary>
    /// Records when the picture was set, not the picture itself. The time is an ordinary player
    /// field, so GetPlayerFieldsAsync returns it as photo_at.
    /// </summary>
    public Task SetProfilePictureAsync(long playerId, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute(
            "INSERT INTO player_fields (player_id, field, value) VALUES (@playerId, 'photo_at', @at) ON CONFLICT (player_id, field) DO UPDATE SET value = excluded.value",
            new { playerId, at = Stamp(now) }, tx));

    public Task SetTesterAsync(long playerId, bool tester) => _db.WriteAsync((c, tx) =>
        c.Execute("UPDATE players SET tester = @flag WHERE id = @playerId", new { flag = tester ? 1 : 0, playerId }, tx));
}
