namespace PowderRun.Progression;

/// <summary>
/// The distance goals the result screen offers as the next target to beat. A run that passes goals its
/// player had not reached before earns them: <see cref="goalReached"/> tells the toast and the statistics.
/// </summary>
public sealed class AchievementManager : Component
{
    static AchievementManager? _instance;

    /// <summary>The scene's achievement manager; reading it before one was created throws.</summary>
    public static AchievementManager instance => _instance ?? throw new InvalidOperationException("AchievementManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>Goal distances in meters, ascending (scene configuration).</summary>
    public int[] goals = { 2000, 4000, 6000, 8000, 10000 };

    /// <summary>Told of each goal a run reached for the first time, lowest first.</summary>
    public event Action<int>? goalReached;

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

    /// <summary>The goals above <paramref name="bestBefore"/> up to and including <paramref name="meters"/>, ascending.</summary>
    public static int[] goalsBetween(int[] goals, int bestBefore, int meters)
    {
        int n = 0;
        for (int i = 0; i < goals.Length; i++) if (goals[i] > bestBefore && goals[i] <= meters) n++;
        if (n == 0) return Array.Empty<int>();
        var list = new int[n];
        n = 0;
        for (int i = 0; i < goals.Length; i++) if (goals[i] > bestBefore && goals[i] <= meters) list[n++] = goals[i];
        Array.Sort(list);
        return list;
    }

    /// <summary>Awards the goals a run of <paramref name="meters"/> earned over a best of <paramref name="bestBefore"/>; returns them.</summary>
    public int[] award(int bestBefore, int meters)
    {
        var earned = goalsBetween(goals, bestBefore, meters);
        for (int i = 0; i < earned.Length; i++)
        {
            Log.Line("Goal reached: " + earned[i] + " m");
            goalReached?.Invoke(earned[i]);
        }
        return earned;
    }
}
