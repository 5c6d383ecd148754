/*
 * Drives two launches of the game that share one data folder, with xdotool acting as the player.
 * The first launch has its window moved, resized and tapped with F12, then ends after its frame
 * count; its pictures and stored settings are checked. The second must open with the stored place
 * and size. The order matters: settings are read after the first process has exited, and the
 * second window is measured while it is still open.
 */
using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>
/// The real window driven as a player would, through the X server: key presses shorter than a frame, and
/// the window's size and place kept between launches.
/// </summary>
[Collection("x-input")]
public sealed class WindowDeviceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-e2e-dev-" + Guid.NewGuid().ToString("N")[..8]);

    public WindowDeviceTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void waitForExit(Process p)
    {
        // The timed wait can return before the redirected output has been drained; the second,
        // untimed wait finishes that.
        if (!p.WaitForExit(180_000)) { p.Kill(true); Assert.Fail("the game did not finish within 3 minutes"); }
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [XdotoolFact]
    public void KeyTapsShorterThanAFrameCountAndTheWindowIsKeptForTheNextLaunch()
    {
        var data = Path.Combine(dir, "data");
        // The 900 frames must outlast the window search, the pauses and all three taps, or the
        // later input finds no window.
        using (var game = GameWindow.start(dir, ["--frames", "900", "--data-dir", data]))
        {
            var window = GameWindow.of(game);
            Thread.Sleep(1500);
            window.move(60, 40);
            window.resize(1000, 600);
            for (int i = 0; i < 3; i++)
            {
                window.tap("F12");
                Thread.Sleep(400);
            }
            waitForExit(game);
        }
        // GameWindow.start points the pictures folder here. If it is missing, the empty array
        // makes the count fail as 0 instead of throwing.
        var pictures = Directory.Exists(Path.Combine(dir, "pictures")) ? Directory.GetFiles(Path.Combine(dir, "pictures"), "*.png") : [];
        Assert.Equal(3, pictures.Length);

        using (var store = SqliteStore.open(data))
        {
            Assert.Equal(1000, store.GetInt(Display.KEY_WIDTH));
            Assert.Equal(600, store.GetInt(Display.KEY_HEIGHT));
            Assert.Equal(60, store.GetInt(Display.KEY_X));
            Assert.Equal(40, store.GetInt(Display.KEY_Y));
        }

        using (var again = GameWindow.start(dir, ["--frames", "600", "--data-dir", data]))
        {
            var window = GameWindow.of(again);
            Thread.Sleep(1000);
            var geometry = window.geometry();
            waitForExit(again);
            Assert.Contains("Position: 60,40", geometry);
            Assert.Contains("Geometry: 1000x600", geometry);
        }
    }
}
