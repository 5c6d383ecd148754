namespace PowderRun.Progression;

/// <summary>
/// The player's best distance and star balance, and the stars of the current run. The two totals live
/// only in the store: every read and write goes there, so every scene sees the same numbers.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string SCORE_KEY = "score";
    public const string STAR_KEY = "star";

    static ScoreManager? _instance;

    /// <summary>The scene's score manager; reading it before one was created throws.</summary>
    public static ScoreManager instance => _instance ?? throw new InvalidOperationException("ScoreManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>Stars collected in the current run; banked at death, reset when the result screen is left.</summary>
    public int starCount;

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The best distance in meters (0 until a run beat it).</summary>
    public static int getBestScore()
    {
        ensure(SCORE_KEY);
        return storedBest();
    }

    // a distance is never negative; a negative best is a damaged store and would make every run a "new best"
    static int storedBest()
    {
        int best = Prefs.GetInt(SCORE_KEY);
        if (best >= 0) return best;
        StoredValue.rejected(SCORE_KEY, best.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
        return 0;
    }

    /// <summary>Stores <paramref name="score"/> when it beats the best; true for a new best (an equal distance is not one).</summary>
    public static bool registerScore(int score)
    {
        ensure(SCORE_KEY);
        if (storedBest() >= score) return false;
        Prefs.SetInt(SCORE_KEY, score);
        return true;
    }

    /// <summary>Adds <paramref name="n"/> stars to the balance; negative for purchases and take-backs, with no lower bound.</summary>
    public static void addStar(int n)
    {
        ensure(STAR_KEY);
        // saturate rather than wrap: a wrapped balance would turn a rich player into a debtor
        long sum = (long)Prefs.GetInt(STAR_KEY) + n;
        Prefs.SetInt(STAR_KEY, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>The star balance.</summary>
    public static int getStar()
    {
        ensure(STAR_KEY);
        return Prefs.GetInt(STAR_KEY);
    }

    static void ensure(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 0);
    }
}
