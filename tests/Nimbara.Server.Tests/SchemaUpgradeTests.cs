/*
 * Builds databases at a chosen schema version and opens them again to see what happens to their
 * rows. The upgrade test writes version 1 rows through an executor, closes it, starts a server on
 * the same storage and signs the old device in; on SQLite it then opens the store once more. The
 * other test raises the stored version above the latest and expects the next opening to throw. In
 * both, the first executor is closed before the database is opened again.
 */
using System.Net;
using Dapper;
using Microsoft.Data.Sqlite;
using Nimbara.Server.Storage;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>A database made by an older schema is upgraded in place when the server opens it, keeping its rows.</summary>
public sealed class SchemaUpgradeTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task An_older_database_is_upgraded_in_place_and_its_players_keep_playing(Backend backend)
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-upgrade-").FullName;
        ContentFixture.Write(Path.Combine(folder, "content"));
        // On SQLite this stays null, and the database is then the file in the data folder.
        var postgres = backend == Backend.Postgres ? await PostgresDatabases.CreateAsync() : null;
        var options = new ServerOptions { DataFolder = Path.Combine(folder, "data"), PostgresConnectionString = postgres };
        Directory.CreateDirectory(options.DataFolder);

        // Version 1 holds players, the ledger and progress only; its rows are written as that version wrote them.
        ISqlExecutor old = backend == Backend.Sqlite
            ? new SqliteExecutor(Path.Combine(options.DataFolder, "nimbara.db"), schemaVersion: 1)
            : new PostgresExecutor(postgres!, schemaVersion: 1);
        await using (old)
        {
            // The rows agree with each other: 30 welcome gems and 12 from the wheel make the
            // player's 42, with 3 keys. The ledger check after the upgrade relies on that.
            await old.WriteAsync((c, tx) => c.Execute(
                """
                INSERT INTO players (uiid, token_hash, invite_code, gems, keys, created_at) VALUES ('old-device', 'x', 'OLDCODE123', 42, 3, '2025-01-01');
                INSERT INTO ledger (txn_id, player_id, source, currency, amount, amount2, gems_delta, keys_delta, at) VALUES ('welcome-1', 1, 'WELCOME', 'GEMS', 30, 3, 30, 3, '2025-01-01');
                INSERT INTO ledger (txn_id, player_id, source, currency, amount, amount2, gems_delta, keys_delta, at) VALUES ('t-2', 1, 'WHEEL', 'GEMS', 12, 0, 12, 0, '2025-01-02');
                """, transaction: tx));
            // Proves that the starting point really is old, as login_days does not exist yet. Any
            // exception type will do, because the two database libraries throw different ones.
            await Assert.ThrowsAnyAsync<Exception>(() => old.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM login_days")));
        }

        var server = await TestServer.StartAsync(backend, folder: folder, postgres: postgres);
        // Keeps the folder and database when the server is disposed; the checks and the clean-up
        // below still need them.
        server.KeepStorage = true;
        await using (server)
        {
            Assert.Equal(Schema.Latest, server.Host.SchemaVersion);
            var again = await server.RegisterAsync("old-device");
            // Id 1 and the old invite code show that the device was recognised, and 42 gems that
            // no second welcome gift was paid.
            Assert.Equal((1, 42, 3, "OLDCODE123"), (again.id, again.gems, again.keys, again.code));
            Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("logEvent", again.token, ("p_id", "1"), ("a_key", "UPGRADED"), ("a_val", "yes"))).Status);
            await LedgerTests.AssertBalancesEqualLedger(server, again.id, 42, 3);
        }

        if (backend == Backend.Sqlite)
        {
            // Opening an up-to-date database again changes nothing.
            await using var reopened = ServerHost.OpenStore(options, options.DataFolder);
            Assert.Equal(Schema.Latest, reopened.SchemaVersion);
            using var raw = new SqliteConnection($"Data Source={Path.Combine(options.DataFolder, "nimbara.db")}");
            // A single row means that neither the upgrade nor the reopening left a second version
            // entry behind.
            Assert.Equal(1, raw.ExecuteScalar<long>("SELECT COUNT(*) FROM schema_version"));
        }
        else
        {
            // KeepStorage left the database in place, so the test has to drop it itself.
            await PostgresDatabases.DropAsync(postgres!);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_rather_than_used()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-newer-").FullName;
        var file = Path.Combine(folder, "nimbara.db");
        await using (var current = new SqliteExecutor(file))
        {
            // An executor opened without a version creates the latest schema, so adding 1 gives a
            // version this server does not know.
            await current.WriteAsync((c, tx) => c.Execute("UPDATE schema_version SET version = @v", new { v = Schema.Latest + 1 }, tx));
        }

        // The constructor itself throws, so a caller never gets an executor for such a database.
        var refused = Assert.Throws<SchemaTooNewException>(() => new SqliteExecutor(file));
        Assert.Contains("newer than this server", refused.Message);
        Directory.Delete(folder, recursive: true);
    }
}
