using System.Data.Common;

namespace PowderRun.RankingServer;

/// <summary>
/// The SQL shared by the SQLite and PostgreSQL stores. Only run distances are kept: one row per run, no
/// address, no time. Every value reaches the database as a parameter. The distribution is aggregated by the
/// database (count, the 99th percentile through the meter index, one GROUP BY), so a large table is never
/// read into memory.
/// </summary>
public abstract class SqlRunStore : IRunStore
{
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);
    public abstract Task InitializeAsync(CancellationToken ct);
    public abstract string Describe();

    /// <summary>A read-only transaction in which the aggregate queries see one snapshot, taking no write lock.</summary>
    protected abstract Task<DbTransaction> BeginSnapshotAsync(DbConnection c, CancellationToken ct);

    /// <summary>Serialises writers where the database allows only one at a time.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    public async Task InsertAsync(int meter, CancellationToken ct)
    {
        checkMeter(meter);
        using var _ = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO runs (meter) VALUES (@meter)";
        addParameter(cmd, "@meter", meter);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task InsertManyAsync(IReadOnlyCollection<int> meters, CancellationToken ct)
    {
        foreach (var m in meters) checkMeter(m);
        using var _ = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO runs (meter) VALUES (@meter)";
        var p = addParameter(cmd, "@meter", 0);
        await cmd.PrepareAsync(ct);
        foreach (var m in meters)
        {
            p.Value = m;
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<long> CountAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM runs";
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    public async Task<Histogram> ReadHistogramAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginSnapshotAsync(c, ct);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;

        cmd.CommandText = "SELECT COUNT(*) FROM runs";
        long count = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));

        int p99 = 0;
        if (count > 0)
        {
            // The 99th percentile sits near the top, so walk the meter index downward from the largest run.
            cmd.CommandText = "SELECT meter FROM runs ORDER BY meter DESC LIMIT 1 OFFSET @skip";
            addParameter(cmd, "@skip", BinPlan.percentileRankFromTop(count));
            p99 = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
            cmd.Parameters.Clear();
        }

        var plan = BinPlan.For(p99);
        var counts = new long[plan.Bins];
        if (count > 0)
        {
            cmd.CommandText = """
                SELECT CASE WHEN meter >= @lastEdge THEN @lastBin ELSE meter / @step END AS bin, COUNT(*)
                FROM runs GROUP BY 1
                """;
            addParameter(cmd, "@lastEdge", (int)plan.LastEdge);
            addParameter(cmd, "@lastBin", plan.Bins - 1);
            addParameter(cmd, "@step", plan.Step);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                long bin = Convert.ToInt64(r.GetValue(0));
                if (bin < 0 || bin >= counts.Length) throw new InvalidDataException($"a stored run fell outside the bins (bin {bin})");
                counts[bin] += Convert.ToInt64(r.GetValue(1));
            }
        }
        await tx.CommitAsync(ct);
        return new Histogram(plan, counts);
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    protected static DbParameter addParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
        return p;
    }

    static void checkMeter(int meter)
    {
        if (meter is < 0 or > RankingServerOptions.MAX_METER)
            throw new ArgumentOutOfRangeException(nameof(meter), meter, $"a run is from 0 to {RankingServerOptions.MAX_METER} meters");
    }
}
