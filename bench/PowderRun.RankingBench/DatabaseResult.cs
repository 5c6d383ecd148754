namespace PowderRun.RankingBench;

/// <summary>The figures of one database: the measured phases and, for the all-time and the daily
/// distribution each, the count of stored runs against the inserts the service acknowledged (warm-up included).</summary>
sealed record DatabaseResult(
    string Database,
    string? SkipReason,
    PhaseResult? Get,
    PhaseResult? Post,
    long StoredBefore,
    long Acknowledged,
    long StoredAfter,
    PhaseResult? DailyGet = null,
    PhaseResult? DailyPost = null,
    long DailyStoredBefore = 0,
    long DailyAcknowledged = 0,
    long DailyStoredAfter = 0)
{
    /// <summary>Acknowledged inserts that are not in the store (negative: runs stored that were never acknowledged).</summary>
    public long Lost => StoredBefore + Acknowledged - StoredAfter;

    /// <summary>The same for the daily runs of the bench's day.</summary>
    public long DailyLost => DailyStoredBefore + DailyAcknowledged - DailyStoredAfter;

    public static DatabaseResult Skipped(string database, string reason) => new(database, reason, null, null, 0, 0, 0);
}
