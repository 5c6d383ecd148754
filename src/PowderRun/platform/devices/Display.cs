namespace PowderRun.Platform.Devices;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without a frame over the whole monitor, at the desktop's own mode (no mode switch).</summary>
    Borderless,
}

/// <summary>
/// The display settings a desktop player expects: window mode, window size, vertical sync and the frame
/// cap, kept in the store; the window's size and place are kept too, so the next launch opens where the
/// last one closed. Setters store the choice at once and ask the window host to apply it at the start of
/// the next frame (without a window they are only stored). The command line overrides the stored values
/// for one launch (<see cref="applyLaunchOptions"/>); a setting changed while playing wins over it.
/// </summary>
public static class Display
{
    public const string KEY_MODE = "displayMode", KEY_WIDTH = "windowWidth", KEY_HEIGHT = "windowHeight";
    public const string KEY_X = "windowX", KEY_Y = "windowY", KEY_VSYNC = "vsync", KEY_FRAME_CAP = "frameCap";

    /// <summary>The frame caps offered to the player; 0 is unlimited.</summary>
    public static readonly int[] FRAME_CAPS = { 30, 60, 120, 144, 0 };

    /// <summary>Window sizes offered to the player where the monitor holds them (the monitor's own size is added).</summary>
    static readonly (int w, int h)[] commonSizes =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    };

    public const int MIN_WIDTH = 320, MIN_HEIGHT = 240, MAX_SIZE = 16384;

    static int? launchFrameCap;
    static WindowMode? launchMode;
    static bool? launchVsync;
    static (int w, int h)? launchSize;

    /// <summary>Set by a setter, taken by the window host when it applies the change.</summary>
    internal static bool modeChanged, sizeChanged, vsyncChanged;

    /// <summary>The monitor's size in pixels as the window host last saw it (0 without a window).</summary>
    public static int monitorWidth { get; internal set; }
    public static int monitorHeight { get; internal set; }

    /// <summary>Command-line choices for this launch only (nothing is stored); null keeps the stored value.</summary>
    public static void applyLaunchOptions(int? frameCap, WindowMode? mode, bool? vsync, (int width, int height)? size)
    {
        launchFrameCap = frameCap is int c ? Math.Max(0, c) : null;
        launchMode = mode;
        launchVsync = vsync;
        launchSize = size is var (w, h) ? (Math.Clamp(w, MIN_WIDTH, MAX_SIZE), Math.Clamp(h, MIN_HEIGHT, MAX_SIZE)) : null;
    }

    public static WindowMode mode
    {
        get => launchMode ?? (Prefs.GetInt(KEY_MODE, 0) == 1 ? WindowMode.Borderless : WindowMode.Windowed);
        set
        {
            if (value == mode) return;
            launchMode = null;
            Prefs.SetInt(KEY_MODE, value == WindowMode.Borderless ? 1 : 0);
            modeChanged = true;
        }
    }

    /// <summary>The windowed size (the borderless window always covers the monitor).</summary>
    public static (int width, int height) windowSize
    {
        get
        {
            if (launchSize is { } l) return l;
            int w = Prefs.GetInt(KEY_WIDTH, 1280), h = Prefs.GetInt(KEY_HEIGHT, 720);
            return (Math.Clamp(w, MIN_WIDTH, MAX_SIZE), Math.Clamp(h, MIN_HEIGHT, MAX_SIZE));
        }
    }

    /// <summary>Chooses the windowed size; sizes outside 320 × 240 … 16384 are refused (false).</summary>
    public static bool setWindowSize(int width, int height)
    {
        if (width < MIN_WIDTH || height < MIN_HEIGHT || width > MAX_SIZE || height > MAX_SIZE) return false;
        launchSize = null;
        Prefs.SetInt(KEY_WIDTH, width);
        Prefs.SetInt(KEY_HEIGHT, height);
        sizeChanged = true;
        return true;
    }

    public static bool vsync
    {
        get => launchVsync ?? Prefs.GetInt(KEY_VSYNC, 0) == 1;
        set
        {
            if (value == vsync) return;
            launchVsync = null;
            Prefs.SetInt(KEY_VSYNC, value ? 1 : 0);
            vsyncChanged = true;
        }
    }

    /// <summary>The player's frame cap (one of <see cref="FRAME_CAPS"/>; 0 is unlimited), or the game's own rate when none was chosen.</summary>
    public static int frameCap
    {
        get
        {
            if (launchFrameCap is int l) return l;
            if (!Prefs.HasKey(KEY_FRAME_CAP)) return Engine.targetFrameRate;
            int c = Prefs.GetInt(KEY_FRAME_CAP, 60);
            return Array.IndexOf(FRAME_CAPS, c) >= 0 ? c : 60;
        }
    }

    /// <summary>Chooses a frame cap from <see cref="FRAME_CAPS"/>; any other value is refused (false).</summary>
    public static bool setFrameCap(int cap)
    {
        if (Array.IndexOf(FRAME_CAPS, cap) < 0) return false;
        launchFrameCap = null;
        Prefs.SetInt(KEY_FRAME_CAP, cap);
        return true;
    }

    /// <summary>The window sizes to offer: the common ones that fit the monitor, and the monitor's own, smallest first.</summary>
    public static List<(int width, int height)> windowSizes()
    {
        var list = new List<(int, int)>();
        int mw = monitorWidth > 0 ? monitorWidth : 1920, mh = monitorHeight > 0 ? monitorHeight : 1080;
        foreach (var (w, h) in commonSizes)
            if (w <= mw && h <= mh) list.Add((w, h));
        if (!list.Contains((mw, mh))) list.Add((mw, mh));
        list.Sort(static (a, b) => (a.Item1 * a.Item2).CompareTo(b.Item1 * b.Item2));
        return list;
    }

    /// <summary>Where the window was last closed (window pixels on the desktop), if it was stored.</summary>
    public static bool savedPosition(out int x, out int y)
    {
        x = Prefs.GetInt(KEY_X, int.MinValue);
        y = Prefs.GetInt(KEY_Y, int.MinValue);
        return x != int.MinValue && y != int.MinValue;
    }

    /// <summary>The window host's record of the window at exit: its place, and its size when windowed.</summary>
    internal static void rememberWindow(int x, int y, int width, int height, bool windowed)
    {
        Prefs.SetInt(KEY_X, x);
        Prefs.SetInt(KEY_Y, y);
        if (windowed && launchSize == null && width >= MIN_WIDTH && height >= MIN_HEIGHT)
        {
            Prefs.SetInt(KEY_WIDTH, Math.Min(width, MAX_SIZE));
            Prefs.SetInt(KEY_HEIGHT, Math.Min(height, MAX_SIZE));
        }
    }

    internal static void reset()
    {
        launchFrameCap = null;
        launchMode = null;
        launchVsync = null;
        launchSize = null;
        modeChanged = sizeChanged = vsyncChanged = false;
        monitorWidth = monitorHeight = 0;
    }
}
