using System.Globalization;
using PowderRun.Progression;

namespace PowderRun.Online;

/// <summary>
/// What our banner shows instead of an advertisement: the game's own news, one line per ad the client
/// loads, in turn: today's daily mountain (with the day's best once there is one), a tip, and the latest
/// distance goal reached (another tip until one is).
/// </summary>
public static class BannerNews
{
    public static readonly string[] TIP_KEYS = { "BANNER_TIP_1", "BANNER_TIP_2", "BANNER_TIP_3" };

    /// <summary>Counts changes of the news (a daily best, a goal reached); a banner on show redraws its line when it moves.</summary>
    public static int version { get; private set; }

    public static void changed() => version++;

    /// <summary>The line of the <paramref name="n"/>-th ad, from the store's daily best and goals.</summary>
    public static string line(int n, Func<string, string> localize, DateTime utcNow)
    {
        var stats = n % 3 == 2 ? LifetimeStatistics.load() : null;
        int? latest = stats is { awards.Count: > 0 } ? stats.awards[^1].goal : null;
        return compose(n, DailyBest.of(DailySeed.dayOf(utcNow)), latest, localize);
    }

    /// <summary>The line of the <paramref name="n"/>-th ad given today's daily best and the latest goal (either may be missing).</summary>
    public static string compose(int n, int? dailyBest, int? latestGoal, Func<string, string> localize)
    {
        if (n < 0) n = 0;
        switch (n % 3)
        {
            case 0:
                return dailyBest is int b
                    ? localize("BANNER_DAILY").Replace("{}", b.ToString(CultureInfo.InvariantCulture))
                    : localize("BANNER_DAILY_NEW");
            case 2 when latestGoal is int g:
                return localize("BANNER_ACHIEVEMENT").Replace("{}", g.ToString(CultureInfo.InvariantCulture));
            default:
                return localize(TIP_KEYS[(n / 3 + (n % 3 == 2 ? 1 : 0)) % TIP_KEYS.Length]);
        }
    }
}
