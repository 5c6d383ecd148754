namespace PowderRun.RankingBench;

/// <summary>What one phase of load measured. Latencies are from sending a request to having read its whole answer.</summary>
sealed record PhaseResult(
    string Name,
    int Connections,
    double Seconds,
    long Requests,
    long Ok,
    long OtherStatus,
    long Failed,
    double RequestsPerSecond,
    double MedianMs,
    double P99Ms,
    double MaxMs,
    string? FirstProblem)
{
    /// <summary>Builds the figures from each worker's latencies (in <see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
    public static PhaseResult From(string name, int connections, TimeSpan elapsed, IReadOnlyList<long[]> latencies, IReadOnlyList<int> counts,
        long ok, long otherStatus, long failed, string? firstProblem)
    {
        long total = 0;
        for (int i = 0; i < counts.Count; i++) total += counts[i];
        var all = new long[total];
        int at = 0;
        for (int i = 0; i < counts.Count; i++)
        {
            Array.Copy(latencies[i], 0, all, at, counts[i]);
            at += counts[i];
        }
        Array.Sort(all);
        double ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        double seconds = elapsed.TotalSeconds;
        return new PhaseResult(name, connections, seconds, total, ok, otherStatus, failed,
            seconds > 0 ? total / seconds : 0,
            total > 0 ? ms(percentile(all, 0.50)) : double.NaN,
            total > 0 ? ms(percentile(all, 0.99)) : double.NaN,
            total > 0 ? ms(all[^1]) : double.NaN,
            firstProblem);
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    static long percentile(long[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
