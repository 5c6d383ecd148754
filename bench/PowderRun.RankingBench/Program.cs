/*
 * Benchmarks the ranking service on SQLite and then on PostgreSQL, and turns the figures into an
 * exit code. Each database gets its own temporary storage, removed when its part ends, and adds
 * one DatabaseResult to a shared list. Goal.Evaluate judges that list, and Report prints it and,
 * if asked, writes it as JSON. One cancellation source, set by Ctrl+C or SIGTERM, runs through
 * both parts.
 */
using System.Runtime.InteropServices;
using PowderRun.RankingBench;
using PowderRun.RankingServer;

BenchOptions? options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("PowderRun.RankingBench: " + e.Message);
    Console.Error.WriteLine("(see --help)");
    return 2;
}
if (options == null)
{
    Console.WriteLine(BenchOptions.USAGE);
    return 0;
}

// Ctrl+C or SIGTERM ends the phase under way early; the service, the cluster and the files are still removed.
using var stop = new CancellationTokenSource();
// Cancelling the default action keeps the process alive, so the finally and using blocks get to
// run.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });

var results = new List<DatabaseResult>();
try
{
    var dir = Directory.CreateTempSubdirectory("powderrun-bench-sqlite-").FullName;
    try
    {
        Console.Error.WriteLine("SQLite:");
        results.Add(await DatabaseBench.RunAsync("SQLite",
            new RankingServerOptions { Database = RankingDatabase.Sqlite, SqlitePath = Path.Combine(dir, "ranking.db") }, options, stop.Token));
    }
    finally
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Console.Error.WriteLine("PostgreSQL:");
    // Stays as it is when a stop during the SQLite part keeps TryStart from being called, and is
    // then reported as the reason for the skip.
    string reason = "stopped";
    using (var cluster = stop.IsCancellationRequested ? null : PostgresCluster.TryStart(out reason))
    {
        if (cluster == null)
        {
            Console.Error.WriteLine("  skipped: " + reason);
            // A skipped database has no phases, so Goal.Evaluate passes over it and a machine
            // without PostgreSQL can still exit with 0.
            results.Add(DatabaseResult.Skipped("PostgreSQL", reason));
        }
        else
        {
            // A normal end and Ctrl+C both leave through the using; this covers an exit that skips it.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
            results.Add(await DatabaseBench.RunAsync("PostgreSQL",
                new RankingServerOptions { Database = RankingDatabase.Postgres, PostgresConnectionString = cluster.ConnectionString }, options, stop.Token));
        }
    }
}
catch (OperationCanceledException) when (stop.IsCancellationRequested)
{
    Console.Error.WriteLine("stopped before the end; no verdict");
    return 1;
}
catch (Exception e)
{
    Console.Error.WriteLine("PowderRun.RankingBench: " + e.GetType().Name + ": " + e.Message);
    return 1;
}

var goals = Goal.Evaluate(results);
// A stop during a load phase throws nothing, so control can get here with partial figures. Read
// once, so that the report, the JSON and the exit code agree.
bool stoppedEarly = stop.IsCancellationRequested;
Report.Print(options, results, goals, stoppedEarly);
if (options.JsonPath != null)
{
    try { Report.WriteJson(options.JsonPath, options, results, goals, stoppedEarly); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"PowderRun.RankingBench: cannot write {options.JsonPath}: {e.Message}");
        return 1;
    }
}
// Partial figures never count as a success, even if they meet every goal.
return !stoppedEarly && goals.All(static g => g.Pass) ? 0 : 1;
