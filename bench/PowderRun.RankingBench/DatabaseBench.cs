using System.Net;
using System.Text.Json;
using PowderRun.RankingServer;

namespace PowderRun.RankingBench;

/// <summary>Runs the service on one database, loads each endpoint (the all-time and the daily distribution) and counts what it stored.</summary>
static class DatabaseBench
{
    /// <summary>Each phase also stops here, so that a very fast machine cannot make the latency buffers unbounded.</summary>
    public const int MAX_REQUESTS_PER_PHASE = 5_000_000;

    const int SEEDED_RUNS = 10_000;
    static readonly TimeSpan WARM_UP = TimeSpan.FromSeconds(2);

    public static async Task<DatabaseResult> RunAsync(string name, RankingServerOptions options, BenchOptions bench, CancellationToken stop)
    {
        options.ListenAddress = "127.0.0.1";
        options.Port = 0;
        // Raised rather than switched off, so that the limiter stays on the insert path as in production.
        options.InsertLimit = int.MaxValue;
        options.InsertWindow = TimeSpan.FromMinutes(1);
        options.LogSink = static line => Console.Error.WriteLine("  service: " + line);

        await using var server = await RankingServerHost.StartAsync(options, stop);
        var store = server.Store;
        // A distribution of some size, so that the results answer with a full chart rather than an empty one.
        var rng = new Random(7);
        var seed = new int[SEEDED_RUNS];
        for (int i = 0; i < seed.Length; i++) seed[i] = (int)Math.Min(RankingServerOptions.MAX_METER, -800 * Math.Log(1 - rng.NextDouble()));
        await store.InsertManyAsync(seed, stop);
        long before = await store.CountAsync(stop);

        // The daily phases use the day the bench started on: a run crossing midnight posts to what is then yesterday, still taken.
        var day = DateOnly.FromDateTime(DateTime.UtcNow);
        await store.InsertDailyManyAsync(day, seed, stop);
        long dailyBefore = await store.CountDailyAsync(day, stop);
        string dayText = DailyDate.Format(day);

        using var load = new LoadGenerator(server.BaseUrl, bench.Connections, dayText);
        var duration = TimeSpan.FromSeconds(bench.Seconds);

        // Warm-up: opens the connections and lets the JIT reach its optimised code before anything is measured.
        Console.Error.WriteLine($"  {name}: warming up");
        await checkResultAsync(server.BaseUrl + "/result.php", stop);
        await checkResultAsync(server.BaseUrl + "/daily/result?date=" + dayText, stop);
        await load.GetResultsAsync("warm-up GET", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);
        var warmPost = await load.InsertRunsAsync("warm-up POST", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);
        await load.GetDailyResultsAsync("warm-up daily GET", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);
        var warmDailyPost = await load.InsertDailyRunsAsync("warm-up daily POST", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);

        Console.Error.WriteLine($"  {name}: GET /result.php for {bench.Seconds} s");
        var get = await load.GetResultsAsync("GET /result.php", duration, MAX_REQUESTS_PER_PHASE, stop);
        Console.Error.WriteLine($"  {name}: POST /insert.php for {bench.Seconds} s");
        var post = await load.InsertRunsAsync("POST /insert.php", duration, MAX_REQUESTS_PER_PHASE, stop);

        Console.Error.WriteLine($"  {name}: GET /daily/result for {bench.Seconds} s");
        var dailyGet = await load.GetDailyResultsAsync("GET /daily/result", duration, MAX_REQUESTS_PER_PHASE, stop);
        Console.Error.WriteLine($"  {name}: POST /daily/insert for {bench.Seconds} s");
        var dailyPost = await load.InsertDailyRunsAsync("POST /daily/insert", duration, MAX_REQUESTS_PER_PHASE, stop);

        long after = await store.CountAsync(CancellationToken.None);
        long dailyAfter = await store.CountDailyAsync(day, CancellationToken.None);
        return new DatabaseResult(name, null, get, post, before, warmPost.Ok + post.Ok, after,
            dailyGet, dailyPost, dailyBefore, warmDailyPost.Ok + dailyPost.Ok, dailyAfter);
    }

    /// <summary>Fast answers count only if they are the distribution: checks one answer before the load starts.</summary>
    static async Task checkResultAsync(string url, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.GetAsync(url, stop);
        string body = await response.Content.ReadAsStringAsync(stop);
        if (response.StatusCode != HttpStatusCode.OK) throw new InvalidDataException($"{url} answered {(int)response.StatusCode}: {body.Trim()}");
        try
        {
            using var doc = JsonDocument.Parse(body);
            var data = doc.RootElement.GetProperty("data");
            long sum = 0;
            foreach (var bin in data.EnumerateArray()) sum += bin.GetInt64();
            if (doc.RootElement.GetProperty("step").GetInt32() <= 0 || sum != SEEDED_RUNS)
                throw new InvalidDataException($"{url} does not hold the {SEEDED_RUNS} seeded runs: {body}");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException(url + " is not the distribution: " + e.Message);
        }
    }
}
