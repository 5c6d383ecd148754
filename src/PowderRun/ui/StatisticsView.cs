using System.Globalization;
using PowderRun.Progression;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// The statistics page: fills its figures from the store each time it opens (the totals, each biome
/// kind's best and average, the last runs' chart and the distance goals with the day each was reached),
/// and moves between the page and the screen it was opened from (the main menu or the information page);
/// its back button and the back key return there.
/// </summary>
public sealed class StatisticsView : Component
{
    /// <summary>One biome kind's row.</summary>
    public sealed record BiomeRow(SceneObject root, Text name, Text best, Text average);
    /// <summary>One goal's row.</summary>
    public sealed record GoalRow(SceneObject root, Image icon, Text goal, Text state);

    // scene configuration
    public CanvasAnimation? screens;
    /// <summary>Whether the page may open now (the ball waits on the menu).</summary>
    public Func<bool> canOpen = static () => true;
    public Text? runs, distance, time, starsEarned, starsSpent, rocks, trees, revives, recentTop, empty;
    public BiomeRow[] biomeRows = Array.Empty<BiomeRow>();
    /// <summary>The biome ids shown always, in order; other kinds get a row once a run reached them.</summary>
    public int[] shownKinds = { 0, 1, 2, 3 };
    public GoalRow[] goalRows = Array.Empty<GoalRow>();
    public RecentRunsChart? recent;
    public ColorF reachedColor = ColorF.fromHex("#F6B93B"), openColor = ColorF.fromHex("#C5D3E0");

    ScreenType cameFrom = ScreenType.MAIN;
    bool backRequested;

    /// <summary>Opens the page from the main menu or the information page.</summary>
    public void open()
    {
        var s = screens;
        if (s == null || !canOpen() || !s.animationDone) return;
        if (s.current != ScreenType.MAIN && s.current != ScreenType.INFO) return;
        cameFrom = s.current;
        s.setScreen(ScreenType.STATISTICS, AnimationType.DOWN, 0.75f);
    }

    /// <summary>Back to the screen the page was opened from.</summary>
    public void back()
    {
        var s = screens;
        if (s == null || s.current != ScreenType.STATISTICS) return;
        s.setScreen(cameFrom, AnimationType.UP, 0.75f);
    }

    public override void OnEnable() => fill(LifetimeStatistics.load());

    public override void Update()
    {
        if (screens != null && screens.current == ScreenType.STATISTICS && screens.animationDone && Input.backPressed) backRequested = true;
    }

    // after every update: the back key's frame must not also reach the menu's own handler on the screen it returns to
    public override void LateUpdate()
    {
        if (!backRequested) return;
        backRequested = false;
        back();
    }

    public void fill(LifetimeStatistics s)
    {
        set(runs, s.runs.ToString(CultureInfo.InvariantCulture));
        set(distance, formatMeters(s.meters, unit()));
        set(time, formatDuration(s.seconds, localized("TIME_HOURS", "h"), localized("TIME_MINUTES", "min")));
        set(starsEarned, s.starsEarned.ToString(CultureInfo.InvariantCulture));
        set(starsSpent, s.starsSpent.ToString(CultureInfo.InvariantCulture));
        set(rocks, s.rocks.ToString(CultureInfo.InvariantCulture));
        set(trees, s.trees.ToString(CultureInfo.InvariantCulture));
        set(revives, s.revives.ToString(CultureInfo.InvariantCulture));

        int row = 0;
        for (int k = 0; k < LifetimeStatistics.KINDS && row < biomeRows.Length; k++)
        {
            if (Array.IndexOf(shownKinds, k) < 0 && s.biomeRuns[k] == 0) continue;
            var r = biomeRows[row++];
            r.root.SetActive(true);
            r.name.text = localized("BIOME_" + k.ToString(CultureInfo.InvariantCulture), "");
            bool any = s.biomeRuns[k] > 0;
            r.best.text = any ? formatMeters((int)s.biomeBest[k], unit()) : "–";
            r.average.text = any ? formatMeters((int)MathF.Round(s.biomeAverage(k)), unit()) : "–";
        }
        for (; row < biomeRows.Length; row++) biomeRows[row].root.SetActive(false);

        var goals = AchievementManager.hasInstance ? AchievementManager.instance.goals : Array.Empty<int>();
        int best = ScoreManager.getBestScore();
        for (int i = 0; i < goalRows.Length; i++)
        {
            var g = goalRows[i];
            bool has = i < goals.Length;
            g.root.SetActive(has);
            if (!has) continue;
            g.goal.text = formatMeters(goals[i], unit());
            var day = s.awardDay(goals[i]);
            bool reached = day != null || best >= goals[i];
            g.icon.color = reached ? reachedColor : openColor;
            g.state.text = day != null ? formatDay(day) : reached ? localized("STATS_REACHED", "") : localized("STATS_NOT_YET", "");
        }

        recent?.show(s.recent);
        set(recentTop, recent != null && recent.top > 0 ? formatMeters(recent.top, unit()) : "");
        empty?.sceneObject.SetActive(s.runs == 0);
    }

    /// <summary>A distance with its thousands set apart by spaces: "12 345 m".</summary>
    public static string formatMeters(int meters, string unit)
    {
        var n = Math.Max(0, meters).ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
        return unit.Length > 0 ? n + " " + unit : n;
    }

    /// <summary>Rolling time in hours and minutes ("2 h 05 min", "14 min", "< 1 min" under a minute).</summary>
    public static string formatDuration(float seconds, string hours, string minutes)
    {
        if (!(seconds >= 60f) || !float.IsFinite(seconds)) return "< 1 " + minutes;
        long total = (long)(seconds / 60f);
        long h = total / 60, m = total % 60;
        if (h == 0) return m.ToString(CultureInfo.InvariantCulture) + " " + minutes;
        return h.ToString(CultureInfo.InvariantCulture) + " " + hours + " " + m.ToString("00", CultureInfo.InvariantCulture) + " " + minutes;
    }

    /// <summary>A stored day ("yyyy-MM-dd") in the player's short date format.</summary>
    public static string formatDay(string day)
        => DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("d", CultureInfo.CurrentCulture) : day;

    static void set(Text? t, string v) { if (t != null) t.text = v; }

    static string unit() => localized("METER_UNIT", "m");

    static string localized(string key, string fallback)
    {
        if (!LangManager.hasInstance) return fallback;
        var v = LangManager.instance.getLocalizedString(key);
        return v.Length > 0 ? v : fallback;
    }
}
