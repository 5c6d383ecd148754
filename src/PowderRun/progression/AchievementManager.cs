namespace PowderRun.Progression;

/// <summary>The distance goals the result screen offers as the next target to beat.</summary>
public sealed class AchievementManager : Component
{
    static AchievementManager? _instance;

    /// <summary>The scene's achievement manager; reading it before one was created throws.</summary>
    public static AchievementManager instance => _instance ?? throw new InvalidOperationException("AchievementManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>Goal distances in meters, ascending (scene configuration).</summary>
    public int[] goals = { 2000, 4000, 6000, 8000, 10000 };

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The first goal above the best distance, or −1 once every goal is reached.</summary>
    public static int getNextGoal()
    {
        int best = ScoreManager.getBestScore();
        var g = instance.goals;
        for (int i = 0; i < g.Length; i++)
            if (g[i] > best) return g[i];
        return -1;
    }
}
