using PowderRun.RankingServer;

namespace PowderRun.Platform.Net;

/// <summary>
/// The ranking service the game runs in its own process when no ranking address is configured, so that the
/// result screen shows a distribution out of the box: the same service as the stand-alone server, on
/// 127.0.0.1 with a free port and its SQLite file in the game's data directory. It starts in the background;
/// until it is ready <see cref="baseUrl"/> is null and the game is simply offline. A failure is logged and
/// leaves it offline; it never reaches the player.
/// </summary>
public sealed class EmbeddedRankingService
{
    public const string DATABASE_FILE = "ranking.db";

    /// <summary>The service this process started at launch (null when a ranking address was given).</summary>
    public static EmbeddedRankingService? running { get; set; }

    /// <summary>The address the ranking client should use: the configured one, else the embedded service's once ready.</summary>
    public static string? currentAddress() => Engine.options.rankingUrl ?? running?.baseUrl;

    /// <summary>One player's runs only: a short interval lets a run show up on the next result screen.</summary>
    static readonly TimeSpan cacheInterval = TimeSpan.FromSeconds(1);

    readonly object gate = new();
    CancellationTokenSource? cancel;
    Task? starting;
    RankingServerHandle? handle;
    volatile string? url;
    volatile bool failed;

    /// <summary>The service's address (e.g. "http://127.0.0.1:41234", no trailing slash), null until it is ready.</summary>
    public string? baseUrl => url;

    public bool isReady => url != null;

    /// <summary>True when the service could not start; the game stays offline.</summary>
    public bool hasFailed => failed;

    /// <summary>Starts the service in the background with its database in <paramref name="dataDirectory"/>.
    /// Returns at once; a second call while it runs or starts does nothing.</summary>
    public void start(string dataDirectory)
    {
        lock (gate)
        {
            if (starting != null) return;
            failed = false;
            var options = new RankingServerOptions
            {
                ListenAddress = "127.0.0.1",
                Port = 0,
                Database = RankingDatabase.Sqlite,
                SqlitePath = Path.Combine(dataDirectory, DATABASE_FILE),
                CacheInterval = cacheInterval,
                LogSink = static line => Log.Line("Ranking server: " + line),
            };
            var cts = new CancellationTokenSource();
            cancel = cts;
            starting = Task.Run(() => run(options, cts.Token));
        }
    }

    async Task run(RankingServerOptions options, CancellationToken ct)
    {
        try
        {
            var h = await RankingServerHost.StartAsync(options, ct);
            lock (gate)
            {
                if (ct.IsCancellationRequested) { _ = h.DisposeAsync().AsTask(); return; }
                handle = h;
                url = h.BaseUrl;
            }
            Log.Notice("Ranking service: " + h.BaseUrl + " (this computer's runs only)");
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { }
        catch (Exception e)
        {
            failed = true;
            Log.Warn("Ranking server failed to start, the game stays offline: " + e.Message);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the start to finish; true when the service is ready.</summary>
    public bool waitUntilReady(TimeSpan timeout)
    {
        Task? t;
        lock (gate) t = starting;
        if (t == null) return false;
        try { t.Wait(timeout); } catch (AggregateException) { }
        return isReady;
    }

    /// <summary>Stops the service (or its start) and closes its database. Waits a few seconds at most; safe to call twice.</summary>
    public void stop()
    {
        Task? t;
        lock (gate)
        {
            t = starting;
            cancel?.Cancel();
        }
        if (t == null) return;
        try { t.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        RankingServerHandle? h;
        lock (gate)
        {
            h = handle;
            handle = null;
            url = null;
            starting = null;
            cancel?.Dispose();
            cancel = null;
        }
        if (h == null) return;
        try
        {
            if (!h.StopAsync().Wait(TimeSpan.FromSeconds(6))) Log.Line("Ranking server: stopping timed out");
        }
        catch (AggregateException e)
        {
            Log.Line("Ranking server: stopping failed: " + e.InnerException?.Message);
        }
    }
}
