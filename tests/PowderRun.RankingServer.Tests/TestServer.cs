using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace PowderRun.RankingServer.Tests;

/// <summary>The distribution as the game receives it.</summary>
sealed record ResultJson(long Time, int Start, int Step, long[] Data);

/// <summary>A ranking service on a free loopback port with its own empty database, and an HTTP client for it.</summary>
sealed class TestServer : IAsyncDisposable
{
    public readonly RankingServerHandle handle;
    public readonly HttpClient http;
    public readonly RankingServerOptions options;
    public readonly ConcurrentQueue<string> log;
    readonly string? dirToDelete;

    TestServer(RankingServerHandle handle, RankingServerOptions options, ConcurrentQueue<string> log, string? dirToDelete)
    {
        this.handle = handle;
        this.options = options;
        this.log = log;
        this.dirToDelete = dirToDelete;
        http = new HttpClient { BaseAddress = new Uri(handle.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(20) };
    }

    public IRunStore store => handle.Store;

    /// <summary>Options for a fresh database of <paramref name="db"/> (a new SQLite file in a temporary directory, or a new PostgreSQL database).</summary>
    public static RankingServerOptions FreshOptions(RankingDatabase db, out string? tempDir)
    {
        var o = new RankingServerOptions { Port = 0, Database = db, CacheInterval = TimeSpan.Zero, InsertLimit = 0 };
        tempDir = null;
        if (db == RankingDatabase.Sqlite)
        {
            tempDir = Directory.CreateTempSubdirectory("powderrun-ranking-").FullName;
            o.SqlitePath = Path.Combine(tempDir, "ranking.db");
        }
        else o.PostgresConnectionString = PostgresServer.NewDatabase();
        return o;
    }

    public static async Task<TestServer> StartAsync(RankingDatabase db, Action<RankingServerOptions>? configure = null)
    {
        var o = FreshOptions(db, out var dir);
        configure?.Invoke(o);
        return await StartAsync(o, dir);
    }

    public static async Task<TestServer> StartAsync(RankingServerOptions o, string? dirToDelete = null)
    {
        var log = new ConcurrentQueue<string>();
        o.LogSink = log.Enqueue;
        var handle = await RankingServerHost.StartAsync(o);
        return new TestServer(handle, o, log, dirToDelete);
    }

    public Task<HttpResponseMessage> PostMeterAsync(int meter) => PostFormAsync("meter=" + meter);

    public Task<HttpResponseMessage> PostFormAsync(string body, string contentType = "application/x-www-form-urlencoded", string path = "insert.php") =>
        http.PostAsync(path, new StringContent(body, Encoding.UTF8, contentType));

    public Task<ResultJson> GetResultAsync() => GetDistributionAsync("result.php");

    /// <summary>Posts one daily run; the date goes as written, so tests can send malformed ones.</summary>
    public Task<HttpResponseMessage> PostDailyAsync(string date, int meter) => PostFormAsync("date=" + date + "&meter=" + meter, "application/x-www-form-urlencoded", "daily/insert");

    public Task<ResultJson> GetDailyResultAsync(string date) => GetDistributionAsync("daily/result?date=" + date);

    public static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The distribution at <paramref name="path"/>, checked to have exactly the keys the game reads, in order.</summary>
    public async Task<ResultJson> GetDistributionAsync(string path)
    {
        using var response = await http.GetAsync(path);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var r = doc.RootElement;
        Assert.Equal(["time", "start", "step", "data"], r.EnumerateObject().Select(static p => p.Name));
        return new ResultJson(r.GetProperty("time").GetInt64(), r.GetProperty("start").GetInt32(), r.GetProperty("step").GetInt32(),
            r.GetProperty("data").EnumerateArray().Select(static e => e.GetInt64()).ToArray());
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await handle.DisposeAsync();
        if (dirToDelete != null) try { Directory.Delete(dirToDelete, true); } catch (IOException) { }
    }

    /// <summary>The databases to run a test against: SQLite always, PostgreSQL when a server is available.</summary>
    public static TheoryData<RankingDatabase> Databases
    {
        get
        {
            var d = new TheoryData<RankingDatabase> { RankingDatabase.Sqlite };
            if (PostgresServer.ConnectionString != null) d.Add(RankingDatabase.Postgres);
            return d;
        }
    }
}
