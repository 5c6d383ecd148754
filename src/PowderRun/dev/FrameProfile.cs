using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PowderRun.Dev;

/// <summary>
/// Where the time of the last finished frame went, in milliseconds: game code (updates, tasks, scene
/// work), physics steps, the 3D picture, the UI and presenting it; <see cref="work"/> is all of it, the
/// frame cap's idle wait left out. The window host fills it; --stats and --frame-log read it. With
/// <see cref="syncGpu"/> each drawing phase waits for the GPU, so that a software renderer's deferred
/// rasterising is charged to the phase that asked for it (slower, for finding where the time goes).
/// </summary>
public static class FrameProfile
{
    public struct Sample
    {
        public int frame;
        public float interval, work, update, physics, world, ui, present;
        /// <summary>Of the work: compiling methods on first use, and garbage collections (count) in the frame.</summary>
        public float jit;
        public int gcs;
    }

    /// <summary>The last finished frame.</summary>
    public static Sample last;

    public static bool syncGpu { get; set; } = Environment.GetEnvironmentVariable("POWDER_RUN_PROFILE_SYNC") == "1";

    static readonly List<Sample> log = new();
    static bool logging;
    static long phaseStamp;

    /// <summary>Keeps every frame's sample for <see cref="writeLog"/> (--frame-log).</summary>
    public static void startLog(int capacity = 1 << 16)
    {
        logging = true;
        log.Clear();
        log.Capacity = Math.Max(log.Capacity, capacity);
    }

    /// <summary>Forgets the last sample and the kept log (a test's fresh start).</summary>
    internal static void reset()
    {
        last = default;
        logging = false;
        log.Clear();
        jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        gcBefore = GC.CollectionCount(0);
    }

    internal static void beginPhase() => phaseStamp = Stopwatch.GetTimestamp();

    /// <summary>Milliseconds since the last <see cref="beginPhase"/> or <see cref="endPhase"/>; with <see cref="syncGpu"/> the GPU is waited for first.</summary>
    internal static float endPhase(bool gpu)
    {
        if (gpu && syncGpu)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
        }
        long now = Stopwatch.GetTimestamp();
        float ms = (float)Stopwatch.GetElapsedTime(phaseStamp, now).TotalMilliseconds;
        phaseStamp = now;
        return ms;
    }

    static TimeSpan jitBefore;
    static int gcBefore;

    internal static void finish(Sample s)
    {
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int gcs = GC.CollectionCount(0);
        s.jit = (float)(jit - jitBefore).TotalMilliseconds;
        s.gcs = gcs - gcBefore;
        jitBefore = jit;
        gcBefore = gcs;
        last = s;
        if (logging && log.Count < log.Capacity) log.Add(s);
    }

    /// <summary>Writes the kept samples as CSV; false (with a line in the log) when that fails.</summary>
    public static bool writeLog(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(path);
            w.WriteLine("frame,interval,work,update,physics,world,ui,present,jit,gcs");
            var c = CultureInfo.InvariantCulture;
            foreach (var s in log)
                w.WriteLine(string.Create(c, $"{s.frame},{s.interval:0.###},{s.work:0.###},{s.update:0.###},{s.physics:0.###},{s.world:0.###},{s.ui:0.###},{s.present:0.###},{s.jit:0.###},{s.gcs}"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Frame log not written to " + path + ": " + e.Message);
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    static extern void glFinish();
}
