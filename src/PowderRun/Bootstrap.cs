namespace PowderRun;

/// <summary>Starts the process: options, data directory, log, scenes, then the chosen host.</summary>
public static class Bootstrap
{
    public static int run(GameOptions options)
    {
        Engine.options = options;
        Directory.CreateDirectory(Engine.dataDirectory);
        Log.openFile(Path.Combine(Engine.dataDirectory, "powder-run.log"));
        Log.Line("Powder Run start " + DateTime.UtcNow.ToString("u"));
        if (options.seed is int seed) Rand.InitState(seed);
        Scenes.SceneRegistry.registerAll();
        var first = options.scene ?? Scenes.SceneRegistry.FIRST_SCENE;
        if (!SceneManager.isRegistered(first)) { Console.Error.WriteLine("PowderRun: unknown scene '" + first + "'"); return 2; }
        try
        {
            if (options.headless)
            {
                SceneManager.loadNow(first);
                new HeadlessHost().run(options.frames ?? int.MaxValue);
            }
            else
            {
                return new WindowHost(options).run(first);
            }
        }
        finally { Log.close(); }
        return 0;
    }
}
