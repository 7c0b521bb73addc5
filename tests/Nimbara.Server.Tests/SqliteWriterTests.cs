using Dapper;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Tests;

/// <summary>The SQLite writer commits queued units together; one failing unit must not cost the others their write.</summary>
public sealed class SqliteWriterTests
{
    [Fact]
    public async Task A_failing_unit_fails_alone_and_every_other_unit_of_its_batch_is_committed()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-writer-").FullName;
        await using (var db = new SqliteExecutor(Path.Combine(folder, "w.db")))
        {
            await db.WriteAsync((c, tx) => c.Execute("CREATE TABLE t (n INTEGER PRIMARY KEY)", transaction: tx));
            // Queued without waiting, so that the writer takes many of them in one batch.
            var writes = Enumerable.Range(0, 300).Select(n => db.WriteAsync((c, tx) =>
                n == 150 ? throw new InvalidOperationException("unit 150 fails") : c.Execute("INSERT INTO t (n) VALUES (@n)", new { n }, tx))).ToList();

            var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[150]);
            Assert.Equal("unit 150 fails", failure.Message);
            await Task.WhenAll(writes.Where((_, i) => i != 150));
            var stored = await db.ReadAsync(c => c.Query<long>("SELECT n FROM t ORDER BY n").ToList());
            Assert.Equal(Enumerable.Range(0, 300).Where(n => n != 150).Select(n => (long)n), stored);
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_log_stays_bounded_under_sustained_writes_with_readers_beside_them()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-wal-").FullName;
        var file = Path.Combine(folder, "w.db");
        long largest = 0;
        await using (var db = new SqliteExecutor(file))
        {
            await db.WriteAsync((c, tx) => c.Execute("CREATE TABLE t (n INTEGER PRIMARY KEY, body BLOB NOT NULL)", transaction: tx));
            using var stop = new CancellationTokenSource();
            // Readers always in the log keep a passive checkpoint from ever rewinding it.
            var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM t"));
                }
            })).ToList();

            // Four times the limit written, in small writes that never stop coming.
            var body = new byte[4096];
            for (var round = 0; round < 64; round++)
            {
                await Task.WhenAll(Enumerable.Range(0, 256).Select(i => db.WriteAsync((c, tx) => c.Execute("INSERT INTO t (body) VALUES (@body)", new { body }, tx))));
                largest = Math.Max(largest, new FileInfo(file + "-wal").Length);
            }

            stop.Cancel();
            await Task.WhenAll(readers);
        }

        Assert.True(largest < 2 * SqliteExecutor.LogLimitBytes, $"the log grew to {largest / 1024 / 1024} MB");
        Directory.Delete(folder, recursive: true);
    }
}
