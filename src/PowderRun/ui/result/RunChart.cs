using PowderRun.Online;

namespace PowderRun.UI.Result;

/// <summary>
/// What the result screen's chart draws: the last ranking result with the run that just ended counted in
/// (it is uploaded only when the player leaves the result screen, so the service does not have it yet).
/// Before any run is in the ranking, the chart is of this run alone. A run in the open-ended last bin
/// widens the axis (neighbouring bins merged) so that the run sits about two thirds along it instead of at
/// its end; the runs of the old last bin stay at its lower edge, where the service's chart drew them.
/// Either way the player's bar shows from the first run on.
/// </summary>
public static class RunChart
{
    /// <summary>The bins of a chart that is made or widened here.</summary>
    public const int BINS = 25;

    public static JsonResult withRun(JsonResult? result, int me)
    {
        var data = result?.data;
        if (result == null || data == null || data.Length == 0 || result.step <= 0 || total(data) <= 0f) return alone(me);
        long start = result.start, step = result.step;
        int n = data.Length;
        long lastEdge = start + step * (n - 1);
        float[] bins;
        if (me >= lastEdge && me - start > 0)
        {
            long wanted = roundStep((int)Math.Min(int.MaxValue, ((me - start) * 3 / 2 + BINS - 1) / BINS));
            long group = Math.Max(1, (wanted + step - 1) / step);
            step *= group;
            bins = new float[Math.Max(BINS, (int)((n - 1) / group) + 1)];
            for (int i = 0; i < n; i++) bins[i / group] += count(data[i]);
        }
        else
        {
            bins = new float[n];
            for (int i = 0; i < n; i++) bins[i] = count(data[i]);
        }
        int bin = HistogramView.binOf(me, start, step, bins.Length);
        if (bin >= 0) bins[bin] += 1f;
        return new JsonResult { time = result.time, start = result.start, step = (int)Math.Min(int.MaxValue, step), data = bins };
    }

    static JsonResult alone(int me)
    {
        int m = Math.Max(me, 0);
        int step = roundStep((m * 3 / 2 + BINS - 1) / BINS);
        var data = new float[BINS];
        data[HistogramView.binOf(m, 0, step, BINS)] = 1f;
        return new JsonResult { start = 0, step = step, data = data };
    }

    static float count(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    static float total(float[] data)
    {
        float t = 0f;
        for (int i = 0; i < data.Length; i++) t += count(data[i]);
        return t;
    }

    /// <summary>The smallest round bin width (1, 2 or 5 × 10^k) of at least <paramref name="atLeast"/> meters.</summary>
    public static int roundStep(int atLeast)
    {
        for (long magnitude = 1; magnitude <= 100_000_000; magnitude *= 10)
            foreach (int f in (ReadOnlySpan<int>)[1, 2, 5])
                if (f * magnitude >= atLeast) return (int)(f * magnitude);
        return 1_000_000_000;
    }
}
