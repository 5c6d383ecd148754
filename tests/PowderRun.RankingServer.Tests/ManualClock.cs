namespace PowderRun.RankingServer.Tests;

/// <summary>A clock that moves only when told to, so the cache interval, the insert window and midnight can be crossed without waiting.</summary>
sealed class ManualClock(DateTimeOffset origin) : TimeProvider
{
    long ticks;

    public ManualClock() : this(DateTimeOffset.UtcNow) { }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref ticks);
    public override DateTimeOffset GetUtcNow() => origin + TimeSpan.FromTicks(Interlocked.Read(ref ticks));
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
