/*
 * Exercises the static Display settings together with the Prefs store behind them. A setter
 * validates, stores the value and raises a changed flag for the window host, while a getter
 * prefers a launch override, then the stored value, then a default. Because this state is static,
 * the tests count on starting with nothing stored and no override set.
 */
namespace PowderRun.Tests.Platform.Devices;

/// <summary>The display settings: what is stored, what the command line overrides for one launch, what is refused.</summary>
public sealed class DisplayTests : EngineTest
{
    [Fact]
    public void WithNothingStoredTheWindowIsA1280By720WindowAtTheGamesOwnRate()
    {
        Assert.Equal(WindowMode.Windowed, Display.mode);
        Assert.Equal((1280, 720), Display.windowSize);
        Assert.False(Display.vsync);
        Engine.targetFrameRate = 60;
        // With no stored cap the engine's target frame rate is used.
        Assert.Equal(60, Display.frameCap);
        Assert.False(Display.savedPosition(out _, out _));
    }

    [Fact]
    public void ChoicesAreStoredAndAskTheHostToApplyThem()
    {
        Display.mode = WindowMode.Borderless;
        Assert.True(Display.setWindowSize(1600, 900));
        Display.vsync = true;
        Assert.True(Display.setFrameCap(0));
        // The setters only raise these flags. The host is expected to read them and change the
        // real window.
        Assert.True(Display.modeChanged && Display.sizeChanged && Display.vsyncChanged);

        Assert.Equal(1, Prefs.GetInt(Display.KEY_MODE));
        Assert.Equal(1600, Prefs.GetInt(Display.KEY_WIDTH));
        Assert.Equal(900, Prefs.GetInt(Display.KEY_HEIGHT));
        Assert.Equal(1, Prefs.GetInt(Display.KEY_VSYNC));
        // 0 is a valid stored cap, so the fallback of -1 tells it apart from a missing key.
        Assert.Equal(0, Prefs.GetInt(Display.KEY_FRAME_CAP, -1));
        Assert.Equal(WindowMode.Borderless, Display.mode);
        Assert.Equal((1600, 900), Display.windowSize);
        Assert.True(Display.vsync);
        Assert.Equal(0, Display.frameCap);
    }

    [Theory]
    [InlineData(319, 720)]
    [InlineData(1280, 239)]
    [InlineData(16385, 720)]
    public void WindowSizesOutsideTheLimitsAreRefused(int w, int h)
    {
        // Each row breaks one limit only, for example 319 against a minimum width of 320. One bad
        // side refuses the whole pair, so the width is not stored either.
        Assert.False(Display.setWindowSize(w, h));
        Assert.False(Prefs.HasKey(Display.KEY_WIDTH));
        Assert.False(Display.sizeChanged);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(59)]
    [InlineData(1000)]
    public void OnlyTheOfferedFrameCapsAreTaken(int cap)
    {
        Assert.False(Display.setFrameCap(cap));
        Assert.False(Prefs.HasKey(Display.KEY_FRAME_CAP));
    }

    [Fact]
    public void AStoredValueOutsideTheLimitsReadsAsTheNearestSafeOne()
    {
        // Written straight to the store, past the checks in the setters, as a hand-edited file
        // could be. The getters must therefore limit values too: 5 reads as 320 and 100000 as
        // 16384.
        Prefs.SetInt(Display.KEY_WIDTH, 5);
        Prefs.SetInt(Display.KEY_HEIGHT, 100000);
        Prefs.SetInt(Display.KEY_FRAME_CAP, 75);
        Assert.Equal((320, 16384), Display.windowSize);
        Assert.Equal(60, Display.frameCap);
    }

    [Fact]
    public void TheCommandLineOverridesForOneLaunchAndAChoiceWhilePlayingWins()
    {
        Display.setFrameCap(30);
        // The order is frame cap, mode, vsync, window size. The cap of 0 hides the stored 30
        // without replacing it.
        Display.applyLaunchOptions(0, WindowMode.Borderless, true, (800, 600));
        Assert.Equal(0, Display.frameCap);
        Assert.Equal(WindowMode.Borderless, Display.mode);
        Assert.True(Display.vsync);
        Assert.Equal((800, 600), Display.windowSize);
        // nothing of it was stored
        Assert.Equal(30, Prefs.GetInt(Display.KEY_FRAME_CAP));
        Assert.False(Prefs.HasKey(Display.KEY_MODE));

        // closing a window whose size came from the command line keeps its place but not that size
        Display.rememberWindow(10, 20, 800, 600, windowed: true);
        Assert.False(Prefs.HasKey(Display.KEY_WIDTH));
        Assert.True(Display.savedPosition(out int x, out int y) && x == 10 && y == 20);

        // A setter called after launch drops the override for its setting, otherwise the getter
        // would go on returning 0.
        Assert.True(Display.setFrameCap(144));
        Display.mode = WindowMode.Windowed;
        Assert.Equal(144, Display.frameCap);
        Assert.Equal(WindowMode.Windowed, Display.mode);
    }

    [Fact]
    public void TheWindowIsRememberedAtExitButABorderlessWindowKeepsTheWindowedSize()
    {
        Display.rememberWindow(100, 50, 1024, 768, windowed: true);
        Assert.Equal((1024, 768), Display.windowSize);
        // Only the position is taken from a borderless window. Storing 1920 by 1080 would lose the
        // size to return to in windowed mode.
        Display.rememberWindow(0, 0, 1920, 1080, windowed: false);
        Assert.Equal((1024, 768), Display.windowSize);
        Assert.True(Display.savedPosition(out int x, out int y) && x == 0 && y == 0);
    }

    [Fact]
    public void OfferedWindowSizesFitTheMonitorAndIncludeIt()
    {
        Display.monitorWidth = 1600;
        Display.monitorHeight = 1000;
        var sizes = Display.windowSizes();
        // Presets that are too large for 1600 by 1000 are left out, and the monitor's own size
        // comes last although it is no preset.
        Assert.Equal(new[] { (1280, 720), (1366, 768), (1600, 900), (1600, 1000) }, sizes);
    }
}
