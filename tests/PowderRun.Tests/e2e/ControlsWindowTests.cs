using System.Diagnostics;
using PowderRun.Progression;

namespace PowderRun.Tests.E2E;

/// <summary>
/// Rebinding and menus without a mouse in the real window, driven through the X server: keys held for a
/// tenth of a second, clicks where the controls are drawn in a 1280 × 720 window. The log and the store
/// say what the game did.
/// </summary>
[Collection("x-input")]
public sealed class ControlsWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-e2e-controls-" + Guid.NewGuid().ToString("N")[..8]);
    string data => Path.Combine(dir, "data");
    readonly GameLog log;

    public ControlsWindowTests()
    {
        Directory.CreateDirectory(dir);
        log = new GameLog(Path.Combine(data, "powder-run.log"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Process startGame() =>
        GameWindow.start(dir, new[] { "--data-dir", data, "--width", "1280", "--height", "720", "--frames", "36000", "--scene", "SampleScene" });

    /// <summary>The main menu of a game that has finished starting: its code warmed up, the first start's card closed.</summary>
    void atMainMenu(GameWindow w, int launch, bool firstStart)
    {
        log.waitFor("Scene SampleScene", launch);
        // the start-up's background warm-up slows the first seconds on a busy machine: its end, or a while
        var watch = Stopwatch.StartNew();
        while (log.count("Code warm-up:") < launch && watch.Elapsed.TotalSeconds < 8) Thread.Sleep(100);
        Thread.Sleep(1500);
        if (!firstStart) return;
        w.key("Escape");
        log.waitFor("Keys: what's-new card closed");
        Thread.Sleep(1000);
    }

    /// <summary>Clicks until the log says <paramref name="line"/> once more (a click while a busy machine is still changing screens can miss).</summary>
    void clickUntil(GameWindow w, int x, int y, string line)
    {
        int before = log.count(line);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            w.click(x, y);
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 5)
            {
                if (log.count(line) > before) return;
                Thread.Sleep(100);
            }
        }
        log.waitFor(line, before + 1, seconds: 1);
    }

    /// <summary>Escape on the main menu asks, Return answers Quit: the game ends by itself with exit 0.</summary>
    void quit(Process game, GameWindow w, int times)
    {
        w.key("Escape");
        log.waitFor("Keys: quit question", times);
        w.key("Return");
        log.waitFor("Quit from the main menu", times);
        if (!game.WaitForExit(20_000)) { game.Kill(true); Assert.Fail("the game did not end after Quit"); }
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
    }

    // where the controls are drawn in a 1280 × 720 window
    const int MAIN_SETTINGS_X = 223, MAIN_PAGES_Y = 627;
    const int CONTROLS_TAB_X = 1135, TABS_Y = 153;
    const int CONFIRM_KEY2_X = 856, CONFIRM_ROW_Y = 481;

    [XdotoolFact]
    public void AKeyReboundInTheControlsTabWorksAfterARestartAndTheOldOneNoLonger()
    {
        using (var game = startGame())
        {
            var w = GameWindow.of(game);
            atMainMenu(w, 1, firstStart: true);
            w.click(MAIN_SETTINGS_X, MAIN_PAGES_Y);
            Thread.Sleep(2000);
            w.click(CONTROLS_TAB_X, TABS_Y);
            Thread.Sleep(1000);
            // Space, confirm's second key, becomes K; Escape during a capture only cancels it
            clickUntil(w, CONFIRM_KEY2_X, CONFIRM_ROW_Y, "Controls: waiting for a key for Confirm key 2");
            w.key("Escape");
            Thread.Sleep(800);
            Assert.Equal(0, log.count("Keys: back from SETTINGS"));
            clickUntil(w, CONFIRM_KEY2_X, CONFIRM_ROW_Y, "Controls: waiting for a key for Confirm key 2");
            w.key("k");
            log.waitFor("Controls: Confirm key 2 is K");
            w.key("Escape");
            log.waitFor("Keys: back from SETTINGS");
            Thread.Sleep(1200);
            quit(game, w, 1);
        }

        using (var game = startGame())
        {
            var w = GameWindow.of(game);
            atMainMenu(w, 2, firstStart: false);
            w.key("space");
            Thread.Sleep(1500);
            Assert.Equal(0, log.count("Keys: run started"));
            w.key("k");
            log.waitFor("Keys: run started");
            game.Kill(true);
            game.WaitForExit();
        }
    }

    [XdotoolFact]
    public void TheKeysAloneOpenTheShopBuyASkinAndComeBackToTheMainMenu()
    {
        Directory.CreateDirectory(data);
        using (var store = SqliteStore.open(data)) store.SetInt(ScoreManager.STAR_KEY, 400);
        using var game = startGame();
        var w = GameWindow.of(game);
        atMainMenu(w, 1, firstStart: true);

        // the first arrow shows the ring on Play; three to the left is the shop
        foreach (var k in new[] { "Down", "Left", "Left", "Left", "Return" }) { w.key(k); Thread.Sleep(300); }
        Thread.Sleep(2500);
        // the shop opens on the preview's button: left into the grid's first row, along it to the watermelon,
        // select it, down to the preview's button and buy
        foreach (var k in new[] { "Left", "Left", "Left", "Return", "Down", "Down", "Return" }) { w.key(k); Thread.Sleep(300); }
        Thread.Sleep(800);
        w.key("Escape");
        log.waitFor("Keys: back from SHOP");
        Thread.Sleep(1500);
        quit(game, w, 1);

        using var after = SqliteStore.open(data);
        Assert.Equal(100, after.GetInt(ScoreManager.STAR_KEY));
        Assert.Equal("watermelon", after.GetString(SkinManager.CURRENT_KEY));
        Assert.Contains("watermelon", after.GetString(SkinManager.OWNED_KEY));
    }
}
