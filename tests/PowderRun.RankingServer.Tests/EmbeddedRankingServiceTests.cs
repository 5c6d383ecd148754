/*
 * Runs the game's embedded ranking service inside the test process and talks to it over real HTTP
 * on the loopback address. xUnit creates a new instance for each test, so each gets its own data
 * directory and its own queue of log lines, while the log's settings are static and are put back
 * in Dispose. A test calls start, waits with waitUntilReady before using baseUrl, and calls stop
 * before the directory is deleted.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using PowderRun.Platform.Core;
using PowderRun.Platform.Net;

namespace PowderRun.RankingServer.Tests;

/// <summary>The game's own ranking service. These tests share the engine log, so they run one after another.</summary>
[Collection(nameof(EmbeddedRankingServiceTests))]
public sealed class EmbeddedRankingServiceTests : IDisposable
{
    /// <summary>
    /// A concurrent queue, because the service may log from its own threads while a test reads the
    /// lines.
    /// </summary>
    readonly ConcurrentQueue<string> lines = new();
    readonly string dir = Directory.CreateTempSubdirectory("powderrun-embedded-").FullName;

    public EmbeddedRankingServiceTests()
    {
        Log.toConsole = false;
        Log.capture = lines.Enqueue;
    }

    public void Dispose()
    {
        Log.capture = null;
        Log.toConsole = true;
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task ServesTheGameOnLoopbackFromTheDataDirectoryAndKeepsRunsAcrossStarts()
    {
        var service = new EmbeddedRankingService();
        Assert.Null(service.baseUrl);
        service.start(dir);
        service.start(dir); // a second call while starting changes nothing
        Assert.True(service.waitUntilReady(TimeSpan.FromSeconds(20)), string.Join('\n', lines));
        var url = new Uri(service.baseUrl!);
        Assert.Equal("127.0.0.1", url.Host);
        // The address must carry the port really in use, not the 0 that asks the system for a free
        // one.
        Assert.NotEqual(0, url.Port);

        using (var http = new HttpClient())
        {
            using var r = await http.PostAsync(service.baseUrl + "/insert.php", new FormUrlEncodedContent([new("meter", "321")]));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        service.stop();
        Assert.False(service.isReady);
        Assert.True(File.Exists(Path.Combine(dir, EmbeddedRankingService.DATABASE_FILE)));
        service.stop(); // twice is harmless

        service.start(dir);
        Assert.True(service.waitUntilReady(TimeSpan.FromSeconds(20)));
        using (var http = new HttpClient())
        {
            using var doc = JsonDocument.Parse(await http.GetStringAsync(service.baseUrl + "/result.php"));
            // One run in total after the restart: the 321 posted before stop was read back from
            // the database file in the same directory.
            Assert.Equal(1, doc.RootElement.GetProperty("data").EnumerateArray().Sum(static e => e.GetInt64()));
        }
        service.stop();
    }

    [Fact]
    public async Task ServesTheDailyDistributionBesideTheAllTimeOne()
    {
        var service = new EmbeddedRankingService();
        service.start(dir);
        Assert.True(service.waitUntilReady(TimeSpan.FromSeconds(20)), string.Join('\n', lines));
        // The service runs on the real clock here, so the day is today's UTC date. Midnight
        // passing before the insert does no harm, since yesterday is accepted too.
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        using (var http = new HttpClient())
        {
            using (var r = await http.PostAsync(service.baseUrl + "/daily/insert", new FormUrlEncodedContent([new("date", today), new("meter", "640")])))
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            using var doc = JsonDocument.Parse(await http.GetStringAsync(service.baseUrl + "/daily/result?date=" + today));
            Assert.Equal(1, doc.RootElement.GetProperty("data").EnumerateArray().Sum(static e => e.GetInt64()));
            using var all = JsonDocument.Parse(await http.GetStringAsync(service.baseUrl + "/result.php"));
            Assert.Equal(0, all.RootElement.GetProperty("data").EnumerateArray().Sum(static e => e.GetInt64()));
        }
        service.stop();
    }

    [Fact]
    public void AStartThatFailsIsLoggedAndLeavesTheGameOffline()
    {
        // A file where the data directory should be: the database cannot be created.
        string notADirectory = Path.Combine(dir, "occupied");
        File.WriteAllText(notADirectory, "x");
        var service = new EmbeddedRankingService();
        service.start(notADirectory);
        // False alone could also mean that the time ran out; hasFailed below tells a failed start
        // from a slow one.
        Assert.False(service.waitUntilReady(TimeSpan.FromSeconds(20)));
        Assert.True(service.hasFailed);
        Assert.Null(service.baseUrl);
        Assert.Contains(lines, static l => l.StartsWith("Ranking server failed to start"));
        // Stopping after a failed start must not throw.
        service.stop();
    }
}
