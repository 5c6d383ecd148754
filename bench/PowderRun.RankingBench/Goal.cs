using System.Globalization;

namespace PowderRun.RankingBench;

/// <summary>One goal of the service on this machine, met or not, with the figures that decided it.</summary>
sealed record Goal(string Name, bool Pass, string Detail)
{
    public const double GET_MIN_RPS = 20_000;
    public const double GET_MAX_P99_MS = 5;
    public const double SQLITE_POST_MIN_RPS = 2_000;

    /// <summary>The goals for every database that ran: reads fast from memory on each, inserts fast on SQLite,
    /// every request answered 200, and no acknowledged run missing from the store on each.</summary>
    public static List<Goal> Evaluate(IEnumerable<DatabaseResult> results)
    {
        var goals = new List<Goal>();
        foreach (var r in results)
        {
            if (r.Get == null || r.Post == null) continue;
            goals.Add(new Goal($"{r.Database} GET >= {GET_MIN_RPS:N0}/s with p99 < {GET_MAX_P99_MS} ms",
                r.Get.RequestsPerSecond >= GET_MIN_RPS && r.Get.P99Ms < GET_MAX_P99_MS,
                f($"{r.Get.RequestsPerSecond:N0}/s, p99 {r.Get.P99Ms:F2} ms")));
            if (r.Database == "SQLite")
                goals.Add(new Goal($"{r.Database} POST >= {SQLITE_POST_MIN_RPS:N0}/s",
                    r.Post.RequestsPerSecond >= SQLITE_POST_MIN_RPS, f($"{r.Post.RequestsPerSecond:N0}/s")));
            long bad = r.Get.OtherStatus + r.Get.Failed + r.Post.OtherStatus + r.Post.Failed;
            goals.Add(new Goal($"{r.Database} every request answered 200", bad == 0,
                bad == 0 ? "yes" : f($"{bad:N0} not (first: {r.Get.FirstProblem ?? r.Post.FirstProblem})")));
            goals.Add(new Goal($"{r.Database} stored runs = acknowledged inserts", r.Lost == 0,
                f($"{r.StoredAfter - r.StoredBefore:N0} stored, {r.Acknowledged:N0} acknowledged")
                + (r.Lost > 0 ? f($", {r.Lost:N0} lost") : r.Lost < 0 ? f($", {-r.Lost:N0} stored without an acknowledgement") : "")));
        }
        return goals;
    }

    static string f(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
