namespace PowderRun.RankingServer.Tests;

/// <summary>A test that needs PostgreSQL; skipped, with the reason, when no server is available.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.ConnectionString == null) Skip = "PostgreSQL unavailable: " + PostgresServer.UnavailableReason;
    }
}
