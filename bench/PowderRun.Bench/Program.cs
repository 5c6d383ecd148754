using System.Diagnostics;
using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Bench;

/// <summary>
/// Row benchmark: builds rows one after another exactly as the world manager does when the ball
/// crosses a row boundary (six chunks populated, the row rendered with its colliders, the row
/// behind released) and reports the per-row time and allocation.
/// Usage: dotnet run -c Release --project bench/PowderRun.Bench [-- [rows] [--biome KIND]]
/// With --biome every run is that kind (as the game's --debug-biome does); without it the main
/// game's mix, forest for the first 2000 units.
/// </summary>
public static class Program
{
    sealed class Viewer : IWorldViewer
    {
        public Vector3 position { get; set; }
        public float size => 3f;
    }

    public static int Main(string[] args)
    {
        int rows = 400;
        string? biome = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--biome" && i + 1 < args.Length) biome = args[++i];
            else if (int.TryParse(args[i], out int n) && n > 0) rows = n;
            else { Console.Error.WriteLine("usage: PowderRun.Bench [rows] [--biome KIND]"); return 2; }
        }
        if (biome != null && !PowderRun.Biomes.BiomeKinds.isKnown(biome))
        {
            Console.Error.WriteLine(PowderRun.Biomes.BiomeKinds.unknownKindMessage(biome));
            return 2;
        }
        Engine.options = new GameOptions { debugBiome = biome };
        const int warmUp = 60;
        Log.toConsole = false;
        Rand.InitState(7);
        WorldManager world = null!;
        var viewer = new Viewer();
        SceneManager.loadEmpty("SampleScene", () =>
        {
            world = WorldSetup.build();
            world.snowball = viewer;
        });
        Engine.RunFrame(1f / 60f); // starts: biome registry, sampler, template
        world.init();

        var times = new List<double>(rows);
        var bytes = new List<long>(rows);
        for (int r = 0; r < warmUp + rows; r++)
        {
            float z = r * Chunk.ACTUAL_SIZE + 1f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.updateAround(z);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // destroyed row objects go at the end of a frame, as in the game
            Engine.RunFrame(0f);
            if (r < warmUp) continue;
            times.Add(ms);
            bytes.Add(allocated);
        }
        times.Sort();
        bytes.Sort();
        double median = times[times.Count / 2];
        double p99 = times[(int)Math.Ceiling(times.Count * 0.99) - 1];
        Console.WriteLine($"biome: {biome ?? "main game mix"}; rows built: {rows} (after {warmUp} warm-up rows), one row = 6 chunks + render + colliders + release");
        Console.WriteLine($"time per row: median {median:0.000} ms, p99 {p99:0.000} ms, max {times[^1]:0.000} ms (goals: median <= 1 ms, p99 <= 3 ms)");
        Console.WriteLine($"allocated per row: median {bytes[bytes.Count / 2] / 1024.0:0.0} KiB, max {bytes[^1] / 1024.0:0.0} KiB");
        return median <= 1.0 && p99 <= 3.0 ? 0 : 1;
    }
}
