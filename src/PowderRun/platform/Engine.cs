using System.Diagnostics;

namespace PowderRun.Platform;

/// <summary>What a host supplies to the frame loop: the devices' state, drawing and the screen's size.</summary>
public interface IGameHost
{
    bool hasWindow { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    /// <summary>Hands this frame's device state (keys, pointer, gamepad, focus) to <see cref="Input"/>.</summary>
    void pollDevices();
    /// <summary>Draws the active scene (cameras, UI) for this frame.</summary>
    void drawFrame();
}

/// <summary>
/// The frame loop and process-wide services. One frame, the same for every host, in order: input (the
/// host hands over the devices' state); UI routing (pointer and wheel to the canvases); pending starts;
/// as many fixed steps as the 0.02 s physics clock owes (fixed updates, physics step with its contact
/// and trigger callbacks, tasks waiting for a physics step); frame updates; tasks; late updates;
/// end-of-frame destruction; drawing; end-of-frame tasks; audio (the music streams are fed); the input
/// edges are cleared; a requested scene load.
/// </summary>
public static class Engine
{
    /// <summary>More fixed steps than this in one frame are dropped (the game slows instead of spiralling).</summary>
    public const int MAX_FIXED_STEPS_PER_FRAME = 8;

    static float fixedAccumulator;
    static readonly Stopwatch physicsWatch = new();

    public static GameOptions options { get; set; } = new();
    public static IGameHost? host { get; set; }

    /// <summary>Tests set this so that an exception in a component fails the test instead of being logged.</summary>
    public static bool rethrowErrors { get; set; }

    public static int targetFrameRate { get; set; } = 60;
    public static bool focused { get; private set; } = true;
    public static bool quitRequested { get; private set; }
    /// <summary>Called once at the end of every frame, before a requested scene load (a development driver that works across scenes).</summary>
    public static Action? afterFrame { get; set; }
    public static bool hasWindow => host?.hasWindow ?? false;
    public static int screenWidth => host?.screenWidth ?? 1280;
    public static int screenHeight => host?.screenHeight ?? 720;

    /// <summary>Seconds spent in physics steps during the last frame (for the stats file).</summary>
    public static double lastPhysicsSeconds { get; private set; }
    public static int lastFixedSteps { get; private set; }

    /// <summary>Where the store, log, screenshots fallback and server files live.</summary>
    public static string dataDirectory => options.dataDir ?? DataPaths.defaultDataDirectory();

    public static void Quit() => quitRequested = true;

    /// <summary>The system language as a lower-case two-letter code ("en" when unknown).</summary>
    public static string systemLanguage => options.lang ?? DataPaths.systemLanguageCode();

    /// <summary>Opens an address in the system browser. Only http(s) addresses are opened.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            Log.Line("OpenURL refused: " + url);
            return false;
        }
        if (!hasWindow) { Log.Line("OpenURL (no window): " + u.AbsoluteUri); return false; }
        return UrlOpener.open(u.AbsoluteUri);
    }

    /// <summary>Reports a focus change to every component of the active scene.</summary>
    public static void setFocus(bool value)
    {
        if (focused == value) return;
        focused = value;
        SceneManager.activeScene.forEachComponent(c => c.OnApplicationFocus(value));
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public static void RunFrame(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        Time.beginFrame(dt);
        host?.pollDevices();
        Actions.update();
        UiSystem.processInput();
        var scene = SceneManager.activeScene;
        scene.runStarts();

        fixedAccumulator += dt * Time.timeScale;
        int steps = 0;
        physicsWatch.Restart();
        while (fixedAccumulator >= Time.FIXED_STEP - 1e-6f)
        {
            fixedAccumulator -= Time.FIXED_STEP;
            if (steps >= MAX_FIXED_STEPS_PER_FRAME) { fixedAccumulator = 0f; break; }
            steps++;
            fixedStep(scene);
        }
        physicsWatch.Stop();
        lastPhysicsSeconds = physicsWatch.Elapsed.TotalSeconds;
        lastFixedSteps = steps;

        scene.runStarts();
        scene.runUpdates();
        scene.tasks.resumeFrame();
        scene.runLateUpdates();
        scene.processDestroyQueue();
        SceneManager.stepBackgroundLoad();

        host?.drawFrame();

        scene.tasks.resume(GameTask.Wait.EndOfFrame);
        AudioSystem.update();
        // every edge (pressed, released, wheel) belongs to the frame that saw it, whoever wrote it
        Input.beginFrame();
        Time.frameCount++;
        afterFrame?.Invoke();
        SceneManager.applyPendingLoad();
    }

    static void fixedStep(Scene scene)
    {
        Time.inFixedStep = true;
        try
        {
            // what the last step destroyed goes, and what was created starts, before this step however
            // the steps fall into frames: the physics sees the same world at any frame rate
            scene.processDestroyQueue(fromStepsOnly: true);
            scene.runStarts();
            scene.runFixedUpdates();
            scene.physics.step(Time.FIXED_STEP);
            Time.fixedTime += Time.FIXED_STEP;
            scene.tasks.resume(GameTask.Wait.PhysicsStep);
        }
        finally { Time.inFixedStep = false; }
    }

    /// <summary>Runs <paramref name="steps"/> physics steps at once, drawing nothing (a replay seeking ahead).</summary>
    public static void runSteps(int steps)
    {
        var scene = SceneManager.activeScene;
        for (int i = 0; i < steps; i++) fixedStep(scene);
    }

    /// <summary>
    /// Resets every process-wide state the engine owns, so each test starts from the same place: clocks,
    /// scenes, input, the UI's pointer routing, a fresh empty store, the quality settings, the display
    /// settings, the frame statistics, the options and flags.
    /// </summary>
    internal static void resetForTests()
    {
        SceneManager.resetAll();
        afterFrame = null;
        Text.sizeScale = 1f;
        Time.reset();
        Input.resetAll();
        PointerRouter.resetAll();
        FocusNavigator.resetAll();
        var oldStore = Prefs.store;
        Prefs.store = new MemoryStore();
        oldStore.Dispose();
        RenderSettings.renderScale = 1f;
        RenderSettings.shadowsEnabled = true;
        RenderSettings.antiAliasing = false;
        Display.reset();
        AudioSystem.masterVolume = 1f;
        Screenshot.takeRequest();
        FrameTimer.reset();
        lastPhysicsSeconds = 0;
        lastFixedSteps = 0;
        fixedAccumulator = 0f;
        quitRequested = false;
        focused = true;
        targetFrameRate = 60;
        options = new GameOptions();
        host = null;
    }

    /// <summary>The number of fixed steps owed after adding <paramref name="dt"/> to an accumulator (exposed for tests).</summary>
    internal static float fixedAccumulatorValue => fixedAccumulator;
}
