/*
 * Drives insert.php over real HTTP and then checks two things together: the status code the client
 * gets and what the store holds afterwards. Each test starts a server of its own and disposes it
 * at the end, so the expected counts start from zero. Tests that take a RankingDatabase repeat for
 * the entries of TestServer.Databases, while the refusal and limit tests use SQLite only. Accepted
 * inserts are also read back through the distribution, so a run that is stored but not charted
 * fails as well.
 */
using System.Net;
using System.Text;

namespace PowderRun.RankingServer.Tests;

public class InsertTests
{
    public static TheoryData<RankingDatabase> Databases => TestServer.Databases;

    [Theory, MemberData(nameof(Databases))]
    public async Task GoodInsertsAreStoredAndShowInTheDistribution(RankingDatabase db)
    {
        await using var s = await TestServer.StartAsync(db);
        // 152 appears twice because equal runs must be counted separately, not merged. 0 and
        // 1,000,000 are the two ends of the accepted range; 1,000,001 is refused in BadBodies.
        foreach (int m in new[] { 0, 152, 152, 1_000_000 })
        {
            using var r = await s.PostMeterAsync(m);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        // The game's own form: the field among others, with a charset on the content type.
        using (var r = await s.http.PostAsync("insert.php", new FormUrlEncodedContent([new("meter", "7"), new("other", "x")])))
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);

        Assert.Equal(5, await s.store.CountAsync(default));
        var result = await s.GetResultAsync();
        var expected = new long[result.Data.Length];
        // The expected bins are built from the step the server chose. With five runs the 99th
        // percentile is the largest, 1,000,000, which gives 25 bins of 50,000: four runs fall in
        // bin 0 and one in bin 20. Math.Min puts values past the chart's end in the last bin, as
        // the server does.
        foreach (int m in new[] { 0, 7, 152, 152, 1_000_000 }) expected[Math.Min(m / result.Step, expected.Length - 1)]++;
        Assert.Equal(expected, result.Data);
    }

    /// <summary>
    /// The first column only labels the case in failure messages. In a form body "+" decodes to a
    /// space, so the "spaces" row sends " 12". The last row holds a valid meter and is refused for
    /// its size alone: 12 + 2048 bytes.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "missing field", "application/x-www-form-urlencoded", "other=5" },
        { "empty body", "application/x-www-form-urlencoded", "" },
        { "empty value", "application/x-www-form-urlencoded", "meter=" },
        { "letters", "application/x-www-form-urlencoded", "meter=abc" },
        { "negative", "application/x-www-form-urlencoded", "meter=-1" },
        { "above the range", "application/x-www-form-urlencoded", "meter=1000001" },
        { "beyond int", "application/x-www-form-urlencoded", "meter=99999999999999999999" },
        { "fraction", "application/x-www-form-urlencoded", "meter=1.5" },
        { "spaces", "application/x-www-form-urlencoded", "meter=+12" },
        { "twice", "application/x-www-form-urlencoded", "meter=1&meter=2" },
        { "JSON", "application/json", "{\"meter\":5}" },
        { "form in a JSON content type", "application/json", "meter=5" },
        { "plain text", "text/plain", "meter=5" },
        { "2 KiB body", "application/x-www-form-urlencoded", "meter=5&pad=" + new string('x', 2048) },
    };

    [Theory, MemberData(nameof(BadBodies))]
    public async Task BadInsertsAreRefusedAndStoreNothing(string why, string contentType, string body)
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // ByteArrayContent sets no content type of its own, so the server sees exactly the one in
        // the row.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var r = await s.http.PostAsync("insert.php", content);
        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // failing row.
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{why}: got {(int)r.StatusCode}");
        Assert.False(string.IsNullOrWhiteSpace(await r.Content.ReadAsStringAsync()), why + ": the answer gives a reason");
        Assert.Equal(0, await s.store.CountAsync(default));
    }

    [Fact]
    public async Task OversizedBodiesAreRefusedWithOrWithoutALength()
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite);
        // 4108 bytes in all, with a valid meter at the front, so a server that stopped reading
        // early and parsed what it had would wrongly accept it.
        var big = Encoding.ASCII.GetBytes("meter=5&pad=" + new string('x', 4096));
        // Without Content-Length (chunked) the size shows only while reading.
        var chunked = new StreamContent(new MemoryStream(big));
        chunked.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, "insert.php") { Content = chunked };
        // A MemoryStream knows its length, so HttpClient would send Content-Length by itself;
        // asking for chunked transfer keeps the header out.
        request.Headers.TransferEncodingChunked = true;
        using var r = await s.http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);

        // Exactly 1 KiB is still accepted.
        string exact = "meter=5&pad=" + new string('x', InsertEndpoint.MAX_BODY_BYTES - "meter=5&pad=".Length);
        // The padding is the limit less the 12 characters before it, so the body is exactly
        // MAX_BODY_BYTES long and pins the limit as inclusive.
        using var ok = await s.PostFormAsync(exact);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // A count of 1 covers both requests: the exact body was stored and the chunked one was
        // not.
        Assert.Equal(1, await s.store.CountAsync(default));
    }

    [Theory, MemberData(nameof(Databases))]
    public async Task ConcurrentInsertsAreAllCounted(RankingDatabase db)
    {
        await using var s = await TestServer.StartAsync(db);
        // The posts overlap because WhenAll starts them without waiting for one another. They all
        // come from one address, so the test server's default options have to let 200 inserts
        // through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            using var r = await s.PostMeterAsync(i * 10);
            return r.StatusCode;
        }));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.Equal(200, await s.store.CountAsync(default));
        // Summing the bins checks the aggregation separately from the row count, so a run lost
        // between store and chart shows up here.
        Assert.Equal(200, (await s.GetResultAsync()).Data.Sum());
    }

    [Fact]
    public async Task InsertsBeyondTheLimitOfOneAddressGet429AndAreNotStored()
    {
        // The window runs on the real clock here; five minutes is long enough that it does not
        // close while the test is running.
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o => { o.InsertLimit = 5; o.InsertWindow = TimeSpan.FromMinutes(5); });
        for (int i = 0; i < 5; i++)
        {
            using var r = await s.PostMeterAsync(100 + i);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        // A second refusal follows the first to show that being refused does not free a place in
        // the window.
        using (var r = await s.PostMeterAsync(200)) Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        using (var r = await s.PostMeterAsync(201)) Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        Assert.Equal(5, await s.store.CountAsync(default));
        // Reading is not limited.
        for (int i = 0; i < 10; i++) Assert.Equal(5, (await s.GetResultAsync()).Data.Sum());
    }

    [Fact]
    public async Task BehindATrustedProxyTheLimitCountsEachForwardedClient()
    {
        // The test client connects over loopback, so listing loopback as a trusted proxy is what
        // makes the server take the client's address from X-Forwarded-For.
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o =>
        {
            o.InsertLimit = 2;
            o.TrustedProxies = [IPAddress.Loopback];
        });
        async Task<HttpStatusCode> post(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "insert.php") { Content = new StringContent("meter=1", Encoding.UTF8, "application/x-www-form-urlencoded") };
            request.Headers.Add("X-Forwarded-For", client);
            using var r = await s.http.SendAsync(request);
            return r.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await post("203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await post("203.0.113.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await post("203.0.113.1"));
        // Both clients share one connection address. This insert would be the fourth on a budget
        // of 2 if the limiter counted connections instead of forwarded addresses.
        Assert.Equal(HttpStatusCode.OK, await post("203.0.113.2"));
    }
}
