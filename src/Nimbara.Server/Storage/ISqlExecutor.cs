using System.Data.Common;

namespace Nimbara.Server.Storage;

/// <summary>Runs units of work against one database: reads on their own connection, writes inside a transaction.</summary>
internal interface ISqlExecutor : IAsyncDisposable
{
    SqlDialect Dialect { get; }

    Task<T> ReadAsync<T>(Func<DbConnection, T> work);

    /// <summary>Runs <paramref name="work"/> in a transaction; the task completes once it is committed (or failed).</summary>
    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work);
}
