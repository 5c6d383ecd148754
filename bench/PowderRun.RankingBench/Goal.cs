using System.Globalization;

namespace PowderRun.RankingBench;

/// <summary>One goal of the service on this machine, met or not, with the figures that decided it.</summary>
sealed record Goal(string Name, bool Pass, string Detail)
{
    public const double GET_MIN_RPS = 20_000;
    public const double GET_MAX_P99_MS = 5;
    public const double SQLITE_POST_MIN_RPS = 2_000;

    /// <summary>The goals for every database that ran, for the all-time and the daily endpoints alike: reads fast
    /// from memory on each, inserts fast on SQLite, every request answered 200, and no acknowledged run missing
    /// from the store on each.</summary>
    public static List<Goal> Evaluate(IEnumerable<DatabaseResult> results)
    {
        var goals = new List<Goal>();
        foreach (var r in results)
        {
            if (r.Get == null || r.Post == null) continue;
            add(goals, r.Database, "", r.Get, r.Post, r.StoredBefore, r.Acknowledged, r.StoredAfter, r.Lost);
            if (r.DailyGet != null && r.DailyPost != null)
                add(goals, r.Database, "daily ", r.DailyGet, r.DailyPost, r.DailyStoredBefore, r.DailyAcknowledged, r.DailyStoredAfter, r.DailyLost);
        }
        return goals;
    }

    static void add(List<Goal> goals, string database, string kind, PhaseResult get, PhaseResult post, long before, long acknowledged, long after, long lost)
    {
        goals.Add(new Goal($"{database} {kind}GET >= {GET_MIN_RPS:N0}/s with p99 < {GET_MAX_P99_MS} ms",
            get.RequestsPerSecond >= GET_MIN_RPS && get.P99Ms < GET_MAX_P99_MS,
            f($"{get.RequestsPerSecond:N0}/s, p99 {get.P99Ms:F2} ms")));
        if (database == "SQLite")
            goals.Add(new Goal($"{database} {kind}POST >= {SQLITE_POST_MIN_RPS:N0}/s",
                post.RequestsPerSecond >= SQLITE_POST_MIN_RPS, f($"{post.RequestsPerSecond:N0}/s")));
        long bad = get.OtherStatus + get.Failed + post.OtherStatus + post.Failed;
        goals.Add(new Goal($"{database} every {kind}request answered 200", bad == 0,
            bad == 0 ? "yes" : f($"{bad:N0} not (first: {get.FirstProblem ?? post.FirstProblem})")));
        goals.Add(new Goal($"{database} stored {kind}runs = acknowledged inserts", lost == 0,
            f($"{after - before:N0} stored, {acknowledged:N0} acknowledged")
            + (lost > 0 ? f($", {lost:N0} lost") : lost < 0 ? f($", {-lost:N0} stored without an acknowledgement") : "")));
    }

    static string f(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
