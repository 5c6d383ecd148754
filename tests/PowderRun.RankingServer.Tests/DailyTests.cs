/*
 * Exercises the ranking server's daily distribution over HTTP, with direct counts in the store to
 * tell what was written from what the chart shows. A test that needs a server starts its own on a
 * manual clock, posts runs to daily/insert and reads the chart back from daily/result. That clock
 * decides which days are valid: inserts take yesterday to tomorrow in UTC, while queries reach
 * from tomorrow back over DailyDate.HISTORY_DAYS. Two tests first create a database holding only
 * the all-time table, then start the server on it. The last theory calls the date parser alone.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace PowderRun.RankingServer.Tests;

public class DailyTests
{
    /// <summary>
    /// Forwards the shared list because MemberData with a bare name looks the member up on the test
    /// class itself.
    /// </summary>
    public static TheoryData<RankingDatabase> Databases => TestServer.Databases;

    /// <summary>Noon of a fixed day, far from midnight, so that "today" cannot change under a test.</summary>
    static readonly DateTimeOffset noon = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Must stay the UTC date of noon. Several rows and queries below spell this day, or days next
    /// to it, as literal text, so moving it means changing them too.
    /// </summary>
    static readonly DateOnly today = new(2026, 12, 24);

    /// <summary>
    /// Sets the clock before more runs, so a test can adjust further options, such as the cache
    /// interval, or even replace the clock.
    /// </summary>
    static Task<TestServer> start(RankingDatabase db, ManualClock clock, Action<RankingServerOptions>? more = null) =>
        TestServer.StartAsync(db, o => { o.TimeProvider = clock; more?.Invoke(o); });

    [Theory, MemberData(nameof(Databases))]
    public async Task EachDayKeepsItsOwnDistributionApartFromTheAllTimeOne(RankingDatabase db)
    {
        await using var s = await start(db, new ManualClock(noon));
        // The three days are exactly the ones an insert may name at this clock. The values include
        // both ends of the accepted range, 0 and 1,000,000, and a repeated 152 that must count
        // twice.
        var runs = new Dictionary<DateOnly, int[]>
        {
            [today.AddDays(-1)] = [5, 17],
            [today] = [0, 152, 152, 1_000_000],
            [today.AddDays(1)] = [40],
        };
        foreach (var (day, meters) in runs)
            foreach (int m in meters)
            {
                using var r = await s.PostDailyAsync(TestServer.Day(day), m);
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            }
        // the game's own form: the fields among others
        using (var r = await s.http.PostAsync("daily/insert", new FormUrlEncodedContent([new("meter", "7"), new("x", "y"), new("date", TestServer.Day(today))])))
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // Keeps the expectation in step with the form post above, so today now holds five runs.
        runs[today] = [.. runs[today], 7];

        foreach (var (day, meters) in runs)
        {
            var result = await s.GetDailyResultAsync(TestServer.Day(day));
            Assert.Equal(0, result.Start);
            // The bin layout must follow from that day's own 99th percentile: 17 for yesterday,
            // 1,000,000 for today, 40 for tomorrow. A layout shared between days would fail here.
            Assert.Equal(BinPlan.For(p99(meters)), new BinPlan(result.Step, result.Data.Length));
            var expected = new long[result.Data.Length];
            // Rebuilds the histogram independently. A run falls in bin m / Step, and the last bin
            // also takes whatever lies beyond it. With a step of 100 and 20 bins, for example, 152
            // goes to bin 1, while 1,000,000 gives index 10,000 and is capped to 19.
            foreach (int m in meters) expected[Math.Min(m / result.Step, expected.Length - 1)]++;
            Assert.Equal(expected, result.Data);
            // Counts stored rows without going through the chart, so a lost or doubled insert
            // shows up separately from a binning error.
            Assert.Equal(meters.Length, await s.store.CountDailyAsync(day, default));
        }
        // a day nobody played: the empty chart, as /result.php has on an empty store
        var empty = await s.GetDailyResultAsync(TestServer.Day(today.AddDays(-30)));
        // An empty day is a normal answer with step 1 and the minimum number of bins, not an
        // error. The day asked for has to lie within the kept history, or the query would be
        // refused instead.
        Assert.Equal((1, BinPlan.MIN_BINS, 0L), (empty.Step, empty.Data.Length, empty.Data.Sum()));
        // the all-time distribution does not hold the daily runs, and the daily ones not the all-time runs
        Assert.Equal(0, (await s.GetResultAsync()).Data.Sum());
        (await s.PostMeterAsync(300)).Dispose();
        // The all-time run of 300 just posted must leave today's total at five.
        Assert.Equal(runs[today].Length, (await s.GetDailyResultAsync(TestServer.Day(today))).Data.Sum());
    }

    /// <summary>
    /// Nearest-rank 99th percentile: the smallest value with at least 99 % of the values at or
    /// below it. For five values the rank is ceil(4.95) = 5, the largest; below 100 values it is
    /// always the maximum. The array must not be empty, since the index would be -1.
    /// </summary>
    static int p99(int[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Ceiling(sorted.Length * 99 / 100.0) - 1];
    }

    /// <summary>
    /// Pairs of a label for the failure message and a raw form body, already percent-encoded and
    /// sent as it stands. Rows that spell today in another form, such as the slashes or the
    /// two-digit year, must be refused for their format, because the day itself would be accepted.
    /// The meter 1000001 is one above the largest accepted value.
    /// </summary>
    public static TheoryData<string, string> BadInserts
    {
        get
        {
            string t = TestServer.Day(today);
            return new()
            {
                { "no date", "meter=5" },
                { "no meter", "date=" + t },
                { "empty date", "date=&meter=5" },
                { "two dates", $"date={t}&date={t}&meter=5" },
                { "two meters", $"date={t}&meter=5&meter=6" },
                { "bad meter", $"date={t}&meter=12%00" },
                { "meter out of range", $"date={t}&meter=1000001" },
                { "single-digit month", "date=2026-1-24&meter=5" },
                { "two-digit year", "date=26-12-24&meter=5" },
                { "slashes", "date=2026/12/24&meter=5" },
                { "day first", "date=24-12-2026&meter=5" },
                { "with a time", "date=2026-12-24T00:00&meter=5" },
                { "trailing NUL", "date=2026-12-24%00&meter=5" },
                { "leading space", "date=%202026-12-24&meter=5" },
                { "fullwidth digits", "date=%EF%BC%92026-12-24&meter=5" },
                { "30 February", "date=2026-02-30&meter=5" },
                { "month 13", "date=2026-13-01&meter=5" },
                { "day 0", "date=2026-12-00&meter=5" },
                { "29 February of a common year", "date=2027-02-29&meter=5" },
                { "the day before yesterday", $"date={TestServer.Day(today.AddDays(-2))}&meter=5" },
                { "the day after tomorrow", $"date={TestServer.Day(today.AddDays(2))}&meter=5" },
                { "a year ago", $"date={TestServer.Day(today.AddYears(-1))}&meter=5" },
                { "year 0", "date=0000-01-01&meter=5" },
            };
        }
    }

    [Theory, MemberData(nameof(BadInserts))]
    public async Task BadDailyInsertsAreRefusedWithAReasonAndStoreNothing(string why, string body)
    {
        await using var s = await start(RankingDatabase.Sqlite, new ManualClock(noon));
        using var r = await s.PostFormAsync(body, path: "daily/insert");
        // Assert.True instead of Assert.Equal, so that a failure names the row as well as the
        // status received.
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{why}: got {(int)r.StatusCode}");
        Assert.False(string.IsNullOrWhiteSpace(await r.Content.ReadAsStringAsync()), why + ": the answer gives a reason");
        // Looks at the accepted days as well as the refused ones, so a bad date that was quietly
        // moved to a nearby valid day would also be noticed.
        foreach (var d in new[] { today.AddYears(-1), today.AddDays(-2), today.AddDays(-1), today, today.AddDays(1), today.AddDays(2) })
            Assert.Equal(0, await s.store.CountDailyAsync(d, default));
    }

    [Fact]
    public async Task TheDailyInsertHasTheSameBodyRulesAsTheAllTimeOne()
    {
        await using var s = await start(RankingDatabase.Sqlite, new ManualClock(noon));
        string form = "date=" + TestServer.Day(today) + "&meter=5";
        // The body is a valid insert in both cases, so the content type alone must cause the
        // refusal.
        foreach (var type in new[] { "application/json", "text/plain" })
        {
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(form));
            // ByteArrayContent sets no content type of its own, so the type added here is the only
            // one sent.
            content.Headers.TryAddWithoutValidation("Content-Type", type);
            using var r = await s.http.PostAsync("daily/insert", content);
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }
        using (var r = await s.PostFormAsync(form + "&pad=" + new string('x', 2048), path: "daily/insert"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            // the unread rest of the body ends the connection; the answer says so, so the next request goes on a new one
            Assert.True(r.Headers.ConnectionClose);
        }
        string exact = form + "&pad=";
        // Fills the body up to exactly MAX_BODY_BYTES. The text is plain ASCII, so its length in
        // characters equals its length in bytes. The limit is inclusive: this body is accepted,
        // while the one padded with 2048 characters above is not.
        exact += new string('x', InsertEndpoint.MAX_BODY_BYTES - exact.Length);
        using (var r = await s.PostFormAsync(exact, path: "daily/insert")) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        using (var r = await s.http.GetAsync("daily/insert")) Assert.Equal(HttpStatusCode.MethodNotAllowed, r.StatusCode);
        using (var r = await s.http.PostAsync("daily/result?date=" + TestServer.Day(today), new StringContent(form))) Assert.Equal(HttpStatusCode.MethodNotAllowed, r.StatusCode);
        // Only the body of exactly the maximum size may have been stored; the refused types, the
        // oversized body and the wrong methods must leave nothing behind.
        Assert.Equal(1, await s.store.CountDailyAsync(today, default));
    }

    /// <summary>
    /// Labels and paths for queries that must answer 400. Two rows sit just past the edges of the
    /// valid range: 2026-12-26 is one day after tomorrow, and HISTORY_DAYS + 1 days back is one day
    /// before the oldest day served. In the row with two dates both are valid, so the repetition is
    /// what is refused.
    /// </summary>
    public static TheoryData<string, string> BadQueries => new()
    {
        { "no date", "daily/result" },
        { "empty date", "daily/result?date=" },
        { "other name", "daily/result?day=2026-12-24" },
        { "two dates", "daily/result?date=2026-12-24&date=2026-12-23" },
        { "impossible", "daily/result?date=2026-04-31" },
        { "trailing NUL", "daily/result?date=2026-12-24%00" },
        { "a time", "daily/result?date=2026-12-24%2000:00" },
        { "words", "daily/result?date=today" },
        { "the day after tomorrow", "daily/result?date=2026-12-26" },
        { "beyond the kept history", "daily/result?date=" + TestServer.Day(today.AddDays(-DailyDate.HISTORY_DAYS - 1)) },
        { "far past", "daily/result?date=1970-01-01" },
        { "far future", "daily/result?date=9999-12-31" },
    };

    [Theory, MemberData(nameof(BadQueries))]
    public async Task BadDailyQueriesAreRefusedWithAReason(string why, string path)
    {
        await using var s = await start(RankingDatabase.Sqlite, new ManualClock(noon));
        using var r = await s.http.GetAsync(path);
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{why}: got {(int)r.StatusCode}");
        Assert.False(string.IsNullOrWhiteSpace(await r.Content.ReadAsStringAsync()), why);
    }

    [Fact]
    public async Task TheDaysAcceptedFollowTheUtcClockAcrossMidnight()
    {
        // Thirty seconds before midnight UTC, so the one-minute step below changes the day.
        // Inserts may now name the 23rd to the 25th, and after the step the 24th to the 26th.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 23, 59, 30, TimeSpan.Zero));
        await using var s = await start(RankingDatabase.Sqlite, clock);
        async Task<HttpStatusCode> insert(string day)
        {
            using var r = await s.PostDailyAsync(day, 1);
            return r.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await insert("2026-12-23"));
        Assert.Equal(HttpStatusCode.OK, await insert("2026-12-25"));
        Assert.Equal(HttpStatusCode.BadRequest, await insert("2026-12-26"));

        clock.Advance(TimeSpan.FromMinutes(1)); // 00:00:30 on the 25th
        // The same day was accepted a minute ago, so the window must be worked out from the clock
        // at the request, not fixed when the server starts.
        Assert.Equal(HttpStatusCode.BadRequest, await insert("2026-12-23"));
        Assert.Equal(HttpStatusCode.OK, await insert("2026-12-26"));
        // results: tomorrow and the kept history, measured from the new day
        using (var r = await s.http.GetAsync("daily/result?date=2026-12-26")) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        using (var r = await s.http.GetAsync("daily/result?date=" + TestServer.Day(new DateOnly(2026, 12, 25).AddDays(-DailyDate.HISTORY_DAYS))))
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // The 23rd is closed to inserts but still readable, and it holds just the one run accepted
        // before midnight.
        Assert.Equal(1, (await s.GetDailyResultAsync("2026-12-23")).Data.Sum());
    }

    [Fact]
    public async Task EachDayIsRecomputedAtMostOncePerInterval()
    {
        var clock = new ManualClock(noon);
        await using var s = await start(RankingDatabase.Sqlite, clock, o => o.CacheInterval = TimeSpan.FromSeconds(10));
        string t = TestServer.Day(today), y = TestServer.Day(today.AddDays(-1));
        (await s.PostDailyAsync(t, 100)).Dispose();
        // This read fills the day's cache at noon, and the ten-second interval counts from here.
        var first = await s.GetDailyResultAsync(t);
        Assert.Equal(1, first.Data.Sum());
        Assert.Equal(noon.ToUnixTimeSeconds(), first.Time);

        (await s.PostDailyAsync(t, 200)).Dispose();
        (await s.PostDailyAsync(y, 300)).Dispose();
        clock.Advance(TimeSpan.FromSeconds(9.9));
        // At 9.9 seconds the cached answer still stands, so the second run is stored but not yet
        // shown.
        Assert.Equal(1, (await s.GetDailyResultAsync(t)).Data.Sum());
        // a day asked for the first time is computed now, whatever the other days' caches hold
        Assert.Equal(1, (await s.GetDailyResultAsync(y)).Data.Sum());

        // Now 10.1 seconds after the first computation, just past the interval.
        clock.Advance(TimeSpan.FromSeconds(0.2));
        // An answer may still be the old one while the new one is being computed, so the test
        // polls. The deadline uses real time because the manual clock no longer moves.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        ResultJson after;
        while ((after = await s.GetDailyResultAsync(t)).Data.Sum() != 2)
        {
            Assert.True(DateTime.UtcNow < deadline, "the day's distribution did not change in time");
            await Task.Delay(20);
        }
        Assert.True(after.Time >= first.Time + 10, "time is when the answer was computed");
    }

    [Fact]
    public async Task AnExistingDatabaseGetsTheDailyTableAndKeepsItsRuns()
    {
        var o = TestServer.FreshOptions(RankingDatabase.Sqlite, out var dir);
        o.TimeProvider = new ManualClock(noon);
        try
        {
            // a file as the service wrote it before the daily distribution existed
            using (var c = new SqliteConnection("Data Source=" + o.SqlitePath + ";Pooling=False"))
            {
                // Opening creates the file. Pooling is off so that disposing the connection really
                // closes it; a pooled one could keep the file open while the server uses it and
                // when the directory is deleted.
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = """
                    PRAGMA journal_mode = WAL;
                    CREATE TABLE runs (id INTEGER PRIMARY KEY, meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000));
                    CREATE INDEX runs_meter ON runs (meter);
                    INSERT INTO runs (meter) VALUES (10), (20), (30);
                    """;
                cmd.ExecuteNonQuery();
            }
            await using (var s = await TestServer.StartAsync(o))
            {
                Assert.Equal(3, (await s.GetResultAsync()).Data.Sum());
                (await s.PostDailyAsync(TestServer.Day(today), 50)).Dispose();
                Assert.Equal(1, (await s.GetDailyResultAsync(TestServer.Day(today))).Data.Sum());
            }
            // and a second start finds both tables as they were
            await using (var s = await TestServer.StartAsync(o))
            {
                // The first start added the daily table; this one must neither recreate it nor
                // touch the rows in either table.
                Assert.Equal(3, await s.store.CountAsync(default));
                Assert.Equal(1, await s.store.CountDailyAsync(today, default));
            }

            // the percentile walk and the count of one day go through the (day, meter) index, not over the whole table
            using var check = new SqliteConnection("Data Source=" + o.SqlitePath + ";Pooling=False");
            check.Open();
            foreach (var sql in new[]
            {
                "SELECT meter FROM daily_runs WHERE day = '2026-12-24' ORDER BY meter DESC LIMIT 1 OFFSET 3",
                "SELECT COUNT(*) FROM daily_runs WHERE day = '2026-12-24'",
            })
            {
                using var cmd = check.CreateCommand();
                // EXPLAIN QUERY PLAN describes how SQLite would run the statement without running
                // it; the fourth column, read below, holds the description. A covering index means
                // the answer comes from the index alone, and day=? that only one day's entries are
                // searched.
                cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
                using var r = cmd.ExecuteReader();
                var plan = new StringBuilder();
                while (r.Read()) plan.Append(r.GetString(3)).Append('\n');
                Assert.Contains("USING COVERING INDEX daily_runs_day_meter (day=?)", plan.ToString());
            }
        }
        finally { Directory.Delete(dir!, true); }
    }

    [PostgresFact]
    public async Task AnExistingPostgresDatabaseGetsTheDailyTableAndKeepsItsRuns()
    {
        string cs = PostgresServer.NewDatabase();
        await using (var c = new Npgsql.NpgsqlConnection(cs))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE runs (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, meter INTEGER NOT NULL CHECK (meter BETWEEN 0 AND 1000000));
                CREATE INDEX runs_meter ON runs (meter);
                INSERT INTO runs (meter) VALUES (10), (20), (30);
                """;
            await cmd.ExecuteNonQueryAsync();
        }
        // A function rather than one shared object, so each server gets its own options and clock.
        // Port 0 lets the system pick a free port for each, and a zero cache interval keeps an
        // earlier answer from hiding new runs.
        RankingServerOptions options() => new()
        {
            Port = 0, Database = RankingDatabase.Postgres, PostgresConnectionString = cs, CacheInterval = TimeSpan.Zero, InsertLimit = 0,
            TimeProvider = new ManualClock(noon),
        };
        // instances starting together race to add the table
        var started = await Task.WhenAll(TestServer.StartAsync(options()), TestServer.StartAsync(options()));
        try
        {
            Assert.Equal(3, (await started[0].GetResultAsync()).Data.Sum());
            // Each instance takes one run, 100 and 101, and then both must report two, which shows
            // that they share the table rather than counting their own inserts.
            await Task.WhenAll(started.Select(async (s, i) => (await s.PostDailyAsync(TestServer.Day(today), 100 + i)).Dispose()));
            foreach (var s in started) Assert.Equal(2, (await s.GetDailyResultAsync(TestServer.Day(today))).Data.Sum());
        }
        finally
        {
            foreach (var s in started) await s.DisposeAsync();
        }
    }

    /// <summary>
    /// Covers the parser without the accepted window, so old dates can be valid here. 2000 is a
    /// leap year because 400 divides it; 1900 is not, being divisible by 100 but not by 400.
    /// </summary>
    [Theory]
    [InlineData("2024-02-29", true)]
    [InlineData("2000-02-29", true)]
    [InlineData("1900-02-29", false)]
    [InlineData("2026-12-31", true)]
    [InlineData("2026-12-32", false)]
    [InlineData("2026-06-31", false)]
    [InlineData("20261224", false)]
    [InlineData("2026-12-2", false)]
    [InlineData("+026-12-24", false)]
    [InlineData("2026-12-24 ", false)]
    public void DatesAreExactlyYearMonthDayOfARealDay(string text, bool valid)
    {
        Assert.Equal(valid, DailyDate.Parse(text) != null);
        // Formatting must give back the very text that was parsed, so a day has a single spelling.
        if (valid) Assert.Equal(text, DailyDate.Format(DailyDate.Parse(text)!.Value));
    }
}
