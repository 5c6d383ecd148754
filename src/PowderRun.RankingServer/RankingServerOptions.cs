using System.Net;

namespace PowderRun.RankingServer;

/// <summary>Everything the service needs to run. <see cref="RankingSettings"/> fills it from the command line,
/// the environment and a settings file; the game fills it in code.</summary>
public sealed class RankingServerOptions
{
    public const int MAX_METER = 1_000_000;

    /// <summary>The address to listen on: an IP address, or "localhost" for both loopback addresses.</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>The TCP port; 0 takes any free port (read the bound address from the handle).</summary>
    public int Port { get; set; } = 8080;

    public RankingDatabase Database { get; set; } = RankingDatabase.Sqlite;

    /// <summary>The SQLite file; created with its directory when missing.</summary>
    public string SqlitePath { get; set; } = "ranking.db";

    /// <summary>The Npgsql connection string for <see cref="RankingDatabase.Postgres"/>. It may hold a password, so it is never logged as it stands.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>The distribution is recomputed at most once per this interval and served from memory in between.</summary>
    public TimeSpan CacheInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Inserts one client address may make per <see cref="InsertWindow"/>; 0 turns the limit off.</summary>
    public int InsertLimit { get; set; } = 30;

    public TimeSpan InsertWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Reverse proxies whose X-Forwarded-For header names the real client (for the insert limit and the access log).</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>One line per request (client address, method, path, status, milliseconds). Off by default.</summary>
    public bool AccessLog { get; set; }

    /// <summary>Where log lines go; null writes them to standard error.</summary>
    public Action<string>? LogSink { get; set; }

    /// <summary>The clock of the distribution cache and of its "time" field.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Throws <see cref="RankingSettingsException"/> with a message for the operator when a value cannot work.</summary>
    public void Validate()
    {
        if (ListenAddress != "localhost" && !IPAddress.TryParse(ListenAddress, out _))
            throw new RankingSettingsException($"listen address must be an IP address or localhost, not '{ListenAddress}'");
        if (Port is < 0 or > 65535) throw new RankingSettingsException($"port must be from 0 to 65535, not {Port}");
        if (Database == RankingDatabase.Sqlite && string.IsNullOrWhiteSpace(SqlitePath))
            throw new RankingSettingsException("the SQLite database needs a file path");
        if (Database == RankingDatabase.Postgres && string.IsNullOrWhiteSpace(PostgresConnectionString))
            throw new RankingSettingsException("the PostgreSQL database needs a connection string");
        if (CacheInterval < TimeSpan.Zero || CacheInterval > TimeSpan.FromDays(1))
            throw new RankingSettingsException("the cache interval must be from 0 seconds to one day");
        if (InsertLimit < 0) throw new RankingSettingsException("the insert limit must not be negative");
        if (InsertWindow <= TimeSpan.Zero || InsertWindow > TimeSpan.FromDays(1))
            throw new RankingSettingsException("the insert window must be longer than 0 seconds and at most one day");
    }
}
