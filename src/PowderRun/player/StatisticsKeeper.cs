using PowderRun.Online;
using PowderRun.Progression;

namespace PowderRun.Player;

/// <summary>
/// Adds each run to the lifetime statistics when it ends (and again, for what was added, when a revived
/// run ends for good), announces each distance goal the moment the ball passes it (the toast), writes the
/// goals down with their day at the death, and keeps the previous best run's lines for the result
/// screen. One store transaction per death.
/// </summary>
public sealed class StatisticsKeeper : Component
{
    // scene configuration
    public RunStoryRecorder? recorder;
    public SnowBall? ball;
    public ScoreManager? scoreManager;
    public AchievementManager? achievements;
    /// <summary>The clock that says which day a goal was reached (tests set it).</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    /// <summary>The best run's lines as they stood before the last run ended (null when there was none).</summary>
    public RunStory.Line? previousBest { get; private set; }
    /// <summary>The last run ended as the new best run.</summary>
    public bool lastWasBest { get; private set; }
    /// <summary>The statistics as last written.</summary>
    public LifetimeStatistics? last { get; private set; }

    /// <summary>Told after each run was added (the result screen's story panel redraws).</summary>
    public event Action? recorded;

    LifetimeStatistics.RunTotals? added;
    int bestAtStart;
    // the furthest distance whose goals were already announced this run
    int announcedUpTo, nextGoal = -1;

    public override void Start()
    {
        if (recorder == null) return;
        recorder.runStarted += onStart;
        recorder.runEnded += onEnd;
    }

    public override void OnDestroy()
    {
        if (recorder == null) return;
        recorder.runStarted -= onStart;
        recorder.runEnded -= onEnd;
    }

    void onStart()
    {
        added = null;
        bestAtStart = announcedUpTo = ScoreManager.getBestScore();
        nextGoal = nextGoalAbove(announcedUpTo);
    }

    int nextGoalAbove(int meters)
    {
        if (achievements == null) return -1;
        int next = -1;
        var g = achievements.goals;
        for (int i = 0; i < g.Length; i++) if (g[i] > meters && (next < 0 || g[i] < next)) next = g[i];
        return next;
    }

    // a goal is announced the moment the ball passes it; the death writes it down with its day
    public override void Update()
    {
        if (nextGoal < 0 || ball == null || recorder == null || !recorder.recording || ball.gameState != SnowBall.STATE.START) return;
        int m = ball.meters;
        if (m < nextGoal) return;
        announce(m);
    }

    void announce(int meters)
    {
        if (achievements == null || meters <= announcedUpTo) return;
        achievements.award(announcedUpTo, meters);
        announcedUpTo = meters;
        nextGoal = nextGoalAbove(meters);
        BannerNews.changed();
    }

    void onEnd(RunStory story, bool continued)
    {
        int meters = ball?.meters ?? (int)story.endZ;
        var totals = LifetimeStatistics.RunTotals.of(story, meters, scoreManager?.starCount ?? 0);
        var stats = LifetimeStatistics.load();
        previousBest = RunStory.decode(stats.bestStory);
        lastWasBest = stats.record(totals, continued ? added : null, story);
        int[] earned = Array.Empty<int>();
        if (achievements != null)
        {
            earned = AchievementManager.goalsBetween(achievements.goals, bestAtStart, meters);
            var day = DateOnly.FromDateTime(utcNow().ToUniversalTime());
            for (int i = 0; i < earned.Length; i++) stats.award(earned[i], day);
        }
        stats.save();
        if (earned.Length > 0) BannerNews.changed();
        last = stats;
        added = totals;
        // a goal passed in the death's own step is announced now; a revived run goes on from here
        if (nextGoal >= 0 && meters >= nextGoal) announce(meters);
        recorded?.Invoke();
    }
}
