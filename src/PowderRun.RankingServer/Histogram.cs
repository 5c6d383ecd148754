namespace PowderRun.RankingServer;

/// <summary>The distribution of the stored runs: <see cref="Counts"/>[i] runs in [i·step, (i+1)·step), the last bin open-ended.</summary>
public sealed record Histogram(BinPlan Plan, long[] Counts)
{
    public const int START = 0;

    public long Total
    {
        get { long t = 0; foreach (var c in Counts) t += c; return t; }
    }
}
