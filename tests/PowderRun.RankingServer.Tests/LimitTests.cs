/*
 * Pins down which text counts as a number and how the insert limit treats a client over time. The
 * parsing tests send raw form bodies to a running server and check that refused ones leave both
 * the all-time and the daily store empty. Where exact waiting times matter, a ManualClock is
 * handed to the server or straight to InsertLimiter, and the test moves it by known amounts. The
 * other tests run on the real clock and take today's date in UTC.
 */
using System.Net;
using System.Text;

namespace PowderRun.RankingServer.Tests;

/// <summary>What the number parsing of the framework would let through, and what a refused client is told.</summary>
public class LimitTests
{
    /// <summary>
    /// The escapes are decoded before the value is checked, so the server sees the characters
    /// themselves. The fullwidth and Arabic-Indic rows both spell 12 in characters that
    /// char.IsDigit accepts, so a check built on it would let them through.
    /// </summary>
    public static TheoryData<string> NotDigits => new()
    {
        "meter=12%00",        // trailing NUL, which int.Parse ignores
        "meter=12%00%00",
        "meter=%0012",
        "meter=%2012",        // leading space
        "meter=12%20",
        "meter=%EF%BC%91%EF%BC%92", // fullwidth digits
        "meter=%D9%A1%D9%A2",      // Arabic-Indic digits
        "meter=1_000",
        "meter=0x10",
        "meter=1e3",
    };

    [Theory, MemberData(nameof(NotDigits))]
    public async Task AnythingButAsciiDigitsIsRefusedOnBothInserts(string body)
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite);
        // The daily insert gets today's date so that the meter is the only thing wrong with the
        // request.
        string today = TestServer.Day(DateOnly.FromDateTime(DateTime.UtcNow));
        using (var r = await s.PostFormAsync(body)) Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        using (var r = await s.PostFormAsync("date=" + today + "&" + body, path: "daily/insert")) Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(0, await s.store.CountAsync(default));
        Assert.Equal(0, await s.store.CountDailyAsync(DateOnly.FromDateTime(DateTime.UtcNow), default));
    }

    [Fact]
    public async Task LeadingZerosAreStillDigits()
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite);
        using (var r = await s.PostFormAsync("meter=0012")) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var result = await s.GetResultAsync();
        // A single run of 12 gives a step of 1, so it must be in bin 12. Reading "0012" as octal
        // would put it in bin 10.
        Assert.Equal(1, result.Data[12 / result.Step]);
    }

    [Theory]
    [InlineData("insert.php")]
    [InlineData("daily/insert")]
    public async Task A429SaysWhenTheClientsWindowCloses(string path)
    {
        var clock = new ManualClock();
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o =>
        {
            o.InsertLimit = 3;
            o.InsertWindow = TimeSpan.FromSeconds(60);
            o.TimeProvider = clock;
        });
        // One body serves both paths, since insert.php ignores fields it does not know. The date
        // comes from the manual clock because the server judges "today" by that same clock.
        string body = "date=" + TestServer.Day(DailyDate.Today(clock)) + "&meter=5";
        async Task<HttpResponseMessage> post() => await s.PostFormAsync(body, path: path);

        for (int i = 0; i < 3; i++)
        {
            using var ok = await post();
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            Assert.Null(ok.Headers.RetryAfter);
            clock.Advance(TimeSpan.FromSeconds(5)); // the window opened with the first request
        }
        using (var r = await post())
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
            // The three accepted requests came at 0, 5 and 10 seconds and the clock now stands at
            // 15, so 60 - 15 = 45 seconds remain.
            Assert.Equal(TimeSpan.FromSeconds(45), r.Headers.RetryAfter?.Delta);
        }
        // 15 + 44.5 = 59.5 seconds, which leaves half a second of the window.
        clock.Advance(TimeSpan.FromSeconds(44.5));
        using (var r = await post())
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), r.Headers.RetryAfter?.Delta); // rounded up, never 0
        }
        clock.Advance(TimeSpan.FromSeconds(0.5));
        // At exactly 60 seconds the window is closed. This also shows that the two refused
        // requests did not extend it.
        using (var r = await post()) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    [Fact]
    public async Task DailyInsertsHaveABudgetOfTheirOwn()
    {
        await using var s = await TestServer.StartAsync(RankingDatabase.Sqlite, o => o.InsertLimit = 2);
        string today = TestServer.Day(DateOnly.FromDateTime(DateTime.UtcNow));
        for (int i = 0; i < 2; i++)
        {
            using var a = await s.PostMeterAsync(10);
            Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        }
        using (var r = await s.PostMeterAsync(10)) Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        // a player's daily run sends both; the all-time budget being spent does not refuse the daily one
        using (var r = await s.PostDailyAsync(today, 10)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    [Fact]
    public void TheLimiterForgetsClientsWhoseWindowHasClosed()
    {
        var clock = new ManualClock();
        var limiter = new InsertLimiter(1, TimeSpan.FromSeconds(60), clock);
        for (int i = 0; i < 1000; i++) Assert.True(limiter.TryAcquire("client " + i, out _));
        // The limit is 1 and the clock has not moved since the first call, so the wait is the
        // whole window.
        Assert.False(limiter.TryAcquire("client 7", out var wait));
        Assert.Equal(TimeSpan.FromSeconds(60), wait);
        Assert.Equal(1000, limiter.Tracked);

        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.True(limiter.TryAcquire("client 7", out _));
        // Only "client 7" has a new window; the other 999 entries must be gone, otherwise the
        // table would grow with every address ever seen.
        Assert.Equal(1, limiter.Tracked);
    }
}
