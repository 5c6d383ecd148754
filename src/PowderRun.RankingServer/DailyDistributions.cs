using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace PowderRun.RankingServer;

/// <summary>
/// One <see cref="DistributionCache"/> per day asked for, with the same recompute rule as the all-time
/// answer: each day's distribution is computed at most once per cache interval. Only days in the served
/// range get a cache, and days that have slid out of it are dropped, so the table stays at most a little
/// over <see cref="DailyDate.HISTORY_DAYS"/> entries of a few hundred bytes each.
/// </summary>
public sealed class DailyDistributions(IRunStore store, TimeSpan interval, TimeProvider clock, ILogger log)
{
    readonly ConcurrentDictionary<DateOnly, DistributionCache> caches = new();
    DateOnly prunedFor;

    public int Cached => caches.Count;

    /// <summary>The answer for <paramref name="day"/>, which the caller has checked to be in the served range; null when none could be computed yet.</summary>
    public ValueTask<DistributionCache.Snapshot?> GetAsync(DateOnly day, DateOnly today, CancellationToken ct)
    {
        if (!caches.TryGetValue(day, out var cache))
        {
            prune(today);
            cache = caches.GetOrAdd(day, d => new DistributionCache(c => store.ReadDailyHistogramAsync(d, c),
                "the distribution of " + DailyDate.Format(d), interval, clock, log));
        }
        return cache.GetAsync(ct);
    }

    void prune(DateOnly today)
    {
        lock (caches)
        {
            if (prunedFor == today) return;
            prunedFor = today;
        }
        foreach (var day in caches.Keys)
            if (!DailyDate.InResultRange(day, today)) caches.TryRemove(day, out _);
    }
}
