using System.Data.Common;
using Dapper;

namespace Nimbara.Server.Storage;

/// <summary>
/// The one schema of both databases as a list of steps. A database records the last step applied; opening it applies
/// the later ones in place, each in its own transaction, so an older database is upgraded without losing rows.
/// </summary>
internal static class Schema
{
    public static readonly IReadOnlyList<string> Steps =
    [
        // 1: players, balances, the ledger and reading progress.
        """
        CREATE TABLE players (
            id {ID},
            uiid TEXT NOT NULL UNIQUE,
            token_hash TEXT NOT NULL,
            device_name TEXT NOT NULL DEFAULT '',
            platform TEXT NOT NULL DEFAULT '',
            ver TEXT NOT NULL DEFAULT '',
            f_id TEXT NOT NULL DEFAULT '',
            name TEXT NOT NULL DEFAULT '',
            email TEXT NOT NULL DEFAULT '',
            bio TEXT NOT NULL DEFAULT '',
            cover INTEGER NOT NULL DEFAULT 0,
            country TEXT NOT NULL DEFAULT '',
            invite_code TEXT NOT NULL UNIQUE,
            tester INTEGER NOT NULL DEFAULT 0,
            gems INTEGER NOT NULL DEFAULT 0,
            keys INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE TABLE ledger (
            txn_id TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players(id),
            source TEXT NOT NULL,
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL,
            amount2 INTEGER NOT NULL,
            gems_delta INTEGER NOT NULL,
            keys_delta INTEGER NOT NULL,
            at TEXT NOT NULL
        );
        CREATE TABLE progress (
            player_id BIGINT NOT NULL REFERENCES players(id),
            story_id TEXT NOT NULL,
            story_name TEXT NOT NULL,
            episode INTEGER NOT NULL,
            episode_name TEXT NOT NULL,
            scene INTEGER NOT NULL,
            scene_name TEXT NOT NULL,
            dialogue INTEGER NOT NULL,
            highest_chapter INTEGER NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id)
        );
        CREATE TABLE answers (
            id {ID},
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            episode INTEGER NOT NULL,
            scene INTEGER NOT NULL,
            quiz TEXT NOT NULL,
            ans TEXT NOT NULL,
            at TEXT NOT NULL
        );
        """,

        // 2: story state besides the position: outfits, bought items, paid answers, unlocked chapters.
        """
        CREATE INDEX ledger_player ON ledger(player_id);
        CREATE TABLE outfits (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            kind TEXT NOT NULL,
            settings TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id, kind)
        );
        CREATE TABLE char_data (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            body TEXT NOT NULL,
            hair TEXT NOT NULL,
            dress TEXT NOT NULL,
            access TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id)
        );
        CREATE TABLE purchased_items (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            item_id TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id, item_id)
        );
        CREATE TABLE paid_options (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            episode TEXT NOT NULL,
            option_id TEXT NOT NULL,
            scene TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id, episode, option_id)
        );
        CREATE TABLE unlocked_chapters (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            episode TEXT NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id, episode)
        );
        """,

        // 3: community and support.
        """
        CREATE TABLE likes (
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            PRIMARY KEY (player_id, story_id)
        );
        CREATE TABLE comments (
            id {ID},
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            body TEXT NOT NULL,
            like_count INTEGER NOT NULL DEFAULT 0,
            at TEXT NOT NULL
        );
        CREATE INDEX comments_story ON comments(story_id, id);
        CREATE TABLE messages (
            id {ID},
            player_id BIGINT NOT NULL,
            story_id TEXT NOT NULL,
            body TEXT NOT NULL,
            from_player INTEGER NOT NULL,
            is_read INTEGER NOT NULL DEFAULT 0,
            at TEXT NOT NULL
        );
        CREATE INDEX messages_player ON messages(player_id, id);
        """,

        // 4: reports the game sends for the operators: events, counts, onboarding, loading times, generic fields,
        // invitation claims and the days a player registered on.
        """
        CREATE TABLE events (
            id {ID},
            player_id BIGINT NOT NULL,
            a_key TEXT NOT NULL,
            a_val TEXT NOT NULL,
            at TEXT NOT NULL
        );
        CREATE TABLE event_counts (
            player_id BIGINT NOT NULL,
            event_key TEXT NOT NULL,
            fb_success BIGINT NOT NULL DEFAULT 0,
            fb_fail BIGINT NOT NULL DEFAULT 0,
            firebase_success BIGINT NOT NULL DEFAULT 0,
            firebase_fail BIGINT NOT NULL DEFAULT 0,
            unity_success BIGINT NOT NULL DEFAULT 0,
            unity_fail BIGINT NOT NULL DEFAULT 0,
            appflyer_success BIGINT NOT NULL DEFAULT 0,
            appflyer_fail BIGINT NOT NULL DEFAULT 0,
            custom_success BIGINT NOT NULL DEFAULT 0,
            custom_fail BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, event_key)
        );
        CREATE TABLE onboarding (
            id {ID},
            player_id BIGINT NOT NULL,
            v1 TEXT NOT NULL,
            v2 TEXT NOT NULL,
            at TEXT NOT NULL
        );
        CREATE TABLE loading_times (
            id {ID},
            player_id BIGINT NOT NULL,
            kind TEXT NOT NULL,
            story_id TEXT NOT NULL,
            ep TEXT NOT NULL,
            seconds {REAL} NOT NULL,
            at TEXT NOT NULL
        );
        CREATE TABLE player_fields (
            player_id BIGINT NOT NULL,
            field TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (player_id, field)
        );
        CREATE TABLE invite_claims (
            inviter_id BIGINT NOT NULL,
            friend_id BIGINT NOT NULL,
            claim TEXT NOT NULL,
            at TEXT NOT NULL,
            PRIMARY KEY (inviter_id, friend_id, claim)
        );
        CREATE TABLE login_days (
            player_id BIGINT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (player_id, day)
        );
        """,

        // 5: a paid answer names the gem spend that paid for it (one spend pays for one answer); rows from before
        // carry none.
        """
        ALTER TABLE paid_options ADD COLUMN txn_id TEXT NOT NULL DEFAULT '';
        CREATE UNIQUE INDEX paid_options_txn ON paid_options(txn_id) WHERE txn_id <> '';
        """,

        // 6: balances and ledger amounts in 64 bits (SQLite's INTEGER is 64-bit already), and the one-time codes
        // that prove a player owns the account another device wants to take over.
        """
        {PG} ALTER TABLE players ALTER COLUMN gems TYPE BIGINT, ALTER COLUMN keys TYPE BIGINT;
        {PG} ALTER TABLE ledger ALTER COLUMN amount TYPE BIGINT, ALTER COLUMN amount2 TYPE BIGINT,
            ALTER COLUMN gems_delta TYPE BIGINT, ALTER COLUMN keys_delta TYPE BIGINT;
        CREATE TABLE link_codes (
            code_hash TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL,
            issued_at TEXT NOT NULL,
            expires_at TEXT NOT NULL,
            used INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX link_codes_player ON link_codes(player_id, issued_at);
        """,
    ];

    /// <summary>Marks a statement of a step that only PostgreSQL runs (where the two databases differ in kind, not spelling).</summary>
    private const string PostgresOnly = "{PG}";

    public static int Latest => Steps.Count;

    /// <summary>Applies the steps after the database's recorded version, up to <paramref name="upTo"/> (all when null).</summary>
    public static int Upgrade(DbConnection connection, SqlDialect dialect, int? upTo = null)
    {
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var target = upTo ?? Latest;
        while (true)
        {
            using var tx = connection.BeginTransaction();
            // Locks the version row on PostgreSQL so that two servers starting together do not both upgrade.
            var current = connection.QueryFirstOrDefault<int?>("SELECT version FROM schema_version" + dialect.LockRow, transaction: tx);
            var version = current ?? 0;
            if (version > Latest)
            {
                // Written by a newer server: running older code on it could damage what that version relies on.
                throw new SchemaTooNewException(version, Latest);
            }

            if (version >= target)
            {
                tx.Commit();
                return version;
            }

            foreach (var statement in SplitStatements(dialect.Expand(Steps[version])))
            {
                if (!statement.StartsWith(PostgresOnly, StringComparison.Ordinal))
                {
                    connection.Execute(statement, transaction: tx);
                }
                else if (dialect == SqlDialect.Postgres)
                {
                    connection.Execute(statement[PostgresOnly.Length..], transaction: tx);
                }
            }

            if (current is null)
            {
                connection.Execute("INSERT INTO schema_version (version) VALUES (@v)", new { v = version + 1 }, tx);
            }
            else
            {
                connection.Execute("UPDATE schema_version SET version = @v", new { v = version + 1 }, tx);
            }

            tx.Commit();
        }
    }

    private static IEnumerable<string> SplitStatements(string script) =>
        script.Split(';').Select(s => s.Trim()).Where(s => s.Length > 0);
}

/// <summary>The database was upgraded by a newer server than this one.</summary>
internal sealed class SchemaTooNewException(int found, int known)
    : Exception($"the database has schema version {found}, newer than this server's {known}; run a newer server")
{
}
