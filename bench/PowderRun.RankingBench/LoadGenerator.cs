/*
 * Drives the ranking service over loopback HTTP and times each request. The public phase methods
 * differ only in the request they build; each passes a factory to runAsync, which starts one
 * worker per connection and gives it a share of the request budget. Workers keep their own
 * latencies and tallies and merge them once at their end, so that they share almost nothing while
 * the clock runs. PhaseResult.From then turns the merged arrays into rates and percentiles. All
 * phases use the same HttpClient, so connections opened in a warm-up phase serve the measured
 * ones.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace PowderRun.RankingBench;

/// <summary>
/// A closed-loop HTTP/1.1 load generator: each of <c>connections</c> workers keeps one keep-alive connection
/// busy, sending its next request as soon as the previous answer has been read. A phase ends at its deadline
/// or its request budget, whichever comes first; requests in flight are finished, never cancelled, so that
/// every insert the service stored has been counted as acknowledged or not.
/// </summary>
sealed class LoadGenerator : IDisposable
{
    // Shared by every insert; nothing changes it after this.
    static readonly MediaTypeHeaderValue FORM = new("application/x-www-form-urlencoded");

    readonly HttpClient http;
    readonly Uri resultUri;
    readonly Uri insertUri;
    readonly Uri dailyResultUri;
    readonly Uri dailyInsertUri;
    readonly string dailyField;
    readonly int connections;

    /// <summary>The daily phases ask for and post to <paramref name="day"/> (a UTC date, YYYY-MM-DD).</summary>
    public LoadGenerator(string baseUrl, int connections, string day)
    {
        this.connections = connections;
        // The pool is capped at one connection per worker and connections are not retired by age,
        // so a measured phase does not pay for planned reconnects. Redirects stay off so that a
        // 3xx counts as a status other than 200.
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            UseProxy = false,
            UseCookies = false,
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        http.DefaultRequestVersion = HttpVersion.Version11;
        // Exact keeps the client from negotiating another HTTP version, which would break the rule
        // of one request at a time per connection.
        http.DefaultVersionPolicy = HttpVersionPolicy.RequestVersionExact;
        resultUri = new Uri(baseUrl + "/result.php");
        insertUri = new Uri(baseUrl + "/insert.php");
        dailyResultUri = new Uri(baseUrl + "/daily/result?date=" + day);
        dailyInsertUri = new Uri(baseUrl + "/daily/insert");
        dailyField = "date=" + day + "&meter=";
    }

    public Task<PhaseResult> GetResultsAsync(string name, TimeSpan duration, int maxRequests, CancellationToken stop) =>
        runAsync(name, duration, maxRequests, stop, (_, _) => new HttpRequestMessage(HttpMethod.Get, resultUri));

    /// <summary>Inserts runs of random length (0 to 5,000 m, as players' runs are mostly short).</summary>
    public Task<PhaseResult> InsertRunsAsync(string name, TimeSpan duration, int maxRequests, CancellationToken stop) =>
        runAsync(name, duration, maxRequests, stop, (worker, rng) => post(insertUri, "meter=" + rng.Next(0, 5001)));

    public Task<PhaseResult> GetDailyResultsAsync(string name, TimeSpan duration, int maxRequests, CancellationToken stop) =>
        runAsync(name, duration, maxRequests, stop, (_, _) => new HttpRequestMessage(HttpMethod.Get, dailyResultUri));

    /// <summary>Inserts daily runs of the bench's day, of the same lengths as <see cref="InsertRunsAsync"/>.</summary>
    public Task<PhaseResult> InsertDailyRunsAsync(string name, TimeSpan duration, int maxRequests, CancellationToken stop) =>
        runAsync(name, duration, maxRequests, stop, (worker, rng) => post(dailyInsertUri, dailyField + rng.Next(0, 5001)));

    /// <summary>
    /// The content belongs to the request, so the worker's using on the request disposes both.
    /// </summary>
    static HttpRequestMessage post(Uri uri, string form)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(form));
        content.Headers.ContentType = FORM;
        return new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
    }

    async Task<PhaseResult> runAsync(string name, TimeSpan duration, int maxRequests, CancellationToken stop,
        Func<int, Random, HttpRequestMessage> makeRequest)
    {
        // Rounds the share up: 5,000,000 requests over 32 connections give 156,250 each, and over
        // 3 give 1,666,667 each, one more than the budget in total. The overshoot stays below the
        // number of connections.
        int perWorker = Math.Max(1, (maxRequests + connections - 1) / connections);
        var latencies = new long[connections][];
        var counts = new int[connections];
        long ok = 0, otherStatus = 0, failed = 0;
        string? firstProblem = null;

        long start = Stopwatch.GetTimestamp();
        long deadline = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var workers = new Task[connections];
        for (int w = 0; w < connections; w++)
        {
            // A copy per iteration is needed, because the lambda would otherwise capture the
            // single loop variable that the for loop goes on changing.
            int worker = w;
            latencies[worker] = new long[perWorker];
            workers[worker] = Task.Run(async () =>
            {
                // Fixed seeds give each worker its own sequence of run lengths, repeated in every
                // phase and every run of the bench.
                var rng = new Random(1000 + worker);
                var mine = latencies[worker];
                int n = 0;
                long myOk = 0, myOther = 0, myFailed = 0;
                var drain = new byte[4096];
                // Looked at only between requests. A stop therefore ends the phase without an
                // exception, and the caller gets the figures gathered so far.
                while (n < mine.Length && !stop.IsCancellationRequested && Stopwatch.GetTimestamp() < deadline)
                {
                    using var request = makeRequest(worker, rng);
                    long t0 = Stopwatch.GetTimestamp();
                    try
                    {
                        // The stop token is deliberately not passed: cancelling an insert in
                        // flight would leave it unknown whether the service had stored it.
                        // Returning at the headers leaves the body to be read into the reused
                        // buffer below.
                        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None);
                        await using (var body = await response.Content.ReadAsStreamAsync(CancellationToken.None))
                            while (await body.ReadAsync(drain, CancellationToken.None) > 0) { }
                        // Taken after the body is drained, so the latency covers the whole answer.
                        // Reading to the end also lets the connection return to the pool for the
                        // next request.
                        mine[n++] = Stopwatch.GetTimestamp() - t0;
                        if (response.StatusCode == HttpStatusCode.OK) myOk++;
                        else
                        {
                            myOther++;
                            // Stores the text only while firstProblem is still null, so the
                            // earliest problem of any worker is kept.
                            Interlocked.CompareExchange(ref firstProblem, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", null);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // A failed request also takes a latency slot, so failures use up the
                        // budget and weigh on the percentiles. As no stop token is passed, a
                        // TaskCanceledException here means the client's timeout ran out.
                        mine[n++] = Stopwatch.GetTimestamp() - t0;
                        myFailed++;
                        Interlocked.CompareExchange(ref firstProblem, e.GetType().Name + ": " + e.Message, null);
                    }
                }
                // Only the first n slots were filled; From copies that many and ignores the zeros
                // behind them.
                counts[worker] = n;
                Interlocked.Add(ref ok, myOk);
                Interlocked.Add(ref otherStatus, myOther);
                Interlocked.Add(ref failed, myFailed);
            }, CancellationToken.None);
        }
        // Any exception the worker does not catch surfaces here, once all the other workers have
        // ended.
        await Task.WhenAll(workers);
        var elapsed = Stopwatch.GetElapsedTime(start);
        return PhaseResult.From(name, connections, elapsed, latencies, counts, ok, otherStatus, failed, firstProblem);
    }

    public void Dispose() => http.Dispose();
}
