using PowderRun.Player;

namespace PowderRun.Progression;

/// <summary>
/// Adds each run to the lifetime statistics when it ends (and again, for what was added, when a revived
/// run ends for good), awards the distance goals it passed, and keeps the previous best run's lines for
/// the result screen. One store transaction per death.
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
        bestAtStart = ScoreManager.getBestScore();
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
        last = stats;
        added = totals;
        // the goals count once: a revived run's next death starts from what this one reached
        if (meters > bestAtStart)
        {
            if (achievements != null && earned.Length > 0) achievements.award(bestAtStart, meters);
            bestAtStart = meters;
        }
        recorded?.Invoke();
    }
}
