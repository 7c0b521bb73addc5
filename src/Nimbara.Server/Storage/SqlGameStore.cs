using System.Globalization;

namespace Nimbara.Server.Storage;

/// <summary>
/// The store's logic, written once in SQL both databases accept; only parameters ever carry outside values.
/// The executor decides how connections and transactions are run.
/// </summary>
internal sealed partial class SqlGameStore : IGameStore
{
    private readonly ISqlExecutor _db;

    public SqlGameStore(ISqlExecutor db, int schemaVersion)
    {
        _db = db;
        SchemaVersion = schemaVersion;
    }

    public int SchemaVersion { get; }

    public static SqlGameStore OpenSqlite(string databaseFile, int? upTo = null)
    {
        var executor = new SqliteExecutor(databaseFile, upTo);
        return new SqlGameStore(executor, executor.SchemaVersion);
    }

    public static SqlGameStore OpenPostgres(string connectionString, int? upTo = null)
    {
        var executor = new PostgresExecutor(connectionString, upTo);
        return new SqlGameStore(executor, executor.SchemaVersion);
    }

    private string LockRow => _db.Dialect.LockRow;

    private static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static string Day(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync() => _db.DisposeAsync();
}
