/*
 * Uploads daily runs and fetches their distribution over HTTP from a service started inside the
 * test. The client works while frames run, so tests wait with framesUntil and then look at the
 * server's store, the client's log or the unsent runs in Prefs. The client's clock and address are
 * functions over test variables, which lets a test move to another day or cut the connection
 * midway. Runs that fail for a passing reason are kept for the next start; refused or outdated
 * ones are dropped.
 */
using System.Collections.Concurrent;
using PowderRun.Online;
using PowderRun.RankingServer;

namespace PowderRun.Tests.Online;

/// <summary>The daily client against the real ranking service on a loopback port with its own SQLite file.</summary>
public sealed class DailyRankingTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("powderrun-daily-").FullName;
    readonly ConcurrentQueue<string> serverLog = new();
    RankingServerHandle? server;
    /// <summary>
    /// The clock the client sees; today follows it, so adding a day here shifts both.
    /// </summary>
    DateTime now = DateTime.UtcNow;

    /// <summary>
    /// The service is stopped first because it holds the database file in the folder deleted next.
    /// A test that started no server skips the stop, and a folder that cannot be deleted does not
    /// fail the test.
    /// </summary>
    public override void Dispose()
    {
        server?.StopAsync().Wait(TimeSpan.FromSeconds(10));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Engine.options = new GameOptions();
        base.Dispose();
    }

    DateOnly today => DateOnly.FromDateTime(now);

    /// <summary>
    /// Port 0 lets the system pick a free port, and BaseUrl then names the real one. The default
    /// insert limit of 0 does not hold back the several uploads of the first test.
    /// </summary>
    string startServer(int insertLimit = 0)
    {
        server = RankingServerHost.StartAsync(new RankingServerOptions
        {
            Port = 0,
            SqlitePath = Path.Combine(dir, "ranking.db"),
            CacheInterval = TimeSpan.Zero,
            InsertLimit = insertLimit,
            LogSink = serverLog.Enqueue,
        }).GetAwaiter().GetResult();
        return server.BaseUrl;
    }

    /// <summary>
    /// Builds in the active scene at the time of the call, because one test loads a new scene and
    /// creates a second client there.
    /// </summary>
    DailyRanking create(Func<string?> provider)
    {
        DailyRanking? d = null;
        SceneManager.activeScene.buildScope(() =>
        {
            d = new SceneObject("Daily").AddComponent<DailyRanking>();
            d.addressProvider = provider;
            d.utcNow = () => now;
        });
        return d!;
    }

    /// <summary>
    /// These two read the store directly, so they see what was saved without going through the
    /// client or HTTP.
    /// </summary>
    long storedAllTime() => server!.Store.CountAsync(default).GetAwaiter().GetResult();

    long stored(DateOnly day) => server!.Store.CountDailyAsync(day, default).GetAwaiter().GetResult();

    /// <summary>
    /// Keeps frames running until the fetch ends and fails with its error text if it did not
    /// succeed.
    /// </summary>
    JsonResult fetched(DailyRanking d, DateOnly day)
    {
        var f = d.fetch(day);
        framesUntil(() => f.isDone, "the distribution of " + day);
        Assert.True(f.succeeded, f.error);
        return f.result!;
    }

    [Fact]
    public void ADailyRunIsStoredForItsDayAndItsPlaceIsRead()
    {
        string url = startServer();
        var d = create(() => url);
        foreach (int m in new[] { 100, 200, 300, 400 }) d.Register(today, m);
        d.Register(today.AddDays(-1), 5000);
        // Uploads finish in their own time, so the stored counts are awaited before the next step
        // relies on them.
        framesUntil(() => stored(today) == 4 && stored(today.AddDays(-1)) == 1, "the uploads");

        // the player's own run of 250 m, sent before the result is fetched
        d.Register(today, 250);
        framesUntil(() => stored(today) == 5, "the player's run");
        var r = fetched(d, today);
        Assert.Same(r, d.resultFor(today));
        Assert.Equal(0, r.start);
        Assert.Equal(5f, r.data!.Sum());
        // better than 100 and 200 of the four others
        Assert.Equal(50, RankingPlace.percentBelow(r, 250, includesOwnRun: true));
        Assert.Contains(log, l => l.StartsWith("Daily ranking of " + DailyRanking.dateText(today) + ": "));

        // yesterday's chart is its own, and the all-time one holds none of these
        Assert.Equal(1f, fetched(d, today.AddDays(-1)).data!.Sum());
        Assert.Equal(0, storedAllTime());
        Assert.Null(d.resultFor(today.AddDays(-2)));
    }

    [Fact]
    public void ADayNobodyPlayedHasAChartButNoPlace()
    {
        string url = startServer();
        var d = create(() => url);
        var r = fetched(d, today);
        Assert.Equal(0f, r.data!.Sum());
        // With no runs there is nothing to compare with, so the place is null and not 0 percent.
        Assert.Null(RankingPlace.percentBelow(r, 120));
    }

    [Fact]
    public void AFailedFetchEndsWithAnErrorAndKeepsTheDayBefore()
    {
        string url = startServer();
        // The client's provider reads this variable, so assigning it later redirects the same
        // client.
        string address = url;
        var d = create(() => address);
        d.Register(today, 10);
        framesUntil(() => stored(today) == 1, "the upload");
        var first = fetched(d, today);

        address = "http://127.0.0.1:" + freePort(); // nothing listens there
        var f = d.fetch(today);
        framesUntil(() => f.isDone, "the failed fetch");
        Assert.False(f.succeeded);
        Assert.NotNull(f.error);
        // The failed fetch must leave the earlier result of that day in place.
        Assert.Same(first, d.resultFor(today));

        // a date the service refuses: an error, never a chart
        address = url;
        var old = d.fetch(today.AddYears(-5));
        framesUntil(() => old.isDone, "the refused fetch");
        Assert.Null(old.result);
        Assert.Contains("400", old.error);
    }

    [Fact]
    public void WithoutAnAddressTheFetchGivesUpAndTheRunIsKept()
    {
        var d = create(static () => null);
        // Shortens the wait for an address, so the fetch gives up after 0.2 s.
        d.addressWaitSeconds = 0.2f;
        var f = d.fetch(today);
        d.Register(today, 77);
        framesUntil(() => f.isDone, "the fetch to give up");
        Assert.Null(f.result);
        Assert.Equal(DailyRanking.dateText(today) + ":77", Prefs.GetString(DailyRanking.UNSENT_KEY));
    }

    [Fact]
    public void AFetchUnderWayEndsWhenItsSceneGoes()
    {
        var d = create(static () => null);
        var f = d.fetch(today);
        frames(5);
        Assert.False(f.isDone);
        // No frame runs between the scene change and the checks, so leaving the scene itself has
        // to end the fetch with an error.
        SceneManager.loadEmpty("Next");
        Assert.True(f.isDone);
        Assert.Null(f.result);
        Assert.NotNull(f.error);
        Assert.False(DailyRanking.hasInstance);
    }

    [Fact]
    public void RunsThatCouldNotBeSentGoOutAtTheNextStartWhileTheirDayStillTakesRuns()
    {
        // first session: the service is down
        string dead = "http://127.0.0.1:" + freePort();
        var d = create(() => dead);
        d.Register(today, 300);
        d.Register(today.AddDays(-1), 450);
        // Both failures must be logged first, so that both runs are kept before the next session
        // starts.
        framesUntil(() => log.Count(l => l.StartsWith("Daily run upload failed, kept for later")) == 2, "the failed uploads");

        // a day later, with the service up: yesterday's run is still taken, the one from two days back is over
        now = now.AddDays(1);
        string url = startServer();
        SceneManager.loadEmpty("Again");
        create(() => url);
        framesUntil(() => stored(today.AddDays(-1)) == 1, "the earlier run");
        // Gives a run sent by mistake time to arrive before its absence is checked.
        frames(10);
        Assert.Equal(0, stored(today.AddDays(-2)));
        Assert.Contains(log, l => l == "Daily run of " + DailyRanking.dateText(today.AddDays(-2)) + " dropped: that day no longer takes runs");
        // One run was sent and the other dropped, so nothing may stay in the unsent list.
        Assert.False(Prefs.HasKey(DailyRanking.UNSENT_KEY));
    }

    [Fact]
    public void ARefusedRunIsDroppedButTheInsertLimitKeepsIt()
    {
        // A limit of one insert makes the second upload fail for a different reason: HTTP 400
        // means the run can never be taken, while 429 only asks to try later, so that run is kept.
        string url = startServer(insertLimit: 1);
        var d = create(() => url);
        d.Register(today.AddDays(5), 10); // a day the service does not take: refused, not kept
        framesUntil(() => log.Any(l => l.StartsWith("Daily run upload failed: HTTP 400")), "the refusal");
        Assert.False(Prefs.HasKey(DailyRanking.UNSENT_KEY));

        d.Register(today, 20); // the limit of one per window was spent by the refused run
        framesUntil(() => log.Any(l => l.StartsWith("Daily run upload failed, kept for later: HTTP 429")), "the limit");
        Assert.Equal(DailyRanking.dateText(today) + ":20", Prefs.GetString(DailyRanking.UNSENT_KEY));
    }

    /// <summary>
    /// Binds to port 0 to get a number from the system, then releases it, so a connection to that
    /// port finds no listener.
    /// </summary>
    static int freePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
