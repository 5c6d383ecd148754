/*
 * Supplies the PostgreSQL side of the run store: the connections, the schema and the snapshot
 * transaction that SqlRunStore asks for through its overrides. The constructor builds one data
 * source, which each connection comes from and which lives until DisposeAsync. InitializeAsync has
 * to run before runs are stored or read, since it creates the tables.
 */
using System.Data;
using System.Data.Common;
using Npgsql;

namespace PowderRun.RankingServer;

/// <summary>Runs in a PostgreSQL table, which several server instances can share.</summary>
public sealed class PostgresRunStore : SqlRunStore
{
    /// <summary>Any fixed number: instances starting together take this lock so that only one creates the schema.</summary>
    const long SCHEMA_LOCK = 0x506f776465725275;

    readonly NpgsqlDataSource dataSource;
    readonly string description;

    public PostgresRunStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder b;
        try { b = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new RankingSettingsException("the PostgreSQL connection string is not valid: " + e.Message); }
        // Built once from a redacted copy, so Describe can be logged without the password.
        description = "PostgreSQL " + Redact(b);
        dataSource = NpgsqlDataSource.Create(b);
    }

    /// <summary>The connection string with its password replaced, for logs.</summary>
    public static string Redact(string connectionString)
    {
        try { return Redact(new NpgsqlConnectionStringBuilder(connectionString)); }
        catch (ArgumentException) { return "(unreadable connection string)"; }
    }

    /// <summary>
    /// Works on a copy because the constructor goes on to connect with the builder it passes in;
    /// masking that one would replace the real password.
    /// </summary>
    static string Redact(NpgsqlConnectionStringBuilder b)
    {
        var copy = new NpgsqlConnectionStringBuilder(b.ConnectionString);
        if (!string.IsNullOrEmpty(copy.Password)) copy.Password = "***";
        return copy.ConnectionString;
    }

    public override string Describe() => description;

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // The lock comes first and is held until the transaction ends, because two sessions
        // running CREATE TABLE IF NOT EXISTS at once can still collide. Existing tables are left
        // as they are, so changing the meter bound in this text does not change the CHECK of a
        // table already created.
        cmd.CommandText = """
            SELECT pg_advisory_xact_lock(@lock);
            CREATE TABLE IF NOT EXISTS runs (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000)
            );
            CREATE INDEX IF NOT EXISTS runs_meter ON runs (meter);
            CREATE TABLE IF NOT EXISTS daily_runs (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                day DATE NOT NULL,
                meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000)
            );
            CREATE INDEX IF NOT EXISTS daily_runs_day_meter ON daily_runs (day, meter);
            """;
        addParameter(cmd, "@lock", SCHEMA_LOCK);
        await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// The await is needed for the type: a task of NpgsqlConnection is not a task of DbConnection.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    /// <summary>
    /// Under repeatable read all queries of the transaction see the same rows. At PostgreSQL's
    /// default level each statement has its own snapshot, so runs inserted between two queries
    /// could make their results disagree.
    /// </summary>
    protected override async Task<DbTransaction> BeginSnapshotAsync(DbConnection c, CancellationToken ct) =>
        await c.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
