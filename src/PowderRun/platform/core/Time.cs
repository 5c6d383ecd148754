namespace PowderRun.Platform.Core;

/// <summary>
/// Game time (seconds since the engine started, scaled), frame time and the fixed physics step.
/// Inside a fixed step <see cref="deltaTime"/> is the physics step time.
/// </summary>
public static class Time
{
    /// <summary>The physics step, seconds.</summary>
    public const float FIXED_STEP = 0.02f;

    static float frameDelta;
    internal static bool inFixedStep;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FIXED_STEP;
    public static float deltaTime => inFixedStep ? FIXED_STEP * timeScale : frameDelta;
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }

    /// <summary>Seconds of wall-clock time since the process started, independent of the frame clock.</summary>
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(startStamp).TotalSeconds;
    static readonly long startStamp = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void beginFrame(float unscaledDt)
    {
        unscaledDeltaTime = unscaledDt;
        frameDelta = unscaledDt * timeScale;
        time += frameDelta;
        unscaledTime += unscaledDt;
    }

    /// <summary>Resets every clock (tests start from zero).</summary>
    internal static void reset()
    {
        time = unscaledTime = fixedTime = unscaledDeltaTime = frameDelta = 0f;
        frameCount = 0;
        timeScale = 1f;
        inFixedStep = false;
    }
}
