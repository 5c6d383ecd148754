using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>
/// The tests that press keys and click in a real game window run one at a time on an X server of their
/// own: a window another test opens on the shared display could take the keyboard focus or lie under
/// the pointer. Each still finds its game's window by process id.
/// </summary>
[CollectionDefinition("x-input", DisableParallelization = true)]
public sealed class XInputCollection : ICollectionFixture<PrivateXServer>;

/// <summary>An Xvfb server for the window tests, on a free display number it reports itself; stopped after them.</summary>
public sealed class PrivateXServer : IDisposable
{
    readonly Process? server;

    /// <summary>The display to use: the private one, or the shared one when Xvfb could not be started here.</summary>
    public static string? display { get; private set; } = Environment.GetEnvironmentVariable("DISPLAY");

    public PrivateXServer()
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            server = Process.Start(psi);
            if (server == null) return;
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            var read = server.StandardOutput.ReadLineAsync();
            if (read.Wait(20_000) && int.TryParse(read.Result, out int n)) display = ":" + n;
            else { server.Kill(true); server = null; }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            server = null;
        }
    }

    public void Dispose()
    {
        if (server == null) return;
        try { server.Kill(true); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}

/// <summary>A game started as a separate process (the built game beside the test assembly), and its window driven through xdotool.</summary>
public sealed class GameWindow(string id)
{
    /// <summary>Starts the game with <paramref name="args"/> in <paramref name="dir"/>, pictures kept under it; its output is drained.</summary>
    public static Process start(string dir, IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PowderRun.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures");
        if (PrivateXServer.display != null) psi.Environment["DISPLAY"] = PrivateXServer.display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs xdotool, bounded: a window that never shows must fail the test, not hang it.</summary>
    public static string xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("60");
        psi.ArgumentList.Add("xdotool");
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (PrivateXServer.display != null) psi.Environment["DISPLAY"] = PrivateXServer.display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The visible window of <paramref name="game"/>, waiting for it to show.</summary>
    public static GameWindow of(Process game)
    {
        var id = xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0];
        Assert.False(id.Length == 0, "the game's window did not show");
        return new GameWindow(id);
    }

    public string id { get; } = id;

    /// <summary>A key held for a tenth of a second, as a finger does.</summary>
    public void key(string name)
    {
        xdotool("keydown", "--window", id, name);
        Thread.Sleep(100);
        xdotool("keyup", "--window", id, name);
    }

    /// <summary>A press and release with no gap between them: both reach the game between two of its polls.</summary>
    public void tap(string name) => xdotool("key", "--window", id, "--delay", "0", name);

    public void click(int x, int y)
    {
        xdotool("mousemove", "--window", id, x.ToString(), y.ToString());
        Thread.Sleep(150);
        xdotool("mousedown", "1");
        Thread.Sleep(100);
        xdotool("mouseup", "1");
    }

    public void move(int x, int y) => xdotool("windowmove", id, x.ToString(), y.ToString());
    public void resize(int w, int h) => xdotool("windowsize", id, w.ToString(), h.ToString());
    public string geometry() => xdotool("getwindowgeometry", id);
}
