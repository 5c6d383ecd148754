using System.Globalization;

namespace PowderRun.Progression;

/// <summary>The best distance on the daily mountain, kept for its UTC day only: a new day starts afresh.</summary>
public static class DailyBest
{
    public const string DAY_KEY = "daily.day";
    public const string BEST_KEY = "daily.best";

    static string text(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The best of <paramref name="day"/>, when the stored day is that day; otherwise none.</summary>
    public static int? of(DateOnly day)
        => Prefs.GetString(DAY_KEY) == text(day) && Prefs.HasKey(BEST_KEY) ? Math.Max(0, Prefs.GetInt(BEST_KEY)) : null;

    /// <summary>Keeps <paramref name="meters"/> as the best of <paramref name="day"/> when it beats it (day and distance in one write); true when it did.</summary>
    public static bool keep(DateOnly day, int meters)
    {
        if (of(day) is int b && b >= meters) return false;
        Prefs.SetAll(new KeyValuePair<string, object>[] { new(DAY_KEY, text(day)), new(BEST_KEY, Math.Max(0, meters)) });
        return true;
    }
}
