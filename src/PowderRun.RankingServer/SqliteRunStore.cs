using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace PowderRun.RankingServer;

/// <summary>Runs in one SQLite file in WAL mode (a day is kept as its YYYY-MM-DD text, which sorts as the dates do): readers never wait for the writer, and writers take turns here
/// instead of spinning on the database's busy lock.</summary>
public sealed class SqliteRunStore : SqlRunStore
{
    readonly string path;
    readonly string connectionString;
    readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteRunStore(string path)
    {
        this.path = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Describe() => "SQLite " + path;

    public override async Task InitializeAsync(CancellationToken ct)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS runs (
                id INTEGER PRIMARY KEY,
                meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000)
            );
            CREATE INDEX IF NOT EXISTS runs_meter ON runs (meter);
            CREATE TABLE IF NOT EXISTS daily_runs (
                id INTEGER PRIMARY KEY,
                day TEXT NOT NULL CHECK (length(day) = 10 AND day GLOB '[0-9][0-9][0-9][0-9]-[0-1][0-9]-[0-3][0-9]'),
                meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000)
            );
            CREATE INDEX IF NOT EXISTS daily_runs_day_meter ON daily_runs (day, meter);
            """;
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        try
        {
            await c.OpenAsync(ct);
            await using var cmd = c.CreateCommand();
            // NORMAL is safe in WAL mode: a crash of the process loses nothing, a power cut at most the last commits.
            cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";
            await cmd.ExecuteNonQueryAsync(ct);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    protected override Task<DbTransaction> BeginSnapshotAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: true));

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await writeGate.WaitAsync(ct);
        return new Releaser(writeGate);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections would keep the file (and its WAL) open after the service stops.
        using (var c = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(c);
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
