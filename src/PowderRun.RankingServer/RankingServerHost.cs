using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PowderRun.RankingServer;

/// <summary>
/// Starts the ranking service: the stand-alone program and the game (which runs one in its own process when
/// no ranking address is configured) both come through here. It serves the all-time distribution
/// (POST /insert.php, GET /result.php) and the daily one (POST /daily/insert, GET /daily/result).
/// </summary>
public static class RankingServerHost
{
    /// <summary>Opens the store (creating its schema), binds the listener and starts serving. Throws when the
    /// store cannot be opened or the address cannot be bound; the returned handle reports the bound address.</summary>
    public static async Task<RankingServerHandle> StartAsync(RankingServerOptions o, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Validate();
        var sink = o.LogSink ?? (static line => Console.Error.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss") + " " + line));
        IRunStore store = o.Database == RankingDatabase.Postgres
            ? new PostgresRunStore(o.PostgresConnectionString!)
            : new SqliteRunStore(o.SqlitePath);
        WebApplication? app = null;
        try
        {
            await store.InitializeAsync(ct);
            app = build(o, store, sink);
            await app.StartAsync(ct);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            string baseUrl = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server reported no listening address");
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PowderRun.RankingServer");
            log.LogInformation("Ranking service on {Url}, runs in {Store}", baseUrl, store.Describe());
            return new RankingServerHandle(app, store, baseUrl.TrimEnd('/'));
        }
        catch
        {
            if (app != null) await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    static WebApplication build(RankingServerOptions o, IRunStore store, Action<string> sink)
    {
        // The empty builder reads no appsettings.json, environment or command line of its own: when the game
        // hosts the service, nothing in the game's working directory or environment may reconfigure it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders().AddProvider(new SinkLoggerProvider(sink));
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            var limits = k.Limits;
            limits.MaxRequestBodySize = InsertEndpoint.MAX_BODY_BYTES;
            limits.MaxRequestLineSize = 2048;
            limits.MaxRequestHeadersTotalSize = 8 * 1024;
            limits.MaxRequestHeaderCount = 32;
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 100, gracePeriod: TimeSpan.FromSeconds(2));
            limits.Http2.MaxStreamsPerConnection = 16;
            if (o.ListenAddress == "localhost") k.ListenLocalhost(o.Port);
            else k.Listen(IPAddress.Parse(o.ListenAddress), o.Port);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(store);
        if (o.TrustedProxies.Count > 0)
            builder.Services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                f.KnownProxies.Clear();
                f.KnownIPNetworks.Clear();
                foreach (var ip in o.TrustedProxies) f.KnownProxies.Add(ip);
                f.ForwardLimit = 1;
            });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PowderRun.RankingServer");
        var cache = new DistributionCache(store, o.CacheInterval, o.TimeProvider, log);
        var daily = new DailyDistributions(store, o.CacheInterval, o.TimeProvider, log);
        // The daily inserts have a budget of their own: a daily run sends both, and neither may crowd out the other.
        var insertLimiter = o.InsertLimit > 0 ? new InsertLimiter(o.InsertLimit, o.InsertWindow, o.TimeProvider) : null;
        var dailyLimiter = o.InsertLimit > 0 ? new InsertLimiter(o.InsertLimit, o.InsertWindow, o.TimeProvider) : null;

        if (o.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        if (o.AccessLog)
        {
            var access = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PowderRun.RankingServer.Access");
            app.Use(async (ctx, next) =>
            {
                long t0 = Stopwatch.GetTimestamp();
                try { await next(ctx); }
                finally
                {
                    // Address, method, path and status: what an access log needs, and not the meters or any header.
                    access.LogInformation("{Client} {Method} {Path} {Status} {Ms:F1}ms", ctx.Connection.RemoteIpAddress, ctx.Request.Method,
                        ctx.Request.Path.Value, ctx.Response.StatusCode, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            });
        }
        app.UseRouting();

        app.MapPost("/insert.php", (HttpContext ctx) =>
            limited(ctx, insertLimiter) ?? InsertEndpoint.Handle(ctx, store, log));
        app.MapGet("/result.php", async (HttpContext ctx) => await Reply.Distribution(ctx, await cache.GetAsync(ctx.RequestAborted)));
        app.MapPost(DailyEndpoints.INSERT_PATH, (HttpContext ctx) =>
            limited(ctx, dailyLimiter) ?? DailyEndpoints.Insert(ctx, store, o.TimeProvider, log));
        app.MapGet(DailyEndpoints.RESULT_PATH, (HttpContext ctx) => DailyEndpoints.Result(ctx, daily, o.TimeProvider));
        return app;
    }

    /// <summary>Null when <paramref name="limiter"/> lets the request through (or there is none); else the 429
    /// answer, with Retry-After set to the seconds until the client's window closes. The body is not read.</summary>
    static Task? limited(HttpContext ctx, InsertLimiter? limiter)
    {
        if (limiter == null || limiter.TryAcquire(clientKey(ctx), out var retryAfter)) return null;
        ctx.Response.Headers.RetryAfter = InsertLimiter.RetryAfterSeconds(retryAfter);
        return Reply.Text(ctx, StatusCodes.Status429TooManyRequests, "too many runs from this address, try again in "
            + InsertLimiter.RetryAfterSeconds(retryAfter) + " s");
    }

    /// <summary>The rate-limit partition of a request: its client address, IPv4 written as IPv4 even on a dual-stack socket.</summary>
    static string clientKey(HttpContext ctx)
    {
        var ip = ctx.Connection.RemoteIpAddress;
        if (ip == null) return "";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return ip.ToString();
    }
}
