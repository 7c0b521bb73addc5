/*
 * Lends pooled PostgreSQL connections to synchronous units of work. The constructor upgrades the
 * schema before any read or write can run. WriteAsync may run the same unit several times, so a
 * unit should change nothing except through the connection and transaction it is given.
 */
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Nimbara.Server.Storage;

/// <summary>
/// PostgreSQL through a pooled data source, for several stateless servers sharing one database. Writes run in
/// their own transaction; a unit that loses a race (unique key, serialization, deadlock) is run once more.
/// </summary>
internal sealed class PostgresExecutor : ISqlExecutor
{
    /// <summary>
    /// Counts the first run too: at most three reruns, and a fourth failure reaches the caller.
    /// </summary>
    private const int Attempts = 4;
    private const long UpgradeLockKey = 0x4E494D42; // one advisory lock for schema upgrades

    private readonly NpgsqlDataSource _dataSource;

    public PostgresExecutor(string connectionString, int? schemaVersion = null)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
        try
        {
            using var connection = _dataSource.OpenConnection();
            // This lock belongs to the session, so it spans the separate transactions of Upgrade
            // and is released on the same connection. A new database has no version row to lock
            // yet.
            connection.Execute("SELECT pg_advisory_lock(@k)", new { k = UpgradeLockKey });
            try
            {
                SchemaVersion = Schema.Upgrade(connection, SqlDialect.Postgres, schemaVersion);
            }
            finally
            {
                connection.Execute("SELECT pg_advisory_unlock(@k)", new { k = UpgradeLockKey });
            }
        }
        catch
        {
            // When a constructor throws, the caller has no object to dispose, so the pool is
            // closed here.
            _dataSource.Dispose();
            throw;
        }
    }

    public SqlDialect Dialect => SqlDialect.Postgres;

    public int SchemaVersion { get; }

    public async Task<T> ReadAsync<T>(Func<DbConnection, T> work)
    {
        await using var connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
        // The connection goes back once work returns, so the result must be fully read, not a lazy
        // query.
        return work(connection);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            // PostgreSQL refuses further commands in a failed transaction, so each attempt begins
            // a new one; after a unique violation the rerun can see the row that won.
            await using var connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
            await using var tx = await connection.BeginTransactionAsync().ConfigureAwait(false);
            try
            {
                var result = work(connection, tx);
                await tx.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < Attempts && e.SqlState is PostgresErrorCodes.UniqueViolation
                                                  or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                await tx.RollbackAsync().ConfigureAwait(false);
            }
        }
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
