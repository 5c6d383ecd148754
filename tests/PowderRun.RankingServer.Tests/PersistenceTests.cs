/*
 * Checks what outlives or is shared between server instances: a SQLite file across a restart, a
 * file that is not a database, and one PostgreSQL database used by three servers at once. The
 * SQLite tests take their options from FreshOptions, because they need the path before or between
 * starts, and delete the directory themselves. Each server must be disposed before its file is
 * opened again or removed.
 */
using Microsoft.Data.Sqlite;

namespace PowderRun.RankingServer.Tests;

public class PersistenceTests
{
    [Fact]
    public async Task TheSqliteFileKeepsRunsAcrossARestart()
    {
        var o = TestServer.FreshOptions(RankingDatabase.Sqlite, out var dir);
        try
        {
            await using (var s = await TestServer.StartAsync(o))
                foreach (int m in new[] { 10, 20, 30 }) (await s.PostMeterAsync(m)).Dispose();

            // Without pooling, disposing the connection really closes the file, so it does not get
            // in the way of the second server or the final delete. WAL mode is recorded in the
            // file itself, which is why a new connection can report it.
            using (var c = new SqliteConnection("Data Source=" + o.SqlitePath + ";Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode";
                Assert.Equal("wal", cmd.ExecuteScalar());
            }

            await using (var s = await TestServer.StartAsync(o))
            {
                // These three runs can only have come from the file, as the second server has
                // received no insert yet.
                Assert.Equal(3, (await s.GetResultAsync()).Data.Sum());
                (await s.PostMeterAsync(40)).Dispose();
                Assert.Equal(4, await s.store.CountAsync(default));
            }
        }
        finally { Directory.Delete(dir!, true); }
    }

    [Fact]
    public async Task AFileThatIsNotADatabaseStopsTheStartWithAClearError()
    {
        var o = TestServer.FreshOptions(RankingDatabase.Sqlite, out var dir);
        try
        {
            await File.WriteAllTextAsync(o.SqlitePath, "these are not the runs you are looking for, not a database at all........");
            var e = await Assert.ThrowsAnyAsync<Exception>(() => TestServer.StartAsync(o));
            Assert.Contains("not a database", e.Message);
            // A failed start must leave the file's content alone, since it may be something the
            // user pointed at by mistake.
            Assert.StartsWith("these are not", await File.ReadAllTextAsync(o.SqlitePath));
        }
        finally { Directory.Delete(dir!, true); }
    }

    [PostgresFact]
    public async Task InstancesSharingOnePostgresDatabaseSeeEachOthersRuns()
    {
        string cs = PostgresServer.NewDatabase();
        // Each call builds a new options object. Port 0 lets the system pick a free port for each
        // server, and a zero cache interval lets each see the others' runs at once.
        RankingServerOptions options() => new() { Port = 0, Database = RankingDatabase.Postgres, PostgresConnectionString = cs, CacheInterval = TimeSpan.Zero, InsertLimit = 0 };
        // Started together, they race to create the schema.
        var started = await Task.WhenAll(TestServer.StartAsync(options()), TestServer.StartAsync(options()), TestServer.StartAsync(options()));
        try
        {
            // The servers write 0-19, 100-119 and 200-219, and each must then report all 3 × 20 =
            // 60.
            await Task.WhenAll(started.Select((s, i) => Task.WhenAll(Enumerable.Range(0, 20).Select(async k => (await s.PostMeterAsync(i * 100 + k)).Dispose()))));
            foreach (var s in started) Assert.Equal(60, (await s.GetResultAsync()).Data.Sum());
            if (new Npgsql.NpgsqlConnectionStringBuilder(cs).Password is { Length: > 0 } password)
            {
                // Finding the masked string first proves that the connection was logged at all;
                // otherwise the next check could pass on an empty log.
                Assert.Contains(started[0].log, l => l.Contains("PostgreSQL") && l.Contains("Password=***"));
                Assert.DoesNotContain(started.SelectMany(static s => s.log), l => l.Contains(password));
            }
        }
        finally
        {
            foreach (var s in started) await s.DisposeAsync();
        }
    }
}
