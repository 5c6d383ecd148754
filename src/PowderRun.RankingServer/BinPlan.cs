namespace PowderRun.RankingServer;

/// <summary>
/// The bins of a distribution: <see cref="Bins"/> bins of width <see cref="Step"/> from 0, the last one
/// open-ended. The width is the smallest round number (1, 2 or 5 × 10^k) for which the bins up to the 99th
/// percentile number at most <see cref="MAX_BINS"/>; short charts are padded to <see cref="MIN_BINS"/> bins so
/// that the chart keeps its shape (the game labels every tenth bin) and the top runs still have room.
/// </summary>
public readonly record struct BinPlan(int Step, int Bins)
{
    public const int MIN_BINS = 25, MAX_BINS = 40;

    /// <summary>The 99th percentile, nearest rank: the value below which at most 99 % of <paramref name="count"/> runs lie.
    /// This is its zero-based rank counted from the top, so that the database only walks the top percent of its index.</summary>
    public static long percentileRankFromTop(long count) => count - (99 * count + 99) / 100;

    public static BinPlan For(int p99)
    {
        if (p99 < 0) p99 = 0;
        for (long magnitude = 1; ; magnitude *= 10)
            foreach (int m in (ReadOnlySpan<int>)[1, 2, 5])
            {
                long width = m * magnitude;
                long reach = p99 / width + 1;
                if (reach <= MAX_BINS) return new BinPlan((int)width, (int)Math.Max(reach, MIN_BINS));
            }
    }

    /// <summary>The lower edge of the open-ended last bin.</summary>
    public long LastEdge => (long)Step * (Bins - 1);

    public int BinOf(int meter) => meter >= LastEdge ? Bins - 1 : meter / Step;
}
