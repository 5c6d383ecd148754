using PowderRun.Online;

namespace PowderRun.UI.Result;

/// <summary>
/// What the result screen's chart draws: the last ranking result with the run that just ended counted in
/// (it is uploaded only when the player leaves the result screen, so the service does not have it yet),
/// or, before any result has arrived, a chart of that run alone on an axis that puts it about two thirds
/// along. Either way the chart has the player's bar to show from the first run on.
/// </summary>
public static class RunChart
{
    /// <summary>The bins of a chart made for a run alone.</summary>
    public const int ALONE_BINS = 25;

    public static JsonResult withRun(JsonResult? result, int me)
    {
        var data = result?.data;
        if (result == null || data == null || data.Length == 0 || result.step <= 0) return alone(me);
        var copy = new float[data.Length];
        Array.Copy(data, copy, data.Length);
        int bin = HistogramView.binOf(me, result.start, result.step, copy.Length);
        if (bin >= 0) copy[bin] = (float.IsFinite(copy[bin]) && copy[bin] > 0f ? copy[bin] : 0f) + 1f;
        return new JsonResult { time = result.time, start = result.start, step = result.step, data = copy };
    }

    static JsonResult alone(int me)
    {
        int m = Math.Max(me, 0);
        int step = roundStep((m + 15) / 16);
        var data = new float[ALONE_BINS];
        data[HistogramView.binOf(m, 0, step, ALONE_BINS)] = 1f;
        return new JsonResult { start = 0, step = step, data = data };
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
