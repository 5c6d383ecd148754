using System.Globalization;

namespace PowderRun.Progression;

/// <summary>
/// The player's history over every run on this computer: how many runs, how far and how long in all, the
/// stars earned and spent, rocks smashed, trees broken, revives, each biome kind's best and average
/// distance, the last <see cref="RECENT"/> runs, the distance goals reached (with their day) and the best
/// run's size and speed lines. Kept in the store under "stats.*"; <see cref="save"/> writes all of it in
/// one transaction, so a crash leaves either the figures before a run or those after it, never a mix.
/// </summary>
public sealed class LifetimeStatistics
{
    public const string PREFIX = "stats.";
    public const int RECENT = 50;
    public const int KINDS = RunStory.BIOME_SLOTS;

    /// <summary>A run's totals as far as it went (what <see cref="record"/> adds).</summary>
    public sealed class RunTotals
    {
        public int meters, stars, rocks, trees, revives;
        public float seconds;
        public readonly float[] biomeMeters = new float[KINDS];

        public static RunTotals of(RunStory story, int meters, int stars)
        {
            var t = new RunTotals { meters = meters, stars = stars, rocks = story.rocks, trees = story.trees, revives = story.revives, seconds = story.seconds };
            Array.Copy(story.biomeMeters, t.biomeMeters, KINDS);
            return t;
        }
    }

    public int runs, meters, starsEarned, starsSpent, rocks, trees, revives;
    public float seconds;
    public readonly int[] biomeRuns = new int[KINDS];
    public readonly float[] biomeBest = new float[KINDS];
    public readonly float[] biomeSum = new float[KINDS];
    /// <summary>The last runs' distances, oldest first.</summary>
    public readonly List<int> recent = new();
    /// <summary>Goals reached, in the order reached, with the UTC day ("yyyy-MM-dd").</summary>
    public readonly List<(int goal, string day)> awards = new();
    /// <summary>The best run's lines (<see cref="RunStory.encode"/>) and its distance.</summary>
    public string bestStory = "";
    public int bestStoryMeters;

    /// <summary>The average distance rolled in biome kind <paramref name="kind"/> per run that reached it; 0 for none.</summary>
    public float biomeAverage(int kind) => biomeRuns[kind] > 0 ? biomeSum[kind] / biomeRuns[kind] : 0f;

    /// <summary>
    /// Adds a run: <paramref name="now"/> its totals so far, <paramref name="before"/> the totals already
    /// added for it (a revived run reports again at its next death; null for a new run). Counts never go
    /// down and never wrap. True when the run's lines became the best run's.
    /// </summary>
    public bool record(RunTotals now, RunTotals? before, RunStory? story = null)
    {
        bool fresh = before == null;
        if (fresh) runs = add(runs, 1);
        meters = add(meters, now.meters - (before?.meters ?? 0));
        starsEarned = add(starsEarned, now.stars - (before?.stars ?? 0));
        rocks = add(rocks, now.rocks - (before?.rocks ?? 0));
        trees = add(trees, now.trees - (before?.trees ?? 0));
        revives = add(revives, now.revives - (before?.revives ?? 0));
        float dt = now.seconds - (before?.seconds ?? 0f);
        if (dt > 0f && float.IsFinite(dt)) seconds += dt;
        for (int k = 0; k < KINDS; k++)
        {
            float m = now.biomeMeters[k], was = before?.biomeMeters[k] ?? 0f;
            if (!(m > 0f)) continue;
            if (!(was > 0f)) biomeRuns[k] = add(biomeRuns[k], 1);
            if (m > was) biomeSum[k] += m - was;
            if (m > biomeBest[k]) biomeBest[k] = m;
        }
        if (fresh || recent.Count == 0)
        {
            recent.Add(Math.Max(0, now.meters));
            if (recent.Count > RECENT) recent.RemoveRange(0, recent.Count - RECENT);
        }
        else recent[^1] = Math.Max(0, now.meters);

        if (story != null && now.meters > bestStoryMeters && story.count > 1)
        {
            bestStory = story.encode();
            bestStoryMeters = now.meters;
            return true;
        }
        return false;
    }

    /// <summary>Notes a goal reached on <paramref name="day"/>; a goal already listed keeps its first day.</summary>
    public void award(int goal, DateOnly day)
    {
        for (int i = 0; i < awards.Count; i++) if (awards[i].goal == goal) return;
        awards.Add((goal, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
    }

    /// <summary>The day goal <paramref name="goal"/> was reached, or null.</summary>
    public string? awardDay(int goal)
    {
        for (int i = 0; i < awards.Count; i++) if (awards[i].goal == goal) return awards[i].day;
        return null;
    }

    static int add(int total, int n) => n <= 0 ? total : (int)Math.Min((long)total + n, int.MaxValue);

    // ---- the store ----

    public static LifetimeStatistics load()
    {
        var s = new LifetimeStatistics
        {
            runs = nonNegative("runs"),
            meters = nonNegative("meters"),
            starsEarned = nonNegative("starsEarned"),
            starsSpent = nonNegative("starsSpent"),
            rocks = nonNegative("rocks"),
            trees = nonNegative("trees"),
            revives = nonNegative("revives"),
            seconds = MathF.Max(0f, finite(Prefs.GetFloat(PREFIX + "seconds"))),
            bestStory = Prefs.GetString(PREFIX + "bestStory"),
            bestStoryMeters = nonNegative("bestStoryMeters"),
        };
        for (int k = 0; k < KINDS; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            s.biomeRuns[k] = nonNegative("biome" + n + ".runs");
            s.biomeBest[k] = MathF.Max(0f, finite(Prefs.GetFloat(PREFIX + "biome" + n + ".best")));
            s.biomeSum[k] = MathF.Max(0f, finite(Prefs.GetFloat(PREFIX + "biome" + n + ".sum")));
        }
        foreach (var piece in Prefs.GetString(PREFIX + "recent").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int m)) s.recent.Add(m);
        if (s.recent.Count > RECENT) s.recent.RemoveRange(0, s.recent.Count - RECENT);
        foreach (var piece in Prefs.GetString(PREFIX + "awards").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = piece.IndexOf('@');
            if (at > 0 && int.TryParse(piece[..at], NumberStyles.None, CultureInfo.InvariantCulture, out int g)
                && DateOnly.TryParseExact(piece[(at + 1)..], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                s.award(g, day);
        }
        return s;
    }

    /// <summary>Everything as store entries, for one batch write.</summary>
    public List<KeyValuePair<string, object>> entries()
    {
        var e = new List<KeyValuePair<string, object>>(16 + 3 * KINDS)
        {
            new(PREFIX + "runs", runs),
            new(PREFIX + "meters", meters),
            new(PREFIX + "starsEarned", starsEarned),
            new(PREFIX + "starsSpent", starsSpent),
            new(PREFIX + "rocks", rocks),
            new(PREFIX + "trees", trees),
            new(PREFIX + "revives", revives),
            new(PREFIX + "seconds", seconds),
            new(PREFIX + "bestStory", bestStory),
            new(PREFIX + "bestStoryMeters", bestStoryMeters),
            new(PREFIX + "recent", string.Join(",", recent.Select(static m => m.ToString(CultureInfo.InvariantCulture)))),
            new(PREFIX + "awards", string.Join(",", awards.Select(static a => a.goal.ToString(CultureInfo.InvariantCulture) + "@" + a.day))),
        };
        for (int k = 0; k < KINDS; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            e.Add(new(PREFIX + "biome" + n + ".runs", biomeRuns[k]));
            e.Add(new(PREFIX + "biome" + n + ".best", biomeBest[k]));
            e.Add(new(PREFIX + "biome" + n + ".sum", biomeSum[k]));
        }
        return e;
    }

    /// <summary>Writes every figure in one transaction.</summary>
    public void save() => Prefs.SetAll(entries());

    /// <summary>Adds stars spent in the shop to the stored total (one write).</summary>
    public static void recordSpent(int stars)
    {
        if (stars <= 0) return;
        Prefs.SetInt(PREFIX + "starsSpent", add(nonNegative("starsSpent"), stars));
    }

    static int nonNegative(string key) => Math.Max(0, Prefs.GetInt(PREFIX + key));
    static float finite(float v) => float.IsFinite(v) ? v : 0f;
}
