/*
 * Pins how a date becomes the daily seed: the UTC day alone decides it, whatever the hour or the
 * clock's time zone.
 */
using PowderRun.Progression;

namespace PowderRun.Tests.Progression;

public sealed class DailySeedTests
{
    [Fact]
    public void EveryoneGetsTheSameSeedAllDayAndANewOneTheNextDay()
    {
        var day = new DateOnly(2026, 12, 24);
        // pinned: a change here moves every player's daily mountain
        Assert.Equal(DailySeed.of(day), DailySeed.of(DailySeed.dayOf(new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc))));
        Assert.Equal(DailySeed.of(day), DailySeed.of(DailySeed.dayOf(new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc))));
        Assert.Equal(377414574, DailySeed.of(day));
        // The set drops repeats, so a count of 1098 means that no two days share a seed.
        var seeds = new HashSet<int>();
        for (int i = 0; i < 3 * 366; i++) seeds.Add(DailySeed.of(day.AddDays(i)));
        Assert.Equal(3 * 366, seeds.Count);
    }

    [Fact]
    public void ALocalClockIsReadAsItsUtcDay()
    {
        // In a zone ahead of UTC this local time can already read the 25th.
        var local = new DateTime(2026, 12, 24, 23, 30, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(new DateOnly(2026, 12, 24), DailySeed.dayOf(local));
    }
}
