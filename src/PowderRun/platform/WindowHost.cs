using System.Diagnostics;
using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using GamepadButton = Raylib_cs.GamepadButton;

namespace PowderRun.Platform;

/// <summary>
/// Runs the scenes in a resizable raylib window. Per frame: run the engine frame (which asks for the
/// devices through <see cref="pollDevices"/> and draws through <see cref="drawFrame"/>: the 3D picture,
/// then the UI), swap, wait for the frame cap (<see cref="Display.frameCap"/>). F11 or Alt+Enter toggles borderless fullscreen, F12 saves a screenshot, Escape
/// is only the game's back key and the window's close button quits. After a stall a frame advances game
/// time by at most <see cref="MAX_FRAME_TIME"/>; the frame rate drops to <see cref="BACKGROUND_FPS"/>
/// while the window is unfocused or minimised.
/// </summary>
public sealed class WindowHost : IGameHost
{
    public const string TITLE = "Powder Run";
    public const float MAX_FRAME_TIME = 0.1f;
    public const int BACKGROUND_FPS = 15;

    readonly GameOptions options;
    int width, height;
    bool frameOpen;
    int framesRun;
    bool lastFrame;
    bool screenshotRequested;
    string? finalScreenshot;
    bool finalScreenshotDone;

    /// <summary>Set when the --screenshot picture could not be written (the run then fails).</summary>
    public string? screenshotError { get; private set; }

    public WindowHost(GameOptions options) => this.options = options;

    public bool hasWindow => true;
    public int screenWidth => width;
    public int screenHeight => height;

    /// <summary>Every key of <see cref="Key"/> but Return (see <see cref="Input.applyReturn"/>) with raylib's key of the same name.</summary>
    static readonly (Key key, KeyboardKey a)[] keyMap = buildKeyMap();

    static (Key, KeyboardKey)[] buildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Return) continue;
            if (!Enum.TryParse<KeyboardKey>(k.ToString(), out var rk)) throw new InvalidOperationException("no window key for " + k);
            list.Add((k, rk));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Opens the window, loads <paramref name="firstScene"/> (after the window exists, so its components see
    /// <see cref="Engine.hasWindow"/>), runs until the window is closed, the game quits or --frames are done.
    /// Returns the exit code.
    /// </summary>
    public int run(string? firstScene = null)
    {
        // a size given only in part keeps the stored other half
        var (storedWidth, storedHeight) = Display.windowSize;
        Display.applyLaunchOptions(options.fpsCap,
            options.fullscreen ? WindowMode.Borderless : options.windowedGiven ? WindowMode.Windowed : null,
            options.vsync, options.sizeGiven ? (options.widthGiven ? options.width : storedWidth, options.heightGiven ? options.height : storedHeight) : null);
        open();
        try
        {
            Engine.host = this;
            width = Math.Max(1, RL.GetRenderWidth());
            height = Math.Max(1, RL.GetRenderHeight());
            if (firstScene != null) SceneManager.loadNow(firstScene);
            // the frame cap is ours: raylib's waits out whatever is left after each frame, so its intervals
            // wander; this one keeps a steady cadence of deadlines and only restarts it after a late frame
            RL.SetTargetFPS(0);
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            double frameEnd = last;
            int? limit = options.frames;
            finalScreenshot = options.screenshot;
            while (!RL.WindowShouldClose() && !Engine.quitRequested && (limit == null || framesRun < limit))
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = framesRun == 0 ? 1f / 60f : (float)Math.Min(now - last, MAX_FRAME_TIME);
                float interval = (float)((now - last) * 1000.0);
                last = now;
                FrameTimer.beginPhase();

                framesRun++;
                lastFrame = limit != null && framesRun >= limit;
                updateBeforeDrawMs = worldMs = uiMs = 0f;
                // the engine's frame asks for the devices (pollDevices), routes the UI, runs and draws the
                // scene and feeds the audio
                Engine.RunFrame(dt);
                float updateMs = updateBeforeDrawMs + FrameTimer.endPhase(false);
                if (!frameOpen) { RL.BeginDrawing(); frameOpen = true; }
                RL.EndDrawing();
                frameOpen = false;
                float presentMs = FrameTimer.endPhase(true);
                double done = clock.Elapsed.TotalSeconds;
                float physicsMs = (float)(Engine.lastPhysicsSeconds * 1000.0);
                FrameTimer.finish(new FrameSample
                {
                    frame = framesRun,
                    interval = interval,
                    work = (float)((done - now) * 1000.0),
                    update = updateMs - physicsMs,
                    physics = physicsMs,
                    world = worldMs,
                    ui = uiMs,
                    present = presentMs,
                });
                int cap = Display.frameCap;
                int fps = Engine.focused ? Math.Max(cap, 0) : Math.Min(BACKGROUND_FPS, cap <= 0 ? BACKGROUND_FPS : cap);
                frameEnd = waitForFrameEnd(clock, fps, frameEnd, done);
            }
            // closed before the last --frames frame: the picture asked for is the last one shown
            if (finalScreenshot != null && !finalScreenshotDone)
            {
                RL.BeginDrawing();
                frameOpen = true;
                lastFrame = true;
                drawFrame();
                RL.EndDrawing();
                frameOpen = false;
            }
        }
        finally
        {
            rememberWindow();
            Engine.host = null;
            // the scene's sources and streams go first, then the device, then the window
            SceneManager.unloadForExit();
            AudioSystem.shutdown();
            Renderer.shutdown();
            RL.CloseWindow();
        }
        if (screenshotError != null)
        {
            Console.Error.WriteLine("PowderRun: the screenshot was not saved: " + screenshotError);
            return 1;
        }
        return 0;
    }

    void open()
    {
        NativeLog.install(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (Display.vsync) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        (width, height) = Display.windowSize;
        // raylib's own F12 capture writes into the directory that is current when the window opens. Open it
        // from a private directory that is removed at once, so those writes fail instead of littering the
        // player's working directory; our F12 saves to the pictures folder.
        var cwd = Directory.GetCurrentDirectory();
        var scratch = Path.Combine(Path.GetTempPath(), "powder-run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        bool moved = false;
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            RL.InitWindow(width, height, TITLE);
        }
        finally
        {
            if (moved)
            {
                Directory.SetCurrentDirectory(cwd);
                try { Directory.Delete(scratch); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(Display.MIN_WIDTH, Display.MIN_HEIGHT);
        readMonitor();
        restorePosition();
        Renderer.init();
        AudioSystem.init();
        if (Display.mode == WindowMode.Borderless) toggleFullscreen();
        Display.modeChanged = Display.sizeChanged = Display.vsyncChanged = false;
        Log.Line("Window " + width + " x " + height + (Display.mode == WindowMode.Borderless ? ", borderless on a " + Display.monitorWidth + " x " + Display.monitorHeight + " monitor" : "")
                 + (Display.vsync ? ", vsync" : "") + ", frame cap " + (Display.frameCap > 0 ? Display.frameCap.ToString() : "off") + ", GL " + Raylib_cs.Rlgl.GetVersion());
    }

    static void readMonitor()
    {
        int m = RL.GetCurrentMonitor();
        Display.monitorWidth = Math.Max(0, RL.GetMonitorWidth(m));
        Display.monitorHeight = Math.Max(0, RL.GetMonitorHeight(m));
    }

    /// <summary>Puts the window where the last launch closed it, when that place still lies on a monitor.</summary>
    void restorePosition()
    {
        if (!Display.savedPosition(out int x, out int y)) return;
        for (int m = 0; m < RL.GetMonitorCount(); m++)
        {
            var p = RL.GetMonitorPosition(m);
            int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
            // the title bar must land on this monitor, or the player could not grab the window
            if (x + 40 >= p.X && x + 40 < p.X + mw && y >= p.Y && y + 20 < p.Y + mh)
            {
                RL.SetWindowPosition(x, y);
                return;
            }
        }
    }

    static void rememberWindow()
    {
        if (!RL.IsWindowReady()) return;
        bool borderless = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (RL.IsWindowMinimized() || RL.IsWindowMaximized() && !borderless) return;
        var p = RL.GetWindowPosition();
        if (borderless) { Display.rememberWindow(savedX, savedY, 0, 0, false); return; }
        Display.rememberWindow((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), true);
    }

    /// <summary>The windowed place before going borderless (the borderless window sits at the monitor's corner).</summary>
    static int savedX, savedY;

    /// <summary>Applies what the display settings changed since the last frame.</summary>
    static void applyDisplayChanges()
    {
        if (Display.modeChanged)
        {
            Display.modeChanged = false;
            bool borderless = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
            if (borderless != (Display.mode == WindowMode.Borderless)) toggleFullscreen();
        }
        if (Display.sizeChanged)
        {
            Display.sizeChanged = false;
            if (!RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode))
            {
                var (w, h) = Display.windowSize;
                RL.SetWindowSize(w, h);
            }
        }
        if (Display.vsyncChanged)
        {
            Display.vsyncChanged = false;
            if (Display.vsync) RL.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            else RL.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        }
    }

    static void toggleFullscreen()
    {
        // borderless keeps the desktop's mode: no mode switch, and screen and render sizes stay in step
        bool toBorderless = !RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (toBorderless)
        {
            var p = RL.GetWindowPosition();
            savedX = (int)p.X;
            savedY = (int)p.Y;
        }
        RL.ToggleBorderlessWindowed();
        // F11 and Alt+Enter are the player's choice as much as the settings are: keep it for the next launch
        Display.mode = toBorderless ? WindowMode.Borderless : WindowMode.Windowed;
        Display.modeChanged = false;
    }

    /// <summary>
    /// Called by the engine at the start of its frame: the window's size and focus, display changes asked
    /// for since the last frame, then the keyboard, mouse and gamepad into <see cref="Input"/>, and the
    /// host's own keys (F11 / Alt+Enter fullscreen, F12 screenshot).
    /// </summary>
    public void pollDevices()
    {
        applyDisplayChanges();
        width = Math.Max(1, RL.GetRenderWidth());
        height = Math.Max(1, RL.GetRenderHeight());
        Engine.setFocus(RL.IsWindowFocused() && !RL.IsWindowMinimized());
        pollInput();
        if (Actions.pressed(GameAction.Fullscreen) || Input.fullscreenTogglePressed) toggleFullscreen();
        if (Actions.pressed(GameAction.Screenshot)) screenshotRequested = true;
    }

    /// <summary>Keys pressed since the last poll, by raylib key code, from raylib's queue of presses.</summary>
    static readonly bool[] queuedPress = new bool[512];
    static readonly bool[] padDownNow = new bool[Enum.GetValues<PadButton>().Length];
    static readonly bool[] padTapped = new bool[padDownNow.Length];
    static readonly float[] padAxesNow = new float[Enum.GetValues<PadAxis>().Length];
    static readonly GamepadButton[] padButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.MiddleLeft, GamepadButton.Middle, GamepadButton.MiddleRight, GamepadButton.LeftThumb, GamepadButton.RightThumb,
    };
    static readonly Raylib_cs.GamepadAxis[] padAxisIds =
    {
        Raylib_cs.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightY,
        Raylib_cs.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.RightTrigger,
    };
    static string padNameSeen = "";

    static void pollInput()
    {
        // raylib's key state is what the last poll saw; a key pressed and let go between two polls shows
        // only in its queue of presses, so drain the queue: no press is lost however short
        Array.Clear(queuedPress);
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (k > 0 && k < queuedPress.Length) queuedPress[k] = true;

        pollPad();
        bool padAvailable = Input.padConnected;
        // the pad's buttons are read as buttons: the action table binds them (d-pad steers, A confirms, B is back, Start pauses)
        foreach (var (key, a) in keyMap)
            Input.applyDeviceKey(key, RL.IsKeyDown(a), pressedSincePoll(a));
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool enterDown = RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter);
        bool enterPressed = pressedSincePoll(KeyboardKey.Enter) || pressedSincePoll(KeyboardKey.KpEnter);
        Input.applyReturn(enterDown, enterPressed, alt);

        float wheelMove = RL.GetMouseWheelMove();
        Input.applyDevicePointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), wheelMove != 0f, wheelMove);
        Input.applyTilt(RL.GetMousePosition().X, RL.GetScreenWidth(), padAvailable, Input.GetPadAxis(PadAxis.LeftX));
    }

    static bool pressedSincePoll(KeyboardKey k) => RL.IsKeyPressed(k) || ((int)k > 0 && (int)k < queuedPress.Length && queuedPress[(int)k]);

    /// <summary>The first gamepad's buttons and axes; it is looked for every frame, so it may be plugged in or out while playing.</summary>
    static void pollPad()
    {
        bool available = RL.IsGamepadAvailable(0);
        if (available)
        {
            if (!Input.padConnected) padNameSeen = RL.GetGamepadName_(0) ?? "gamepad";
            // raylib reports only the last button pressed since the poll; a press let go before the
            // poll then still counts once
            int last = RL.GetGamepadButtonPressed();
            for (int i = 0; i < padButtons.Length; i++)
            {
                padDownNow[i] = RL.IsGamepadButtonDown(0, padButtons[i]);
                padTapped[i] = RL.IsGamepadButtonPressed(0, padButtons[i]) || last == (int)padButtons[i];
            }
            for (int i = 0; i < padAxisIds.Length; i++) padAxesNow[i] = RL.GetGamepadAxisMovement(0, padAxisIds[i]);
        }
        Input.applyPad(available, padNameSeen, padDownNow, padTapped, padAxesNow);
    }

    /// <summary>
    /// Waits until this frame's slot of <paramref name="fps"/> ends (sleeping, then spinning the last
    /// stretch for accuracy) and returns when the next one ends. A frame that ran past its slot starts a
    /// new cadence from now instead of rushing the following frames. No cap when fps is 0.
    /// </summary>
    static double waitForFrameEnd(Stopwatch clock, int fps, double frameEnd, double now)
    {
        if (fps <= 0) return now;
        double end = slotEnd(frameEnd, now, 1.0 / fps);
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0025) Thread.Sleep((int)((left - 0.0015) * 1000.0));
            else Thread.SpinWait(64);
        }
        return end;
    }

    /// <summary>
    /// When the frame finishing at <paramref name="now"/> may hand over: one period after the previous
    /// slot's end, or now when that has passed (a late frame) or lies more than a period ahead (the cap
    /// was raised or the clock jumped).
    /// </summary>
    internal static double slotEnd(double previousEnd, double now, double period)
    {
        double end = previousEnd + period;
        return end < now || end > now + period ? now : end;
    }

    float updateBeforeDrawMs, worldMs, uiMs;

    /// <summary>Called by the engine frame: the 3D picture, the UI, and any screenshot due this frame.</summary>
    public void drawFrame()
    {
        if (!frameOpen) { RL.BeginDrawing(); frameOpen = true; }
        updateBeforeDrawMs = FrameTimer.endPhase(false);
        // the canvases are gathered once: they tell whether the world can be seen at all, then are drawn
        var canvases = UiPainter.collectRoots();
        ulong kept = UiPainter.plan(canvases, width, height, out bool split);
        bool drawKept = Renderer.drawFrame(width, height, UiPainter.screenCovered(canvases), kept, split && !UiPainter.liveCoversScreen);
        worldMs = FrameTimer.endPhase(true);
        // the still part of the canvases goes over the world (into the kept screen while it lasts, unless
        // that already holds it); what moves is drawn over the result every frame, the focus ring last
        if (!split) UiPainter.drawCanvases(canvases, UiLayer.All);
        else if (drawKept) UiPainter.drawCanvases(canvases, UiLayer.Kept);
        Renderer.finishScreen(width, height);
        if (split) UiPainter.drawCanvases(canvases, UiLayer.Live);
        UiPainter.drawFocusRing();
        uiMs = FrameTimer.endPhase(true);
        if (screenshotRequested)
        {
            screenshotRequested = false;
            var path = Screenshot.nextPath();
            var err = Screenshot.captureScreen(path);
            Log.Line(err == null ? "Screenshot " + path : "Screenshot failed (" + path + "): " + err);
        }
        if (Screenshot.takeRequest() is string requested)
        {
            var err = Screenshot.captureScreen(requested);
            Log.Line(err == null ? "Screenshot " + requested : "Screenshot failed (" + requested + "): " + err);
        }
        if (lastFrame && finalScreenshot != null && !finalScreenshotDone)
        {
            finalScreenshotDone = true;
            screenshotError = Screenshot.captureScreen(finalScreenshot);
            if (screenshotError == null) Log.Line("Screenshot " + finalScreenshot);
        }
    }
}
