using System.Diagnostics;

namespace PowderRun.Platform;

/// <summary>What a host supplies to the frame loop: drawing and the screen's size.</summary>
public interface IGameHost
{
    bool hasWindow { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    /// <summary>Draws the active scene (cameras, UI) for this frame.</summary>
    void drawFrame();
}

/// <summary>
/// The frame loop and process-wide services. One frame, in order: input (the host polls it before
/// calling <see cref="RunFrame"/>); pending starts; as many fixed steps as the 0.02 s physics clock owes
/// (fixed updates, physics step with its contact and trigger callbacks, tasks waiting for a physics
/// step); frame updates; tasks; late updates; end-of-frame destruction; drawing; end-of-frame tasks;
/// a requested scene load.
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
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Line("OpenURL failed: " + e.Message);
            return false;
        }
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
        Time.frameCount++;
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

    /// <summary>Resets the clocks, scenes and flags (each test starts from here).</summary>
    internal static void resetForTests()
    {
        SceneManager.resetAll();
        Time.reset();
        Input.resetAll();
        fixedAccumulator = 0f;
        quitRequested = false;
        focused = true;
        host = null;
    }

    /// <summary>The number of fixed steps owed after adding <paramref name="dt"/> to an accumulator (exposed for tests).</summary>
    internal static float fixedAccumulatorValue => fixedAccumulator;
}
