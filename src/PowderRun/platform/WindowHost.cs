using System.Diagnostics;
using PowderRun.Dev;
using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using GamepadButton = Raylib_cs.GamepadButton;

namespace PowderRun.Platform;

/// <summary>
/// Runs the scenes in a resizable raylib window. Per frame: poll the devices into <see cref="Input"/>,
/// let the UI route them, run the engine frame (which calls <see cref="drawFrame"/>: the 3D picture,
/// then the UI), swap. F11 or Alt+Enter toggles borderless fullscreen, F12 saves a screenshot, Escape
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

    static readonly (Key key, KeyboardKey a, KeyboardKey b)[] keyMap =
    {
        (Key.A, KeyboardKey.A, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null), (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.R, KeyboardKey.R, KeyboardKey.Null), (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null), (Key.F11, KeyboardKey.F11, KeyboardKey.Null), (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
        (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null), (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null), (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
    };

    /// <summary>
    /// Opens the window, loads <paramref name="firstScene"/> (after the window exists, so its components see
    /// <see cref="Engine.hasWindow"/>), runs until the window is closed, the game quits or --frames are done.
    /// Returns the exit code.
    /// </summary>
    public int run(string? firstScene = null)
    {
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
                FrameProfile.beginPhase();

                width = Math.Max(1, RL.GetRenderWidth());
                height = Math.Max(1, RL.GetRenderHeight());
                bool focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
                Engine.setFocus(focused);
                int fps = focused ? Math.Max(Engine.targetFrameRate, 0) : Math.Min(BACKGROUND_FPS, Engine.targetFrameRate <= 0 ? BACKGROUND_FPS : Engine.targetFrameRate);

                Input.beginFrame();
                pollInput();
                if (Input.GetKeyDown(Key.F11) || Input.fullscreenTogglePressed) toggleFullscreen();
                if (Input.GetKeyDown(Key.F12)) screenshotRequested = true;
                UiSystem.processInput();
                AudioSystem.update();

                framesRun++;
                lastFrame = limit != null && framesRun >= limit;
                updateBeforeDrawMs = worldMs = uiMs = 0f;
                Engine.RunFrame(dt);
                float updateMs = updateBeforeDrawMs + FrameProfile.endPhase(false);
                if (!frameOpen) { RL.BeginDrawing(); frameOpen = true; }
                RL.EndDrawing();
                frameOpen = false;
                float presentMs = FrameProfile.endPhase(true);
                double done = clock.Elapsed.TotalSeconds;
                float physicsMs = (float)(Engine.lastPhysicsSeconds * 1000.0);
                FrameProfile.finish(new FrameProfile.Sample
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
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        width = options.width;
        height = options.height;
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
        RL.SetWindowMinSize(320, 240);
        Renderer.init();
        AudioSystem.init();
        if (options.fullscreen) RL.ToggleBorderlessWindowed();
        Log.Line("Window " + RL.GetRenderWidth() + " x " + RL.GetRenderHeight() + ", GL " + Raylib_cs.Rlgl.GetVersion());
    }

    static void toggleFullscreen()
    {
        // borderless keeps the desktop's mode: no mode switch, and screen and render sizes stay in step
        RL.ToggleBorderlessWindowed();
    }

    static void pollInput()
    {
        bool padAvailable = RL.IsGamepadAvailable(0);
        foreach (var (key, a, b) in keyMap)
        {
            bool down = RL.IsKeyDown(a) || (b != KeyboardKey.Null && RL.IsKeyDown(b)) || padDown(padAvailable, key);
            bool tapped = RL.IsKeyPressed(a) || (b != KeyboardKey.Null && RL.IsKeyPressed(b));
            Input.applyDeviceKey(key, down, tapped);
        }
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool enterDown = RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter) || (padAvailable && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        bool enterPressed = RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter);
        Input.applyReturn(enterDown, enterPressed, alt);

        float wheelMove = RL.GetMouseWheelMove();
        Input.applyDevicePointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left), wheelMove != 0f, wheelMove);
        Input.applyTilt(RL.GetMousePosition().X, RL.GetScreenWidth(), padAvailable,
            padAvailable ? RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
    }

    /// <summary>The pad's buttons as the keys a player would expect: d-pad steers, B is back, Start pauses.</summary>
    static bool padDown(bool available, Key k)
    {
        if (!available) return false;
        return k switch
        {
            Key.Left => RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
            Key.Right => RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
            Key.Up => RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
            Key.Down => RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
            Key.Escape => RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
            Key.P => RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
            _ => false,
        };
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
        updateBeforeDrawMs = FrameProfile.endPhase(false);
        // the canvases are gathered once: they tell whether the world can be seen at all, then are drawn
        var canvases = UiPainter.collectRoots();
        Renderer.drawFrame(width, height, worldHidden: UiPainter.screenCovered(canvases));
        worldMs = FrameProfile.endPhase(true);
        UiPainter.drawAll(canvases);
        uiMs = FrameProfile.endPhase(true);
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
