using System.Data.Common;

namespace PowderRun.RankingServer;

/// <summary>
/// The SQL shared by the SQLite and PostgreSQL stores. Only run distances are kept: one row per run in
/// <c>runs</c>, and one row per daily run in <c>daily_runs</c> with its UTC date; no address, no time.
/// Every value reaches the database as a parameter; table and column names are constants of this class.
/// A distribution is aggregated by the database (count, the 99th percentile through the meter index, one
/// GROUP BY), so a large table is never read into memory; a day's runs are found through the index on
/// (day, meter), which also serves that day's percentile walk.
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

    /// <summary>Which rows a query reads: all runs, or one day's.</summary>
    readonly record struct Selection(string Table, string Where, DateOnly? Day)
    {
        public static readonly Selection All = new("runs", "", null);
        public static Selection Daily(DateOnly day) => new("daily_runs", " WHERE day = @day", day);

        public void Bind(DbCommand cmd)
        {
            if (Day is DateOnly d) addParameter(cmd, "@day", d);
        }
    }

    public Task InsertAsync(int meter, CancellationToken ct) => insertAsync(Selection.All, [meter], ct);

    public Task InsertManyAsync(IReadOnlyCollection<int> meters, CancellationToken ct) => insertAsync(Selection.All, meters, ct);

    public Task<long> CountAsync(CancellationToken ct) => countAsync(Selection.All, ct);

    public Task<Histogram> ReadHistogramAsync(CancellationToken ct) => readHistogramAsync(Selection.All, ct);

    public Task InsertDailyAsync(DateOnly day, int meter, CancellationToken ct) => insertAsync(Selection.Daily(day), [meter], ct);

    public Task InsertDailyManyAsync(DateOnly day, IReadOnlyCollection<int> meters, CancellationToken ct) => insertAsync(Selection.Daily(day), meters, ct);

    public Task<long> CountDailyAsync(DateOnly day, CancellationToken ct) => countAsync(Selection.Daily(day), ct);

    public Task<Histogram> ReadDailyHistogramAsync(DateOnly day, CancellationToken ct) => readHistogramAsync(Selection.Daily(day), ct);

    async Task insertAsync(Selection s, IReadOnlyCollection<int> meters, CancellationToken ct)
    {
        foreach (var m in meters) checkMeter(m);
        using var _ = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = s.Day == null ? "INSERT INTO runs (meter) VALUES (@meter)" : "INSERT INTO daily_runs (day, meter) VALUES (@day, @meter)";
        s.Bind(cmd);
        var p = addParameter(cmd, "@meter", 0);
        if (meters.Count == 1)
        {
            p.Value = meters.First();
            await cmd.ExecuteNonQueryAsync(ct);
            return;
        }
        await using var tx = await c.BeginTransactionAsync(ct);
        cmd.Transaction = tx;
        await cmd.PrepareAsync(ct);
        foreach (var m in meters)
        {
            p.Value = m;
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    async Task<long> countAsync(Selection s, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM " + s.Table + s.Where;
        s.Bind(cmd);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    async Task<Histogram> readHistogramAsync(Selection s, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginSnapshotAsync(c, ct);
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;

        cmd.CommandText = "SELECT COUNT(*) FROM " + s.Table + s.Where;
        s.Bind(cmd);
        long count = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));

        int p99 = 0;
        if (count > 0)
        {
            // The 99th percentile sits near the top, so walk the meter index downward from the largest run.
            cmd.CommandText = "SELECT meter FROM " + s.Table + s.Where + " ORDER BY meter DESC LIMIT 1 OFFSET @skip";
            addParameter(cmd, "@skip", BinPlan.percentileRankFromTop(count));
            p99 = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
        }
        cmd.Parameters.Clear();

        var plan = BinPlan.For(p99);
        var counts = new long[plan.Bins];
        if (count > 0)
        {
            cmd.CommandText = "SELECT CASE WHEN meter >= @lastEdge THEN @lastBin ELSE meter / @step END AS bin, COUNT(*) FROM "
                + s.Table + s.Where + " GROUP BY 1";
            s.Bind(cmd);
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
