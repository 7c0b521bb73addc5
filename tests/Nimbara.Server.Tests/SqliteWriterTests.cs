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
}
