using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace PowderRun.RankingServer.Tests;

/// <summary>
/// A PostgreSQL server for the tests: the one named by POWDERRUN_TEST_POSTGRES (a connection string whose role
/// may create databases), else a throwaway cluster started from the installed PostgreSQL programs in a temporary
/// directory and stopped when the tests end. Without either, the PostgreSQL cases are skipped with the reason.
/// </summary>
static class PostgresServer
{
    static readonly Lazy<(string? connectionString, string reason)> server = new(start);

    public static string? ConnectionString => server.Value.connectionString;
    public static string UnavailableReason => server.Value.reason;

    /// <summary>A connection string to a new, empty database (every test gets its own).</summary>
    public static string NewDatabase()
    {
        var admin = ConnectionString ?? throw new InvalidOperationException(UnavailableReason);
        string name = "powderrun_test_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE DATABASE " + name; // a name made here from a GUID, not outside input
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    static (string?, string) start()
    {
        var given = Environment.GetEnvironmentVariable("POWDERRUN_TEST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(given)) return (given, "");

        string? bin = findBinaries();
        if (bin == null) return (null, "no PostgreSQL server: set POWDERRUN_TEST_POSTGRES or install PostgreSQL (initdb, pg_ctl)");
        bool root = Environment.UserName == "root";
        if (root && !commandOk("id", "-u postgres")) return (null, "running as root and there is no 'postgres' user to run a throwaway cluster");
        try
        {
            removeStaleClusters();
            var dir = Directory.CreateTempSubdirectory(CLUSTER_PREFIX).FullName;
            if (root) run("chown", ["postgres", dir]);
            int port = freePort();
            var data = Path.Combine(dir, "data");
            runAs(root, Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync"]);
            runAs(root, Path.Combine(bin, "pg_ctl"), ["-D", data, "-w", "-t", "30", "-l", Path.Combine(dir, "log"), "-o",
                $"-p {port} -k {dir} -c listen_addresses='' -c fsync=off -c max_connections=400", "start"]);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stop(root, bin, data, dir);
            // The password is ignored by trust authentication; it is there so that the tests can check it is never logged.
            return ($"Host={dir};Port={port};Username=postgres;Password=s3cret-test-password;Database=postgres;Pooling=true", "");
        }
        catch (Exception e)
        {
            return (null, "could not start a throwaway PostgreSQL cluster: " + e.Message);
        }
    }

    static void stop(bool root, string bin, string data, string dir)
    {
        try { runAs(root, Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"]); } catch (Exception) { }
        try { Directory.Delete(dir, true); } catch (Exception) { }
    }

    const string CLUSTER_PREFIX = "powderrun-pg-";

    /// <summary>The test host may be ended before its exit handler has removed a stopped cluster's files; those of
    /// earlier runs are removed here once their server is gone.</summary>
    static void removeStaleClusters()
    {
        foreach (var d in Directory.GetDirectories(Path.GetTempPath(), CLUSTER_PREFIX + "*"))
        {
            try
            {
                bool running = File.Exists(Path.Combine(d, "data", "postmaster.pid"));
                if (!running && Directory.GetLastWriteTimeUtc(d) < DateTime.UtcNow.AddMinutes(-10)) Directory.Delete(d, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string? findBinaries()
    {
        foreach (var candidate in new[] { "/usr/local/bin" }.Concat(Directory.Exists("/usr/lib/postgresql")
                     ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(static d => Path.Combine(d, "bin"))
                     : []))
            if (File.Exists(Path.Combine(candidate, "initdb")) && File.Exists(Path.Combine(candidate, "pg_ctl"))) return candidate;
        return null;
    }

    static int freePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static void runAs(bool root, string program, string[] args)
    {
        if (root) run("runuser", ["-u", "postgres", "--", program, .. args]);
        else run(program, args);
    }

    static bool commandOk(string program, string args)
    {
        try { run(program, args.Split(' ')); return true; } catch (Exception) { return false; }
    }

    static void run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException(program + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}");
    }
}
