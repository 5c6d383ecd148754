namespace PowderRun.UI;

/// <summary>The full-screen menus; the value is also the index into <see cref="CanvasAnimation.canvases"/>.</summary>
public enum ScreenType
{
    MAIN = 0,
    GAME = 1,
    DIE = 2,
    SHOP = 3,
    SETTINGS = 4,
    INFO = 5,
    PAUSE = 6,
    /// <summary>The calibration settings panel; in the tutorial scene the tutorial's message panel.</summary>
    CALIB_SETTINGS = 7,
    /// <summary>The lifetime statistics page (from the main menu or the information page).</summary>
    STATISTICS = 8,
}
