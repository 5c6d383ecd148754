namespace PowderRun.Online;

/// <summary>
/// Where a distance falls in a distribution: the share of runs that are shorter, for lines such as
/// "better than 73 % of today's runs". The runs inside a bin are taken as spread evenly over it, so a
/// distance in the middle of a bin is better than half of that bin's runs; the last bin, which is
/// open-ended, is treated as one step wide.
/// </summary>
public static class RankingPlace
{
    /// <summary>
    /// The share, 0 … 1, of the runs in <paramref name="result"/> shorter than <paramref name="meters"/>;
    /// null when there are no runs to compare with (no result, no bins, a step that is not positive, or
    /// only the player's own run). With <paramref name="includesOwnRun"/> the distribution is known to hold
    /// the player's run already (the bins are counts, as the ranking service sends them): one run is taken
    /// out of its bin, so a player does not count as beating, or being beaten by, themselves. Bins that are
    /// negative or not finite count as empty.
    /// </summary>
    public static double? shareBelow(JsonResult? result, int meters, bool includesOwnRun = false)
    {
        var data = result?.data;
        if (result == null || data == null || data.Length == 0 || result.step <= 0) return null;
        int n = data.Length;
        long start = result.start, step = result.step;
        int own = meters < start ? -1 : (int)Math.Min((meters - start) / step, n - 1);
        double below = 0, total = 0;
        for (int i = 0; i < n; i++)
        {
            double v = float.IsFinite(data[i]) && data[i] > 0f ? data[i] : 0.0;
            if (includesOwnRun && i == own) v = Math.Max(0.0, v - 1.0);
            total += v;
            if (i < own) below += v;
            else if (i == own) below += v * Math.Clamp((meters - (start + i * step)) / (double)step, 0.0, 1.0);
        }
        if (total <= 0) return null;
        return Math.Clamp(below / total, 0.0, 1.0);
    }

    /// <summary><see cref="shareBelow"/> as a whole percentage, rounded down so that the line never claims more than the run did.</summary>
    public static int? percentBelow(JsonResult? result, int meters, bool includesOwnRun = false) =>
        shareBelow(result, meters, includesOwnRun) is double s ? (int)Math.Floor(s * 100.0 + 1e-9) : null;
}
