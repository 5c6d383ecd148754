using PowderRun.Dev;

namespace PowderRun;

/// <summary>Starts the process: options, data directory, log, scenes, then the chosen host.</summary>
public static class Bootstrap
{
    static void quitOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Line("Quit on " + context.Signal);
        Engine.Quit();
    }

    public static int run(GameOptions options)
    {
        Engine.options = options;
        if (options.debugBiome != null && !Biomes.BiomeKinds.isKnown(options.debugBiome))
        {
            Console.Error.WriteLine("PowderRun: " + Biomes.BiomeKinds.unknownKindMessage(options.debugBiome));
            return 2;
        }
        if (options.buildTemplate != null)
        {
            World.Tools.TriangleTemplateBuilder.writeFile(options.buildTemplate);
            Console.WriteLine("terrain template written to " + options.buildTemplate);
            return 0;
        }
        Directory.CreateDirectory(Engine.dataDirectory);
        Log.openFile(Path.Combine(Engine.dataDirectory, "powder-run.log"));
        Log.Line("Powder Run start " + DateTime.UtcNow.ToString("u"));
        if (options.seed is int seed) Rand.InitState(seed);
        Prefs.store = SqliteStore.open(Engine.dataDirectory);
        if (options.buildTemplate == null) CodeWarmup.startForGame();
        // a logout or Ctrl+C ends the game through its normal exit, so the store and log close cleanly
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, quitOnSignal);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, quitOnSignal);
        if (options.rankingUrl == null && options.buildTemplate == null)
        {
            // no ranking address: run our own on loopback so the result screen has a distribution
            EmbeddedRankingService.running = new EmbeddedRankingService();
            EmbeddedRankingService.running.start(Engine.dataDirectory);
        }
        Scenes.SceneRegistry.registerAll();
        if (options.buildTemplate == null) PhysicsWarmup.run();
        // a replay file is read before anything shows: a refused one is said at once (and the game goes on without it)
        if (options.replay != null && !Replay.ReplayLaunch.prepare(options.replay) && options.headless) return 2;
        var first = options.scene ?? (options.flythrough || Replay.ReplayLaunch.pending != null ? "SampleScene" : Scenes.SceneRegistry.FIRST_SCENE);
        if (!SceneManager.isRegistered(first)) { Console.Error.WriteLine("PowderRun: unknown scene '" + first + "'"); return 2; }
        try
        {
            int code = 0;
            if (options.frameLog != null) FrameProfile.startLog();
            if (options.headless)
            {
                SceneManager.loadNow(first);
                new HeadlessHost().run(options.frames ?? int.MaxValue);
                if (Replay.ReplayLaunch.pending != null) code = Replay.ReplayLaunch.report();
            }
            else
            {
                code = new WindowHost(options).run(first);
            }
            if (options.stats != null && Dev.RunStats.write(options.stats)) Console.WriteLine("stats written to " + options.stats);
            if (options.frameLog != null && FrameProfile.writeLog(options.frameLog)) Console.WriteLine("frame log written to " + options.frameLog);
            return code;
        }
        finally
        {
            EmbeddedRankingService.running?.stop();
            Prefs.store.Dispose();
            Log.close();
        }
    }
}
