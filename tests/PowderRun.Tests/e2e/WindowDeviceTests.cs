using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>
/// The real window driven as a player would, through the X server: key presses shorter than a frame, and
/// the window's size and place kept between launches.
/// </summary>
public sealed class WindowDeviceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-e2e-dev-" + Guid.NewGuid().ToString("N")[..8]);

    public WindowDeviceTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static Process startGame(string dir, params string[] args)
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
        var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static string xdotool(params string[] args)
    {
        // bounded: a window that never shows must fail the test, not hang it
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("60");
        psi.ArgumentList.Add("xdotool");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    static void waitForExit(Process p)
    {
        if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("the game did not finish within 3 minutes"); }
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [XdotoolFact]
    public void KeyTapsShorterThanAFrameCountAndTheWindowIsKeptForTheNextLaunch()
    {
        var data = Path.Combine(dir, "data");
        using (var game = startGame(dir, "--frames", "900", "--data-dir", data))
        {
            var window = xdotool("search", "--sync", "--onlyvisible", "--name", "^Powder Run$").Split('\n')[0];
            Assert.NotEqual("", window);
            Thread.Sleep(1500);
            xdotool("windowmove", window, "60", "40");
            xdotool("windowsize", window, "1000", "600");
            // press and release with no gap between them: both reach the game between two of its polls
            for (int i = 0; i < 3; i++)
            {
                xdotool("key", "--window", window, "--delay", "0", "F12");
                Thread.Sleep(400);
            }
            waitForExit(game);
        }
        var pictures = Directory.Exists(Path.Combine(dir, "pictures")) ? Directory.GetFiles(Path.Combine(dir, "pictures"), "*.png") : [];
        Assert.Equal(3, pictures.Length);

        using (var store = SqliteStore.open(data))
        {
            Assert.Equal(1000, store.GetInt(Display.KEY_WIDTH));
            Assert.Equal(600, store.GetInt(Display.KEY_HEIGHT));
            Assert.Equal(60, store.GetInt(Display.KEY_X));
            Assert.Equal(40, store.GetInt(Display.KEY_Y));
        }

        using (var again = startGame(dir, "--frames", "600", "--data-dir", data))
        {
            var window = xdotool("search", "--sync", "--onlyvisible", "--name", "^Powder Run$").Split('\n')[0];
            Thread.Sleep(1000);
            var geometry = xdotool("getwindowgeometry", window);
            waitForExit(again);
            Assert.Contains("Position: 60,40", geometry);
            Assert.Contains("Geometry: 1000x600", geometry);
        }
    }
}
