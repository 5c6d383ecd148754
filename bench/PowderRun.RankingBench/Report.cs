/*
 * Turns the outcome of a benchmark run into a console table and an indented JSON document. Both
 * methods take the same options, results, goals and stop flag, keep no state and do not depend on
 * each other. A skipped database appears in both with its reason. Each method works out the
 * overall verdict itself by the same rule, a run not stopped early with every goal met, so a
 * change to one belongs in the other too.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace PowderRun.RankingBench;

/// <summary>Prints the figures as a table and writes them as JSON.</summary>
static class Report
{
    public static void Print(BenchOptions o, IReadOnlyList<DatabaseResult> results, IReadOnlyList<Goal> goals, bool stoppedEarly)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Ranking service on 127.0.0.1, {o.Connections} connections, {o.Seconds} s per phase, {Environment.ProcessorCount} cores, {RuntimeInformation.FrameworkDescription}"));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"database",-11} {"request",-19} {"requests",10} {"req/s",9} {"median ms",10} {"p99 ms",8} {"max ms",8} {"not 200",8}"));
        foreach (var r in results)
        {
            if (r.SkipReason != null)
            {
                Console.WriteLine($"{r.Database,-11} skipped: {r.SkipReason}");
                continue;
            }
            // A phase without a result is null and OfType drops it, so only measured phases get a
            // row. The last column adds OtherStatus and Failed: 3 and 2 print as 5.
            foreach (var p in new[] { r.Get, r.Post, r.DailyGet, r.DailyPost }.OfType<PhaseResult>())
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{r.Database,-11} {p.Name,-19} {p.Requests,10:N0} {p.RequestsPerSecond,9:N0} {p.MedianMs,10:F3} {p.P99Ms,8:F3} {p.MaxMs,8:F1} {p.OtherStatus + p.Failed,8:N0}"));
        }
        Console.WriteLine();
        foreach (var g in goals) Console.WriteLine($"{(g.Pass ? "PASS" : "FAIL")}  {g.Name}: {g.Detail}");
        // The stop flag is tested first, so a run cut short never ends in PASS even if each goal
        // above did. With an empty goal list All is true, and a complete run passes.
        Console.WriteLine(stoppedEarly ? "INCOMPLETE: stopped before the end, the phases were cut short"
            : goals.All(static g => g.Pass) ? "PASS: every goal met" : "FAIL: a goal was missed");
    }

    public static void WriteJson(string path, BenchOptions o, IReadOnlyList<DatabaseResult> results, IReadOnlyList<Goal> goals, bool stoppedEarly)
    {
        // GetFullPath places a bare name such as out.json in the current directory, so that
        // GetDirectoryName has a directory to return.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var doc = new
        {
            machine = new { cores = Environment.ProcessorCount, os = RuntimeInformation.OSDescription, runtime = RuntimeInformation.FrameworkDescription },
            seconds = o.Seconds,
            connections = o.Connections,
            databases = results.Select(static r => new
            {
                database = r.Database,
                skipped = r.SkipReason,
                get = r.Get,
                post = r.Post,
                dailyGet = r.DailyGet,
                dailyPost = r.DailyPost,
                storedBefore = r.StoredBefore,
                acknowledged = r.Acknowledged,
                storedAfter = r.StoredAfter,
                lost = r.Lost,
                dailyStoredBefore = r.DailyStoredBefore,
                dailyAcknowledged = r.DailyAcknowledged,
                dailyStoredAfter = r.DailyStoredAfter,
                dailyLost = r.DailyLost,
            }),
            goals,
            stoppedEarly,
            pass = !stoppedEarly && goals.All(static g => g.Pass),
        };
        // NaN latencies (a phase with no requests) are not JSON numbers; write them as strings rather than fail.
        var json = JsonSerializer.Serialize(doc, new JsonSerializerOptions
        {
            WriteIndented = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        });
        // Written beside the target and then moved over it, so a write that fails halfway leaves
        // the previous report in place.
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, json + "\n");
        File.Move(tmp, path, overwrite: true);
    }
}
