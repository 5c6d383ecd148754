using System.Globalization;

namespace PowderRun.RankingServer;

/// <summary>
/// The day of a daily distribution: a UTC date written exactly YYYY-MM-DD. Runs are taken for yesterday,
/// today and tomorrow (as the server's clock sees it), so a player whose clock is off by a few hours, or who
/// finishes a run just after midnight, still counts for the day the game showed; results are served for
/// tomorrow back to <see cref="HISTORY_DAYS"/> days ago.
/// </summary>
public static class DailyDate
{
    /// <summary>How far back results are served. Older days stay stored but are not answered.</summary>
    public const int HISTORY_DAYS = 366;

    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>The date in <paramref name="text"/>, or null when it is not exactly YYYY-MM-DD of a real day
    /// (ASCII digits only, nothing before or after, a month of 1 to 12 and a day the month has).</summary>
    public static DateOnly? Parse(string? text)
    {
        if (text is not { Length: 10 } || text[4] != '-' || text[7] != '-') return null;
        int year = digits(text, 0, 4), month = digits(text, 5, 2), day = digits(text, 8, 2);
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateOnly(year, month, day);
    }

    static int digits(string s, int at, int count)
    {
        int v = 0;
        for (int i = at; i < at + count; i++)
        {
            char c = s[i];
            if (c is < '0' or > '9') return -1;
            v = v * 10 + (c - '0');
        }
        return v;
    }

    public static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Null when a run may be stored for <paramref name="day"/>, else the reason it may not.</summary>
    public static string? CheckInsert(DateOnly day, DateOnly today)
    {
        if (day >= today.AddDays(-1) && day <= today.AddDays(1)) return null;
        return $"'date' must be yesterday, today or tomorrow in UTC ({Format(today.AddDays(-1))} to {Format(today.AddDays(1))})";
    }

    /// <summary>Null when the distribution of <paramref name="day"/> is served, else the reason it is not.</summary>
    public static string? CheckResult(DateOnly day, DateOnly today)
    {
        if (InResultRange(day, today)) return null;
        return $"'date' must be from {Format(today.AddDays(-HISTORY_DAYS))} to {Format(today.AddDays(1))}";
    }

    public static bool InResultRange(DateOnly day, DateOnly today) => day >= today.AddDays(-HISTORY_DAYS) && day <= today.AddDays(1);
}
