using System.Diagnostics;

namespace PowderRun.Platform;

/// <summary>Where the time of one frame went, in milliseconds (see <see cref="FrameTimer"/>).</summary>
public struct FrameSample
{
    public int frame;
    public float interval, work, update, physics, world, ui, present;
    /// <summary>Of the work: compiling methods on first use, and garbage collections (count) in the frame.</summary>
    public float jit;
    public int gcs;
}

/// <summary>
/// The window host's clock for the phases of a frame: game code (updates, tasks, scene work), physics
/// steps, the 3D picture, the UI and presenting it; <see cref="FrameSample.work"/> is all of it, the
/// frame cap's idle wait left out. With <see cref="syncGpu"/> each drawing phase waits for the GPU, so
/// that a software renderer's deferred rasterising is charged to the phase that asked for it (slower,
/// for finding where the time goes). Measurement code (--stats, --frame-log) reads <see cref="last"/> or
/// listens to <see cref="finished"/>.
/// </summary>
public static class FrameTimer
{
    /// <summary>The last finished frame.</summary>
    public static FrameSample last;

    /// <summary>Called with every finished frame (the frame log keeps them).</summary>
    public static Action<FrameSample>? finished;

    public static bool syncGpu { get; set; } = Environment.GetEnvironmentVariable("POWDER_RUN_PROFILE_SYNC") == "1";

    static long phaseStamp;
    static TimeSpan jitBefore;
    static int gcBefore;

    internal static void beginPhase() => phaseStamp = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds since the last <see cref="beginPhase"/> or <see cref="endPhase"/>; with <see cref="syncGpu"/> the GPU is waited for first.</summary>
    internal static float endPhase(bool gpu)
    {
        if (gpu && syncGpu) GpuSync.finish();
        long now = Stopwatch.GetTimestamp();
        float ms = (float)Stopwatch.GetElapsedTime(phaseStamp, now).TotalMilliseconds;
        phaseStamp = now;
        return ms;
    }

    internal static void finish(FrameSample s)
    {
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int gcs = GC.CollectionCount(0);
        s.jit = (float)(jit - jitBefore).TotalMilliseconds;
        s.gcs = gcs - gcBefore;
        jitBefore = jit;
        gcBefore = gcs;
        last = s;
        finished?.Invoke(s);
    }

    /// <summary>Forgets the last sample and the listener (a test's fresh start).</summary>
    internal static void reset()
    {
        last = default;
        finished = null;
        jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        gcBefore = GC.CollectionCount(0);
    }
}
