using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>
/// Back, pause and quit in the real window, driven through the X server as a player would: key presses
/// held for a tenth of a second, clicks where the buttons are drawn in a 1280 × 720 window. What the game
/// did is read from its log file, which names every action of the menu keys.
/// </summary>
[Collection("x-input")]
public sealed class MenuKeysTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-e2e-keys-" + Guid.NewGuid().ToString("N")[..8]);
    string data => Path.Combine(dir, "data");
    string logFile => Path.Combine(data, "powder-run.log");

    public MenuKeysTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Process startGame(params string[] args) =>
        // long enough never to end by itself within the test: the quit question ends it
        GameWindow.start(dir, new[] { "--data-dir", data, "--width", "1280", "--height", "720", "--frames", "36000" }.Concat(args));

    int count(string line)
    {
        if (!File.Exists(logFile)) return 0;
        using var s = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        int n = 0;
        for (var l = r.ReadLine(); l != null; l = r.ReadLine()) if (l.Contains(line, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until <paramref name="times"/> lines of the log hold <paramref name="line"/>.</summary>
    void waitFor(string line, int times = 1, int seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (count(line) < times)
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "the log never said \"" + line + "\" (" + times + "×) within " + seconds + " s:\n"
                + (File.Exists(logFile) ? string.Join("\n", File.ReadLines(logFile).TakeLast(25)) : "(no log)"));
            Thread.Sleep(100);
        }
    }

    static void exitsSoon(Process game)
    {
        if (!game.WaitForExit(20_000)) { game.Kill(true); Assert.Fail("the game did not end after Quit"); }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    // where the buttons are drawn in a 1280 × 720 window
    const int SKIP_TUTORIAL_X = 640, SKIP_TUTORIAL_Y = 470;
    const int PAUSE_MENU_X = 938, PAUSE_ROW_Y = 469;
    const int MAIN_SETTINGS_X = 223, MAIN_PAGES_Y = 627;
    const int QUIT_CANCEL_X = 493, QUIT_ANSWER_Y = 420;
    const int MAIN_QUIT_X = 1216, MAIN_QUIT_Y = 176;

    [XdotoolFact]
    public void EscapePausesTheTutorialSkippingItOpensTheGameAndOnTheMenuEscapeAsksBeforeQuitting()
    {
        using var game = startGame();
        var w = GameWindow.of(game);
        waitFor("Scene Tutorial_new");
        Thread.Sleep(2500);
        w.key("Escape");
        waitFor("Tutorial paused");
        w.key("Escape");
        waitFor("Tutorial resumed");
        w.key("Escape");
        waitFor("Tutorial paused", 2);
        w.click(SKIP_TUTORIAL_X, SKIP_TUTORIAL_Y);
        waitFor("Tutorial skipped");
        waitFor("Scene SampleScene");
        Thread.Sleep(3000);

        // the first start's what's-new card takes the first Escape
        w.key("Escape");
        waitFor("Keys: what's-new card closed");
        w.key("Escape");
        waitFor("Keys: quit question");
        w.key("Escape");
        waitFor("Quit question cancelled");
        Thread.Sleep(1500);
        Assert.False(game.HasExited, "Cancel ended the game");
        w.key("Escape");
        waitFor("Keys: quit question", 2);
        w.key("Return");
        waitFor("Quit from the main menu");
        exitsSoon(game);

        using var store = SqliteStore.open(data);
        Assert.Equal(1, store.GetInt("tutorial"));
    }

    [XdotoolFact]
    public void EscapePausesARunResumesItAndLeavesSettingsAndTheQuitButtonAsksTheSame()
    {
        using var game = startGame("--scene", "SampleScene");
        var w = GameWindow.of(game);
        waitFor("Scene SampleScene");
        Thread.Sleep(3000);
        w.key("Escape");
        waitFor("Keys: what's-new card closed");
        w.key("Return");
        waitFor("Keys: run started");
        Thread.Sleep(500);
        w.key("Escape");
        waitFor("Keys: run paused");
        w.key("Escape");
        waitFor("Keys: resume countdown");
        // after the three-second countdown the run rolls again, and Escape pauses it again
        Thread.Sleep(3300);
        w.key("Escape");
        waitFor("Keys: run paused", 2);
        w.key("Return");
        waitFor("Keys: resume countdown", 2);
        Thread.Sleep(3300);
        w.key("P");
        waitFor("Keys: run paused", 3);
        w.click(PAUSE_MENU_X, PAUSE_ROW_Y);
        waitFor("Run given up at");
        Thread.Sleep(3500);

        w.click(MAIN_SETTINGS_X, MAIN_PAGES_Y);
        Thread.Sleep(1200);
        w.key("Escape");
        waitFor("Keys: back from SETTINGS");
        Thread.Sleep(1200);
        w.key("Escape");
        waitFor("Keys: quit question");
        w.click(QUIT_CANCEL_X, QUIT_ANSWER_Y);
        waitFor("Quit question cancelled");
        Thread.Sleep(800);
        w.click(MAIN_QUIT_X, MAIN_QUIT_Y);
        Thread.Sleep(800);
        w.key("Return");
        waitFor("Quit from the main menu");
        exitsSoon(game);
        Assert.Contains(File.ReadLines(logFile), l => l.Contains("Run given up at ") && l.EndsWith(" for the main menu"));
    }
}
