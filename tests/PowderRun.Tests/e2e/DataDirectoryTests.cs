/*
 * Runs the built game as a child process against data and pictures directories that are files, lie
 * under files or are read-only, and checks its exit code and stderr. The constructor lays out a
 * fresh directory for each test with a plain file and a read-only folder in it. Because file modes
 * do not hold root back, the read-only tests started by root go through setpriv as an unprivileged
 * user, with a copy of the game that this user can read. One test skips the process and calls
 * DataPaths directly, capturing the log.
 */
using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>The real game started with data directories it cannot use: one line on stderr and exit 2, never a stack trace.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataDirectoryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-dd-" + Guid.NewGuid().ToString("N")[..8]);

    public DataDirectoryTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "afile"), "not a directory");
        var ro = Path.Combine(dir, "readonly");
        Directory.CreateDirectory(ro);
        // Read and enter but no write for everyone (0555), so nothing can be created inside.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    public void Dispose()
    {
        try
        {
            // Files inside a directory can be removed only if it is writable, and one test leaves
            // a store in here.
            File.SetUnixFileMode(Path.Combine(dir, "readonly"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    static bool isRoot => Environment.UserName == "root";
    const string SETPRIV = "/usr/bin/setpriv";

    /// <summary>
    /// The built game where the unprivileged user can read it: the checkout may lie under a directory only its
    /// owner may enter (a private temporary directory, a home folder), so the game's files are copied once
    /// into a readable place for the runs that drop root.
    /// </summary>
    static readonly Lazy<string> readableGame = new(() =>
    {
        // Runs at the first use of the Lazy, so the copy is made at most once, and only if a test
        // has to drop root.
        var to = Path.Combine(Path.GetTempPath(), "powder-run-game-" + Guid.NewGuid().ToString("N")[..8]);
        var readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        void copy(string from, string into)
        {
            Directory.CreateDirectory(into);
            // Modes are set explicitly, as those given on creation depend on the umask and on the
            // source file.
            File.SetUnixFileMode(into, readable);
            foreach (var f in Directory.GetFiles(from))
            {
                var target = Path.Combine(into, Path.GetFileName(f));
                File.Copy(f, target);
                File.SetUnixFileMode(target, readable);
            }
            foreach (var d in Directory.GetDirectories(from)) copy(d, Path.Combine(into, Path.GetFileName(d)));
        }
        copy(AppContext.BaseDirectory, to);
        // The copy is shared by the tests, so it goes when the test process ends and not in
        // Dispose.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(to, true); } catch (IOException) { } };
        return to;
    });

    /// <summary>Starts the game; <paramref name="asNobody"/> runs it as the unprivileged user (root writes through file modes).</summary>
    static (int code, string stderr) run(IEnumerable<string> args, IDictionary<string, string>? env = null, bool asNobody = false)
    {
        var dll = Path.Combine(asNobody ? readableGame.Value : AppContext.BaseDirectory, "PowderRun.dll");
        // The dotnet that runs the tests, if it has announced itself; otherwise the one found on
        // the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(asNobody ? SETPRIV : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            // setpriv takes its own options first and then the command, which gives: setpriv
            // --reuid=65534 --regid=65534 --clear-groups dotnet PowderRun.dll and the game's
            // arguments. Clearing the groups drops the supplementary ones inherited from root.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet }) psi.ArgumentList.Add(a);
            // HOME would otherwise still name root's home, which the unprivileged user may not be
            // able to enter.
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Applied last, so a caller's value wins over the HOME set above.
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If stdout were left alone because nobody
        // needs it, a full pipe would block the game until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not stop within a minute"); }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    // case → --data-dir value (null: none given) and XDG_DATA_HOME; {0} is the test's directory
    public static TheoryData<string, string?, string?, string> cases => new()
    {
        { "a file", "{0}/afile", null, "is a file" },
        { "a path under a file", "{0}/afile/data", null, "afile is a file" },
        { "an empty string", "", null, "not an empty string" },
        { "a read-only directory", "{0}/readonly/data", null, "cannot create the data directory" },
        { "XDG_DATA_HOME a file", null, "{0}/afile", "XDG_DATA_HOME" },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void AnUnusableDataDirectoryIsOneLineAndExit2(string name, string? dataDir, string? xdg, string says)
    {
        // root writes through file modes: the read-only cases run as nobody
        bool asNobody = isRoot && name.StartsWith("a read-only");
        // Without setpriv the case cannot be tested as root; it returns early, counts as passed
        // and leaves a line on the console.
        if (asNobody && !File.Exists(SETPRIV)) { Console.WriteLine(name + ": skipped, no " + SETPRIV + " to drop root"); return; }
        // Five frames keep the run short if the directory is accepted after all; the exit code
        // then gives it away.
        var args = new List<string> { "--headless", "--frames", "5" };
        // {0} becomes the test's directory, so "{0}/afile/data" is a path below the plain file.
        // With null the option is left out and the choice falls to XDG_DATA_HOME.
        if (dataDir != null) { args.Add("--data-dir"); args.Add(string.Format(dataDir, dir)); }
        // Points at the test's own directory, to keep the game away from the pictures folder of
        // whoever runs the tests.
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures") };
        if (xdg != null) env["XDG_DATA_HOME"] = string.Format(xdg, dir);
        var (code, stderr) = run(args, env, asNobody);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, name + ": exit " + code + "\n" + stderr);
        Assert.True(lines.Length == 1, name + ": " + lines.Length + " lines on stderr\n" + stderr);
        Assert.StartsWith("PowderRun: ", lines[0]);
        // .NET begins each stack trace line with this text.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Contains(says, lines[0]);
        Console.WriteLine(name + " → exit " + code + ": " + lines[0]);
    }

    [Fact]
    public void AReadOnlyDataDirectoryIsPlayedFromAndLeftAsItWas()
    {
        if (isRoot && !File.Exists(SETPRIV)) { Console.WriteLine("skipped, no " + SETPRIV + " to drop root"); return; }
        var ro = Path.Combine(dir, "readonly");
        var store = Path.Combine(ro, SqliteStore.FILE_NAME);
        // Opened for writing just long enough to put a store in, then closed again before the game
        // starts.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        using (var s = SqliteStore.openFile(store))
        {
            // These two entries are the "2 value(s)" that the game must report having read.
            s.SetInt("score", 1234);
            s.SetString("graphics_preset", "low");
        }
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // The bytes show whether the store was changed, the list of entries whether anything was
        // left beside it, such as a SQLite journal.
        var before = File.ReadAllBytes(store);
        var entries = Directory.GetFileSystemEntries(ro);

        var (code, stderr) = run(new[] { "--headless", "--scene", "SampleScene", "--autoplay", "--frames", "6000", "--data-dir", ro },
            new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures") }, asNobody: isRoot);
        Assert.True(code == 0, "exit " + code + "\n" + stderr);
        Assert.Contains("not writable", stderr);
        Assert.Contains("2 value(s) read from it", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(before, File.ReadAllBytes(store));
        Assert.Equal(entries, Directory.GetFileSystemEntries(ro));
    }

    [Theory]
    [InlineData("afile")]
    [InlineData("afile/pictures")]
    public void APicturesFolderBlockedByAFileIsPassedOverWithOneLogLine(string pictures)
    {
        // The variable and Log.capture belong to the whole test process, so both are put back in
        // the finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        var lines = new List<string>();
        Log.capture = lines.Add;
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(dir, pictures));
            Assert.Null(DataPaths.picturesDirectory());
            Assert.Single(lines);
            Assert.Contains("afile is a file", lines[0]);
            // A usable folder in the same process must be accepted after the refusal, although
            // nothing has created it beforehand.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(dir, "pictures"));
            Assert.Equal(Path.Combine(dir, "pictures"), DataPaths.picturesDirectory());
        }
        finally
        {
            Log.capture = null;
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }

    [Fact]
    public void AnUnusablePicturesDirectoryDoesNotStopTheGame()
    {
        // No need to drop root here: a file in place of a directory stops root as well.
        var (code, stderr) = run(new[] { "--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data") },
            new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = Path.Combine(dir, "afile") });
        Assert.True(code == 0, "exit " + code + "\n" + stderr);
    }
}
