using System.Diagnostics;

namespace PowderRun.FrameBench;

/// <summary>
/// Whole-scene headless benchmark: runs a scene on the headless host at 1/60 s frames and reports,
/// after a warm-up, the bytes allocated per frame (the goal in steady play is zero) and the CPU
/// time per frame (median and 99th percentile).
/// Usage: dotnet run -c Release --project bench/PowderRun.FrameBench [-- SCENE [FRAMES [WARMUP]]] [--flythrough]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var positional = args.Where(a => !a.StartsWith("--")).ToArray();
        string scene = positional.Length > 0 ? positional[0] : "Demo";
        int frames = positional.Length > 1 && int.TryParse(positional[1], out int f) && f > 0 ? f : 600;
        int warmUp = positional.Length > 2 && int.TryParse(positional[2], out int w) && w >= 0 ? w : 300;
        var options = GameOptions.parse(args.Where(a => a.StartsWith("--")).Append("--headless").ToArray());
        Engine.options = options;
        Log.toConsole = false;
        Rand.InitState(7);
        Scenes.SceneRegistry.registerAll();
        if (!SceneManager.isRegistered(scene)) { Console.Error.WriteLine("unknown scene " + scene); return 2; }
        SceneManager.loadNow(scene);

        var host = new HeadlessHost();
        Engine.host = host;
        var bytes = new long[frames];
        var times = new double[frames];
        for (int i = 0; i < warmUp + frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.run(1);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i < warmUp) continue;
            bytes[i - warmUp] = allocated;
            times[i - warmUp] = ms;
        }
        long total = bytes.Sum();
        int framesWithAllocation = bytes.Count(b => b > 0);
        Array.Sort(times);
        Console.WriteLine($"scene {scene}: {frames} frames after {warmUp} warm-up frames");
        Console.WriteLine($"allocated: {total / (double)frames:0.0} bytes per frame on average, {framesWithAllocation} frames allocated anything, max {bytes.Max()} bytes (goal: 0)");
        Console.WriteLine($"cpu per frame: median {times[frames / 2]:0.000} ms, p99 {times[(int)Math.Ceiling(frames * 0.99) - 1]:0.000} ms");
        return 0;
    }
}
