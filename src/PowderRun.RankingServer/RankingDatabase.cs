namespace PowderRun.RankingServer;

/// <summary>Where the runs are kept.</summary>
public enum RankingDatabase
{
    /// <summary>One SQLite file on this machine (one server instance).</summary>
    Sqlite,
    /// <summary>A PostgreSQL database, which several server instances can share.</summary>
    Postgres,
}
