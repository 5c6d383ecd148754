/*
 * Runs initdb and pg_ctl as child processes to give the benchmark a private PostgreSQL server, and
 * removes it afterwards. TryStart finds the programs, makes the directory, initialises the data
 * and starts the server; only then does the caller get an object whose ConnectionString works.
 * Everything the cluster writes, its log and socket included, lies under that one directory, so
 * Dispose stops the server and deletes the tree. All the commands go through run, which turns a
 * failure or a timeout into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace PowderRun.RankingBench;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary directory, started from the installed server programs and
/// reachable only through a Unix socket in that directory (no TCP listener at all). It keeps the server's
/// durable defaults (fsync, synchronous commit) so that the insert figures are those of a real deployment.
/// As root the server runs as the 'postgres' user, since PostgreSQL refuses to run as root.
/// </summary>
sealed class PostgresCluster : IDisposable
{
    const string DIR_PREFIX = "powderrun-bench-pg-";

    readonly bool root;
    readonly string bin;
    readonly string dir;
    readonly string data;
    readonly int port;
    /// <summary>
    /// 0 until the first Dispose, then 1; changed only through Interlocked.
    /// </summary>
    int stopped;

    public string ConnectionString { get; }

    PostgresCluster(bool root, string bin, string dir, int port)
    {
        this.root = root;
        this.bin = bin;
        this.dir = dir;
        this.port = port;
        data = Path.Combine(dir, "data");
        // Npgsql takes a Host that is a directory path as the place of a Unix socket, and Port
        // completes the socket's file name. No password is given because initdb is run with trust
        // authentication.
        ConnectionString = $"Host={dir};Port={port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100";
    }

    /// <summary>Starts a cluster, or returns null with the reason it cannot.</summary>
    public static PostgresCluster? TryStart(out string reason)
    {
        reason = "";
        string? bin = findBinaries();
        if (bin == null)
        {
            reason = "no PostgreSQL server programs (initdb, pg_ctl) in /usr/local/bin or /usr/lib/postgresql/*/bin; install Debian's 'postgresql' package to include it";
            return null;
        }
        bool root = Environment.UserName == "root";
        if (root && !succeeds("id", ["-u", "postgres"]))
        {
            reason = "running as root and there is no 'postgres' user to run the cluster as";
            return null;
        }
        string? dir = null;
        try
        {
            dir = Directory.CreateTempSubdirectory(DIR_PREFIX).FullName;
            // The temporary directory belongs to root at this point, and the postgres user must be
            // able to create the data directory in it.
            if (root) run("chown", ["postgres", dir]);
            // The port only names the socket file (.s.PGSQL.<port>); nothing listens on TCP.
            var cluster = new PostgresCluster(root, bin, dir, freePort());
            // --no-sync only spares initdb its final flush to disk; the server started next still
            // syncs its commits.
            cluster.runAs(Path.Combine(bin, "initdb"), ["-D", cluster.data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync"]);
            // -w makes pg_ctl return only once the server accepts connections, or fail after 30 s,
            // well inside the 60 s that run allows.
            cluster.runAs(Path.Combine(bin, "pg_ctl"), ["-D", cluster.data, "-w", "-t", "30", "-l", Path.Combine(dir, "log"), "-o",
                $"-p {cluster.port} -k {dir} -c listen_addresses='' -c max_connections=200", "start"]);
            return cluster;
        }
        catch (Exception e)
        {
            reason = "could not start a throwaway PostgreSQL cluster: " + e.Message;
            if (dir != null) try { Directory.Delete(dir, true); } catch (Exception) { }
            return null;
        }
    }

    public void Dispose()
    {
        // Both the caller's using and its ProcessExit handler may call this, possibly from
        // different threads; only the first call goes on.
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        // The server must be down before its files are deleted. A failure is only reported, so
        // that the directory is still removed.
        try { runAs(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "fast", "-w", "-t", "30", "stop"]); }
        catch (Exception e) { Console.Error.WriteLine("warning: stopping the PostgreSQL cluster: " + e.Message); }
        try { Directory.Delete(dir, true); } catch (Exception) { }
    }

    static string? findBinaries()
    {
        var candidates = new List<string> { "/usr/local/bin" };
        // Sorted as text in descending order, so a directory 17 is tried before 15. /usr/local/bin
        // comes before them all.
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(static d => Path.Combine(d, "bin")));
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "initdb")) && File.Exists(Path.Combine(c, "pg_ctl"))) return c;
        return null;
    }

    static int freePort()
    {
        // Port 0 lets the system pick an unused port, which is released again on return.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    void runAs(string program, string[] args)
    {
        if (root) run("runuser", ["-u", "postgres", "--", program, .. args]);
        else run(program, args);
    }

    static bool succeeds(string program, string[] args)
    {
        // A program that cannot be started throws too, so a missing "id" counts as no such user.
        try { run(program, args); return true; } catch (Exception) { return false; }
    }

    static void run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + program);
        // Both pipes are read while the child runs; a child that filled an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(Path.GetFileName(program) + " did not finish within 60 s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}");
    }
}
