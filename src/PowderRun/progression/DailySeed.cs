namespace PowderRun.Progression;

/// <summary>The world seed of the daily mountain: a pure function of the UTC day, the same on every computer.</summary>
public static class DailySeed
{
    // keeps the daily worlds apart from the worlds of a launch seeded with the same number
    const int SALT = 0x0DA17;

    /// <summary>The seed of <paramref name="utcDay"/>'s mountain (mixed from the date's yyyymmdd number).</summary>
    public static int of(DateOnly utcDay) => Rand.derive(utcDay.Year * 10000 + utcDay.Month * 100 + utcDay.Day, SALT);

    /// <summary>The UTC day of the instant <paramref name="now"/> (a local time is converted first).</summary>
    public static DateOnly dayOf(DateTime now) => DateOnly.FromDateTime(now.Kind == DateTimeKind.Unspecified ? now : now.ToUniversalTime());
}
