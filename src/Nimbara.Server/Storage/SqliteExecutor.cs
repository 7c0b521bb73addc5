using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Nimbara.Server.Storage;

/// <summary>
/// SQLite in WAL mode. SQLite takes one writer at a time, so all writes go through one connection on one thread:
/// the writer takes whatever is queued, runs the units in one transaction and commits them together
/// (group commit). A request is answered only after its unit is committed, so an acknowledged write
/// survives a killed process. Reads use pooled connections of their own and never wait for the writer.
/// </summary>
internal sealed class SqliteExecutor : ISqlExecutor
{
    private const int MaxBatch = 512;
    private static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(500);

    /// <summary>A log larger than this is checkpointed in full and rewound by the writer before its next batch.</summary>
    internal const long LogLimitBytes = 16 * 1024 * 1024;

    private readonly string _logFile;

    private readonly string _connectionString;
    private readonly Channel<IWriteItem> _queue = Channel.CreateUnbounded<IWriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writer;
    private readonly SqliteConnection _writeConnection;
    private readonly Timer _checkpoints;

    public SqliteExecutor(string databaseFile, int? schemaVersion = null)
    {
        _logFile = databaseFile + "-wal";
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        // The writer's connection lives as long as the executor; it is kept out of the pool.
        _writeConnection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
        try
        {
            _writeConnection.Open();
            // WAL lets readers run beside the writer; NORMAL syncs at checkpoints, which keeps every committed
            // transaction across a crash of the process (not across a power cut, which would need FULL).
            _writeConnection.Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;");
            SchemaVersion = Schema.Upgrade(_writeConnection, SqlDialect.Sqlite, schemaVersion);
        }
        catch
        {
            _writeConnection.Dispose();
            throw;
        }

        // Checkpoints (copying the log into the database file, with a sync) would otherwise run inside a commit of
        // the writer and hold up every request of that batch; a timer runs them beside the writer instead.
        _writeConnection.Execute("PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=67108864;");
        _checkpoints = new Timer(_ => Checkpoint("PASSIVE"), null, CheckpointPeriod, CheckpointPeriod);

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite-writer" };
        _writer.Start();
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public int SchemaVersion { get; }

    public Task<T> ReadAsync<T>(Func<DbConnection, T> work)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return Task.FromResult(work(connection));
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var item = new WriteItem<T>(work);
        if (!_queue.Writer.TryWrite(item))
        {
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteExecutor)));
        }

        return item.Completion.Task;
    }

    private void WriterLoop()
    {
        var batch = new List<IWriteItem>(MaxBatch);
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var item))
            {
                batch.Add(item);
            }

            RunBatch(batch);
            BoundLog();
        }
    }

    /// <summary>
    /// Under sustained writes a passive checkpoint never catches up with the writer, and the log is rewound only once a
    /// checkpoint has caught up, so the log would grow as long as writes keep coming. When it is past its limit the
    /// writer itself, between two batches (so nothing is appended meanwhile), checkpoints everything and truncates the
    /// log; readers are short, and the checkpoint waits for them through the busy timeout.
    /// </summary>
    private void BoundLog()
    {
        // A look at the file's size after every batch costs far less than the batch.
        try
        {
            if (new FileInfo(_logFile) is { Exists: true, Length: > LogLimitBytes })
            {
                _writeConnection.Execute("PRAGMA wal_checkpoint(TRUNCATE);");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // Busy readers: tried again at the next check.
        }
    }

    private void RunBatch(List<IWriteItem> batch)
    {
        // Units rarely fail (forms are checked before they are queued), so the batch runs as one transaction; when
        // one unit throws, the batch is rolled back and each unit runs again in a transaction of its own, so a
        // failing unit never takes the others with it.
        if (batch.Count > 1 && TryRunTogether(batch))
        {
            foreach (var item in batch)
            {
                item.Complete();
            }

            return;
        }

        foreach (var item in batch)
        {
            try
            {
                using var tx = _writeConnection.BeginTransaction();
                item.Run(_writeConnection, tx);
                tx.Commit();
                item.Complete();
            }
            catch (Exception e)
            {
                item.Fail(e);
            }
        }
    }

    private bool TryRunTogether(List<IWriteItem> batch)
    {
        using var tx = _writeConnection.BeginTransaction();
        try
        {
            foreach (var item in batch)
            {
                item.Run(_writeConnection, tx);
            }
        }
        catch (Exception)
        {
            tx.Rollback();
            return false;
        }

        try
        {
            tx.Commit();
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private void Checkpoint(string mode)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            connection.Execute($"PRAGMA wal_checkpoint({mode});");
        }
        catch (SqliteException)
        {
            // A busy checkpoint is tried again at the next tick.
        }
    }

    public ValueTask DisposeAsync()
    {
        _checkpoints.Dispose();
        _queue.Writer.TryComplete();
        _writer.Join();
        Checkpoint("TRUNCATE");
        _writeConnection.Dispose();
        // Closes the idle readers of this database only; other databases of the process keep their pools.
        using (var pooled = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(pooled);
        }

        return ValueTask.CompletedTask;
    }

    private interface IWriteItem
    {
        void Run(SqliteConnection connection, DbTransaction tx);

        void Complete();

        void Fail(Exception error);
    }

    private sealed class WriteItem<T>(Func<DbConnection, DbTransaction, T> work) : IWriteItem
    {
        private T _result = default!;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Run(SqliteConnection connection, DbTransaction tx) => _result = work(connection, tx);

        public void Complete() => Completion.TrySetResult(_result);

        public void Fail(Exception error) => Completion.TrySetException(error);
    }
}
