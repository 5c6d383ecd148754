/*
 * Gathers per-frame timings and counts in memory for a CSV file. Callers bracket work with begin
 * and end, or add to a column with count; frameBoundary turns the running totals into one row and
 * clears them, and dump writes the rows out. With POWDER_PROFILE unset these methods do nothing.
 */
using System.Diagnostics;

namespace PowderRun.Platform;

/// <summary>Temporary per-frame section timer (POWDER_PROFILE=path.csv).</summary>
public static class FrameProfiler
{
    /// <summary>
    /// Headers are indexed by the constants below, so a new section needs the same position in
    /// both.
    /// </summary>
    public static readonly string[] names = { "starts", "fixed", "update", "tasks", "late", "destroy", "draw", "shadow", "sky", "cams", "blit", "ui", "endDraw", "world", "log", "rows", "gc0", "gc1", "gc2", "total", "up" };
    public const int STARTS = 0, FIXED = 1, UPDATE = 2, TASKS = 3, LATE = 4, DESTROY = 5, DRAW = 6, SHADOW = 7, SKY = 8, CAMS = 9, BLIT = 10, UI = 11, ENDDRAW = 12, WORLD = 13, LOG = 14, ROWS = 15, GC0 = 16, GC1 = 17, GC2 = 18, TOTAL = 19, UP = 20;
    static readonly string? path = Environment.GetEnvironmentVariable("POWDER_PROFILE");
    public static readonly bool on = path != null;
    static readonly double[] cur = new double[names.Length];
    static readonly List<double[]> frames = new(1 << 14);
    static readonly long[] starts = new long[names.Length];
    static long frameStart;
    static int g0, g1, g2;

    public static void begin(int id) { if (on) starts[id] = Stopwatch.GetTimestamp(); }
    /// <summary>
    /// Adds to the section's total, so two runs of 2 ms and 3 ms in one frame show 5. glFinish
    /// waits for queued GPU work, charging it to this section.
    /// </summary>
    public static void end(int id) { if (on) { if (finish && Renderer.gpuReady) glFinish(); cur[id] += Stopwatch.GetElapsedTime(starts[id]).TotalMilliseconds; } }
    static readonly bool finish = Environment.GetEnvironmentVariable("POWDER_PROFILE_FINISH") == "1";
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glFinish();
    public static void count(int id, double v) { if (on) cur[id] += v; }

    public static void frameBoundary()
    {
        if (!on) return;
        long now = Stopwatch.GetTimestamp();
        // The first call has no earlier boundary to measure from, so it records no row.
        if (frameStart != 0)
        {
            cur[TOTAL] = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            int a = GC.CollectionCount(0), b = GC.CollectionCount(1), c = GC.CollectionCount(2);
            cur[GC0] = a - g0; cur[GC1] = b - g1; cur[GC2] = c - g2;
            g0 = a; g1 = b; g2 = c;
            // cur is cleared and reused for the next frame, so the row must be a copy.
            frames.Add((double[])cur.Clone());
        }
        Array.Clear(cur);
        frameStart = now;
    }

    public static void dump()
    {
        if (!on) return;
        using var w = new StreamWriter(path!);
        w.WriteLine(string.Join(",", names));
        // The invariant culture keeps a decimal comma from splitting one value into two columns.
        foreach (var f in frames) w.WriteLine(string.Join(",", f.Select(static v => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
