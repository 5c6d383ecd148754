namespace PowderRun.RankingBench;

/// <summary>The figures of one database: the two measured phases and the count of stored runs against the
/// inserts the service acknowledged (warm-up included).</summary>
sealed record DatabaseResult(
    string Database,
    string? SkipReason,
    PhaseResult? Get,
    PhaseResult? Post,
    long StoredBefore,
    long Acknowledged,
    long StoredAfter)
{
    /// <summary>Acknowledged inserts that are not in the store (negative: runs stored that were never acknowledged).</summary>
    public long Lost => StoredBefore + Acknowledged - StoredAfter;

    public static DatabaseResult Skipped(string database, string reason) => new(database, reason, null, null, 0, 0, 0);
}
