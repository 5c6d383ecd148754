using System.Net;
using System.Text.Json;
using PowderRun.RankingServer;

namespace PowderRun.RankingBench;

/// <summary>Runs the service on one database, loads it and counts what it stored.</summary>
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
        // A distribution of some size, so that /result.php answers with a full chart rather than an empty one.
        var rng = new Random(7);
        var seed = new int[SEEDED_RUNS];
        for (int i = 0; i < seed.Length; i++) seed[i] = (int)Math.Min(RankingServerOptions.MAX_METER, -800 * Math.Log(1 - rng.NextDouble()));
        await store.InsertManyAsync(seed, stop);
        long before = await store.CountAsync(stop);

        using var load = new LoadGenerator(server.BaseUrl, bench.Connections);
        var duration = TimeSpan.FromSeconds(bench.Seconds);

        // Warm-up: opens the connections and lets the JIT reach its optimised code before anything is measured.
        Console.Error.WriteLine($"  {name}: warming up");
        await checkResultAsync(server.BaseUrl, stop);
        await load.GetResultsAsync("warm-up GET", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);
        var warmPost = await load.InsertRunsAsync("warm-up POST", WARM_UP, MAX_REQUESTS_PER_PHASE, stop);

        Console.Error.WriteLine($"  {name}: GET /result.php for {bench.Seconds} s");
        var get = await load.GetResultsAsync("GET /result.php", duration, MAX_REQUESTS_PER_PHASE, stop);
        Console.Error.WriteLine($"  {name}: POST /insert.php for {bench.Seconds} s");
        var post = await load.InsertRunsAsync("POST /insert.php", duration, MAX_REQUESTS_PER_PHASE, stop);

        long after = await store.CountAsync(CancellationToken.None);
        return new DatabaseResult(name, null, get, post, before, warmPost.Ok + post.Ok, after);
    }

    /// <summary>Fast answers count only if they are the distribution: checks one answer before the load starts.</summary>
    static async Task checkResultAsync(string baseUrl, CancellationToken stop)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.GetAsync(baseUrl + "/result.php", stop);
        string body = await response.Content.ReadAsStringAsync(stop);
        if (response.StatusCode != HttpStatusCode.OK) throw new InvalidDataException($"/result.php answered {(int)response.StatusCode}: {body.Trim()}");
        try
        {
            using var doc = JsonDocument.Parse(body);
            var data = doc.RootElement.GetProperty("data");
            long sum = 0;
            foreach (var bin in data.EnumerateArray()) sum += bin.GetInt64();
            if (doc.RootElement.GetProperty("step").GetInt32() <= 0 || sum != SEEDED_RUNS)
                throw new InvalidDataException($"/result.php does not hold the {SEEDED_RUNS} seeded runs: {body}");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("/result.php is not the distribution: " + e.Message);
        }
    }
}
