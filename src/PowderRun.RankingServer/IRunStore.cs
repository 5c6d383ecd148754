namespace PowderRun.RankingServer;

/// <summary>Where the runs live. Implementations are safe for concurrent use.</summary>
public interface IRunStore : IAsyncDisposable
{
    /// <summary>Creates the tables and indexes that are missing (leaving existing ones and their rows as they are).
    /// Called once before any other member.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task InsertAsync(int meter, CancellationToken ct);

    /// <summary>Stores several runs in one transaction (imports, tests).</summary>
    Task InsertManyAsync(IReadOnlyCollection<int> meters, CancellationToken ct);

    Task<long> CountAsync(CancellationToken ct);

    /// <summary>The distribution of every stored run, aggregated by the database from one consistent snapshot.</summary>
    Task<Histogram> ReadHistogramAsync(CancellationToken ct);

    /// <summary>Stores one run of the daily distribution of <paramref name="day"/> (a UTC date).</summary>
    Task InsertDailyAsync(DateOnly day, int meter, CancellationToken ct);

    /// <summary>Stores several runs of one day in one transaction (imports, tests).</summary>
    Task InsertDailyManyAsync(DateOnly day, IReadOnlyCollection<int> meters, CancellationToken ct);

    Task<long> CountDailyAsync(DateOnly day, CancellationToken ct);

    /// <summary>The distribution of the runs of <paramref name="day"/>, binned by the same rules as the all-time one.</summary>
    Task<Histogram> ReadDailyHistogramAsync(DateOnly day, CancellationToken ct);

    /// <summary>A description for the log, without secrets.</summary>
    string Describe();
}
