using System.Diagnostics.Tracing;
using System.Globalization;

namespace PowderRun.Dev;

/// <summary>
/// Development probe for long soaks: with <c>POWDER_RUN_MEMORY_LOG=PATH</c> set, a timer appends one
/// CSV line every <c>POWDER_RUN_MEMORY_SECONDS</c> (default 5) with the frame, the resident set, the
/// managed heap by generation, the collections so far, the meshes holding GPU buffers and the physics
/// bodies. <c>POWDER_RUN_MEMORY_FULL_GC=1</c> collects fully (large objects compacted) before each
/// line, so the heap figures are what is really alive rather than garbage not yet collected.
/// <c>POWDER_RUN_MEMORY_ALLOC=1</c> also samples the runtime's allocation ticks (one per ~100 KB
/// allocated) and writes, at the end, which types fill the small and the large object heap.
/// </summary>
public static class MemoryLog
{
    static StreamWriter? writer;
    static Timer? timer;
    static bool fullCollect;
    static long startTicks;
    static readonly object gate = new();

    /// <summary>Starts the probe when the variable is set (window and headless hosts alike).</summary>
    public static void startFromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable("POWDER_RUN_MEMORY_LOG");
        if (string.IsNullOrEmpty(path)) return;
        double seconds = 5;
        if (double.TryParse(Environment.GetEnvironmentVariable("POWDER_RUN_MEMORY_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0)
            seconds = s;
        fullCollect = Environment.GetEnvironmentVariable("POWDER_RUN_MEMORY_FULL_GC") == "1";
        try
        {
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
            writer.WriteLine("frame,seconds,rssKiB,heapKiB,committedKiB,fragmentedKiB,gen0KiB,gen1KiB,gen2KiB,lohKiB,pohKiB,gen0,gen1,gen2,gpuMeshes,gpuMeshKiB,bodies,renderers,rows,slopes,biomes,roots,allComponents,destroyQueue");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("memory log off: " + e.Message);
            return;
        }
        startTicks = Environment.TickCount64;
        if (Environment.GetEnvironmentVariable("POWDER_RUN_MEMORY_ALLOC") == "1") ticks = new AllocationTicks();
        timer = new Timer(static _ => sample(), null, TimeSpan.Zero, TimeSpan.FromSeconds(seconds));
    }

    static void sample()
    {
        lock (gate)
        {
            if (writer == null) return;
            if (fullCollect)
            {
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            var g = info.GenerationInfo;
            // read from another thread: counts only, a frame may be half-way through changing them
            int bodies = SceneManager.activeScene.physics.bodyCount;
            var world = PowderRun.World.WorldManager.hasInstance ? PowderRun.World.WorldManager.instance : null;
            writer.WriteLine(string.Join(",",
                Time.frameCount.ToString(CultureInfo.InvariantCulture),
                ((Environment.TickCount64 - startTicks) / 1000.0).ToString("0.0", CultureInfo.InvariantCulture),
                residentKiB().ToString(CultureInfo.InvariantCulture),
                kib(GC.GetTotalMemory(false)), kib(info.TotalCommittedBytes), kib(info.FragmentedBytes),
                kib(g[0].SizeAfterBytes), kib(g[1].SizeAfterBytes), kib(g[2].SizeAfterBytes), kib(g[3].SizeAfterBytes), kib(g[4].SizeAfterBytes),
                GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture), GC.CollectionCount(1).ToString(CultureInfo.InvariantCulture),
                GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture),
                GlMesh.liveCount.ToString(CultureInfo.InvariantCulture), kib(GlMesh.liveBufferBytes),
                bodies.ToString(CultureInfo.InvariantCulture), Renderer.registeredRenderers.ToString(CultureInfo.InvariantCulture),
                (world?.chunkStacks.Count ?? -1).ToString(CultureInfo.InvariantCulture), (world?.slopes.Count ?? -1).ToString(CultureInfo.InvariantCulture),
                (world?.biomes.Count ?? -1).ToString(CultureInfo.InvariantCulture),
                SceneManager.activeScene.roots.Count.ToString(CultureInfo.InvariantCulture),
                privateCount(SceneManager.activeScene, "all"), privateCount(SceneManager.activeScene, "destroyQueue")));
        }
    }

    static string privateCount(object o, string field)
    {
        var f = o.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        return f?.GetValue(o) is ICollection c ? c.Count.ToString(CultureInfo.InvariantCulture) : "-1";
    }

    static string kib(long bytes) => (bytes / 1024).ToString(CultureInfo.InvariantCulture);

    static long residentKiB()
    {
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return -1;
    }

    static AllocationTicks? ticks;

    /// <summary>Writes a last line and closes the file (end of the run).</summary>
    public static void close()
    {
        if (writer == null) return;
        timer?.Dispose();
        sample();
        lock (gate)
        if (ticks != null && writer != null)
        {
            ticks.Dispose();
            writer.WriteLine("# allocation ticks (about 100 KB each): heap, type, ticks");
            lock (ticks.counts)
                foreach (var (k, v) in ticks.counts.OrderByDescending(static p => p.Value).Take(40))
                    writer.WriteLine("# " + k + ", " + v.ToString(CultureInfo.InvariantCulture));
        }
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}

/// <summary>Counts the runtime's allocation-tick events by heap and type name.</summary>
sealed class AllocationTicks : EventListener
{
    public readonly Dictionary<string, long> counts = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick is verbose
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?", heap = "?";
        for (int i = 0; i < e.Payload.Count && e.PayloadNames != null; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload[i]?.ToString() ?? "?";
            else if (e.PayloadNames[i] == "AllocationKind") heap = Convert.ToInt32(e.Payload[i], CultureInfo.InvariantCulture) switch { 0 => "small", 1 => "large", _ => "pinned" };
        }
        lock (counts)
        {
            var k = heap + ", " + type;
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
    }
}
