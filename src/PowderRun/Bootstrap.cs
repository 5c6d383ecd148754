/*
 * Takes the parsed options through the whole life of the process, from the first checks to the
 * exit code. Refusals come first, so a bad biome or a missing display ends with 2 before a log or
 * store is opened. Then the data directory is settled, log and store open in it, and the ranking
 * service and scenes are set up. One of two hosts then runs the first scene: HeadlessHost for a
 * set number of frames, or WindowHost. Once that stage is reached, its finally block stops the
 * service and closes store and log however the host ends.
 */
using PowderRun.Dev;

namespace PowderRun;

/// <summary>Starts the process: options, data directory, log, scenes, then the chosen host.</summary>
public static class Bootstrap
{
    /// <summary>
    /// Shared by SIGTERM and SIGINT. It only asks the engine to quit; the closing itself happens in
    /// run, after the host returns.
    /// </summary>
    static void quitOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        // Cancel suppresses the default handling of the signal, which would end the process before
        // run reaches its finally block.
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
        // Building the template is a job of its own: it returns here, before a data directory, log
        // or store is touched.
        if (options.buildTemplate != null)
        {
            World.Tools.TriangleTemplateBuilder.writeFile(options.buildTemplate);
            Console.WriteLine("terrain template written to " + options.buildTemplate);
            return 0;
        }
        // Set only when the contact sheet gets a temporary data directory below. The finally block
        // deletes just that one, so a directory the user chose is kept.
        string? sheetData = null;
        if (options.contactSheet != null)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            {
                Console.Error.WriteLine("PowderRun: --contact-sheet draws in a window, and no display was found (DISPLAY and WAYLAND_DISPLAY are unset); run it under xvfb-run");
                return 2;
            }
            // the pictures come from a fresh player at 1280 × 720: no stored settings, best runs or skins of one's own
            if (options.dataDir == null)
            {
                // The process id in the name keeps two contact sheets made at the same time out of
                // each other's directory.
                sheetData = Path.Combine(Path.GetTempPath(), "powder-run-contact-sheet-" + Environment.ProcessId);
                options.dataDir = sheetData;
            }
            // Scene and seed are only defaults, so a seed given as 5 stays 5, while windowed mode
            // is forced over whatever was asked. A given size also stands; otherwise both
            // dimensions are marked as given.
            options.scene ??= "SampleScene";
            options.seed ??= ContactSheet.SEED;
            options.windowed = true; options.fullscreen = false; options.windowedGiven = true;
            if (!options.sizeGiven) { options.width = 1280; options.height = 720; options.widthGiven = options.heightGiven = true; }
        }
        string dataDir;
        try { dataDir = Engine.dataDirectory; }
        catch (Exception e) when (e is ArgumentException or IOException or System.Security.SecurityException)
        {
            Console.Error.WriteLine("PowderRun: no usable data directory: " + e.Message);
            return 2;
        }
        // There are two separate outcomes: a returned message ends the start with 2, while
        // readOnly alone lets the game go on without a log file.
        var dataError = DataPaths.prepareDataDirectory(dataDir, out var readOnly);
        if (dataError != null)
        {
            // The hint about where the directory came from helps only when the user named none.
            var why = options.dataDir == null ? " (from XDG_DATA_HOME or the home folder; --data-dir DIR chooses another)" : "";
            Console.Error.WriteLine("PowderRun: " + dataError + why);
            return 2;
        }
        try
        {
            // a read-only data directory is said once here; the log would only say it again
            if (readOnly != null) Console.Error.WriteLine("PowderRun: " + readOnly + "; the game plays on and saves nothing this session");
            else Log.openFile(Path.Combine(dataDir, "powder-run.log"));
            StartupTimes.mark("runtime and log");
            Prefs.store = SqliteStore.open(dataDir);
            StartupTimes.mark("store");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            Log.close();
            Console.Error.WriteLine("PowderRun: cannot open the store or log in " + dataDir + ": " + e.Message);
            return 2;
        }
        Log.Notice("Powder Run " + typeof(Bootstrap).Assembly.GetName().Version?.ToString(3) + ", started " + DateTime.UtcNow.ToString("u") + ", data directory " + dataDir);
        // Only a missing seed is skipped, so 0 counts as one. Seeding comes before any scene
        // loads, so random draws made while loading follow it too.
        if (options.seed is int seed) Rand.InitState(seed);
        if (options.buildTemplate == null) CodeWarmup.startForGame();
        // a logout or Ctrl+C ends the game through its normal exit, so the store and log close cleanly
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, quitOnSignal);
        // Both registrations last until run returns, which is after the finally block, so a second
        // Ctrl+C during the closing steps does not cut them short.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, quitOnSignal);
        if (options.rankingUrl == null && options.buildTemplate == null)
        {
            // no ranking address: run our own on loopback so the result screen has a distribution
            EmbeddedRankingService.running = new EmbeddedRankingService();
            EmbeddedRankingService.running.start(Engine.dataDirectory);
            StartupTimes.mark("ranking service");
        }
        Scenes.SceneRegistry.registerAll();
        // a replay file is read before anything shows: a refused one is said at once (and the game goes on without it)
        if (options.replay != null && !Replay.ReplayLaunch.prepare(options.replay) && options.headless) return 2;
        // An explicit scene wins, then a flythrough or an accepted replay picks SampleScene, then
        // the normal first scene. It must follow ReplayLaunch.prepare, as it reads the pending
        // replay.
        var first = options.scene ?? (options.flythrough || Replay.ReplayLaunch.pending != null ? "SampleScene" : Scenes.SceneRegistry.FIRST_SCENE);
        // the loading screen runs the physics warm-up once it is on screen; other first scenes need it now
        if (first != Scenes.SceneRegistry.FIRST_SCENE)
        {
            PhysicsWarmup.run();
            StartupTimes.mark("physics warm-up");
        }
        // This needs registerAll to have run; a mistyped scene name is refused here instead of
        // reaching a host.
        if (!SceneManager.isRegistered(first)) { Console.Error.WriteLine("PowderRun: unknown scene '" + first + "'"); return 2; }
        try
        {
            int code = 0;
            if (options.frameLog != null) FrameProfile.startLog();
            MemoryLog.startFromEnvironment();
            if (options.headless)
            {
                SceneManager.loadNow(first);
                // Without a frame count the limit is int.MaxValue, so in practice the run lasts
                // until something quits it.
                new HeadlessHost().run(options.frames ?? int.MaxValue);
                if (Replay.ReplayLaunch.pending != null) code = Replay.ReplayLaunch.report();
            }
            else
            {
                if (options.contactSheet != null) ContactSheet.start(options.contactSheet);
                code = new WindowHost(options).run(first);
                // An incomplete sheet replaces the window's own exit code with 1, so a script can
                // tell it from a refused start, which gives 2.
                if (options.contactSheet != null && ContactSheet.error is string sheetError)
                {
                    Console.Error.WriteLine("PowderRun: the contact sheet is incomplete: " + sheetError);
                    code = 1;
                }
            }
            MemoryLog.close();
            // Both reports are written after the host has ended and so cover the whole run. A
            // write that returns false leaves out the message but does not change the exit code.
            if (options.stats != null && Dev.RunStats.write(options.stats)) Console.WriteLine("stats written to " + options.stats);
            if (options.frameLog != null && FrameProfile.writeLog(options.frameLog)) Console.WriteLine("frame log written to " + options.frameLog);
            return code;
        }
        finally
        {
            // The service is null when a ranking address was given. The log closes after service
            // and store, so they can still write to it, and the temporary directory goes last
            // because log and store live in it.
            EmbeddedRankingService.running?.stop();
            Prefs.store.Dispose();
            Log.close();
            if (sheetData != null)
                try { Directory.Delete(sheetData, true); }
                catch (IOException) { }
        }
    }
}
