using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using PowderRun.World;
using PowderRun.Player;

namespace PowderRun.Dev;

/// <summary>
/// The figures of a run for --stats: real frame intervals (from one frame's update to the next, so
/// drawing and the frame cap's wait count), the work of each frame (the same without the wait: what the
/// game needed of its 1/60 s), the distance travelled, deaths, rows built and the bytes allocated per frame on the
/// main thread. The first second is left out: start-up builds the first rows and loads the assets.
/// The data outlives the scene, so the process can write it once the host has stopped.
/// </summary>
public sealed class RunStats : Component
{
    public const float WARM_UP_SECONDS = 1f;

    public SnowBall? ball;
    public WorldManager? worldManager;

    static readonly List<float> frameMs = new(1 << 16);
    static readonly List<float> workMs = new(1 << 16);
    static readonly List<long> steadyAllocations = new(1 << 16);
    static long allAllocated, allFrames;
    static int rowsBuilt, deaths;
    static double distance;
    static float lastZ;
    static bool recording;

    long lastStamp, lastAllocated;
    SnowBall.STATE lastState = SnowBall.STATE.INIT;
    HashSet<ChunkStack> rowsNow = new(), rowsBefore = new();
    int rowsBuiltThisFrame;

    /// <summary>Forgets what an earlier scene recorded (a new run of the process or a test).</summary>
    public static void reset()
    {
        frameMs.Clear();
        workMs.Clear();
        steadyAllocations.Clear();
        allAllocated = allFrames = 0;
        rowsBuilt = deaths = 0;
        distance = 0;
        lastZ = 0f;
        recording = false;
    }

    public override void Start() => reset();

    public override void Update()
    {
        long stamp = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        countRows();
        trackBall();
        if (lastStamp != 0 && Time.time > WARM_UP_SECONDS)
        {
            recording = true;
            // the window host times the frame that just ended from its start to the next one's (steadier than
            // this update's place in the frame); without a window there are only these updates
            var host = FrameProfile.last;
            bool hosted = host.work > 0f;
            frameMs.Add(hosted ? host.interval : (float)Stopwatch.GetElapsedTime(lastStamp, stamp).TotalMilliseconds);
            if (hosted) workMs.Add(host.work);
            long bytes = allocated - lastAllocated;
            allAllocated += bytes;
            allFrames++;
            // a frame that built a row allocates its meshes; the steady figure leaves those out
            if (rowsBuiltThisFrame == 0 && ball != null && ball.gameState == SnowBall.STATE.START) steadyAllocations.Add(bytes);
        }
        lastStamp = stamp;
        // what this method itself just allocated is not the game's
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    void countRows()
    {
        rowsBuiltThisFrame = 0;
        var world = worldManager;
        if (world == null) return;
        (rowsNow, rowsBefore) = (rowsBefore, rowsNow);
        rowsNow.Clear();
        foreach (var stack in world.chunkStacks.Values)
        {
            // a row counts once it has been built into its mesh
            if (stack.renderObject == null) continue;
            rowsNow.Add(stack);
            if (!rowsBefore.Contains(stack)) rowsBuiltThisFrame++;
        }
        rowsBuilt += rowsBuiltThisFrame;
    }

    void trackBall()
    {
        var b = ball;
        if (b == null) return;
        float z = b.transform.position.Z;
        if (b.gameState == SnowBall.STATE.START && lastState == SnowBall.STATE.START && z > lastZ) distance += z - lastZ;
        if (b.gameState == SnowBall.STATE.DIE && lastState != SnowBall.STATE.DIE) deaths++;
        lastZ = z;
        lastState = b.gameState;
    }

    /// <summary>Writes the figures as JSON to <paramref name="path"/>; false (with a line in the log) when that fails.</summary>
    public static bool write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(path);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteBoolean("recorded", recording);
            w.WriteNumber("frames", frameMs.Count);
            writeTimes(w, "frameTimeMs", frameMs);
            if (workMs.Count > 0) writeTimes(w, "frameWorkMs", workMs);
            w.WriteNumber("distance", round(distance));
            w.WriteNumber("deaths", deaths);
            w.WriteNumber("rowsBuilt", rowsBuilt);
            w.WriteStartObject("screen");
            w.WriteNumber("keptCameraPictures", Renderer.keptPictures);
            w.WriteNumber("composedFramesShown", Renderer.composedFramesShown);
            w.WriteNumber("composedFramesBuilt", Renderer.composedFramesBuilt);
            w.WriteNumber("liveUiElementsLastFrame", UiPainter.liveElements);
            w.WriteEndObject();
            w.WriteStartObject("allocatedBytesPerFrame");
            var steady = steadyAllocations.ToArray();
            Array.Sort(steady);
            w.WriteNumber("steadyFrames", steady.Length);
            w.WriteNumber("steadyMedian", steady.Length > 0 ? steady[steady.Length / 2] : 0);
            w.WriteNumber("steadyMean", round(steady.Length > 0 ? steady.Average() : 0));
            w.WriteNumber("allFramesMean", round(allFrames > 0 ? (double)allAllocated / allFrames : 0));
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Stats not written to " + path + ": " + e.Message);
            return false;
        }
    }

    static void writeTimes(Utf8JsonWriter w, string name, List<float> times)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        w.WriteStartObject(name);
        w.WriteNumber("median", round(percentile(sorted, 0.5)));
        w.WriteNumber("p99", round(percentile(sorted, 0.99)));
        w.WriteNumber("max", round(sorted.Length > 0 ? sorted[^1] : 0));
        w.WriteNumber("mean", round(sorted.Length > 0 ? sorted.Average() : 0));
        w.WriteNumber("over16_7", sorted.Count(static t => t > 16.7f));
        w.WriteNumber("over33", sorted.Count(static t => t > 33f));
        w.WriteEndObject();
    }

    static double percentile(float[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    static double round(double v) => Math.Round(v, 3);
}
