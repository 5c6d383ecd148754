namespace PowderRun.RankingServer;

/// <summary>Where the runs live. Implementations are safe for concurrent use.</summary>
public interface IRunStore : IAsyncDisposable
{
    /// <summary>Creates the schema when it is missing. Called once before any other member.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task InsertAsync(int meter, CancellationToken ct);

    /// <summary>Stores several runs in one transaction (imports, tests).</summary>
    Task InsertManyAsync(IReadOnlyCollection<int> meters, CancellationToken ct);

    Task<long> CountAsync(CancellationToken ct);

    /// <summary>The distribution of every stored run, aggregated by the database from one consistent snapshot.</summary>
    Task<Histogram> ReadHistogramAsync(CancellationToken ct);

    /// <summary>A description for the log, without secrets.</summary>
    string Describe();
}
