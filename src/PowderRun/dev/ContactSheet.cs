using PowderRun.Biomes;
using PowderRun.Effects;
using PowderRun.Player;
using PowderRun.UI.Settings;
using PowderRun.UI.Shop;

namespace PowderRun.Dev;

/// <summary>
/// Renders the pictures for judging the look, all from fixed seeds: every biome kind by day, at dusk
/// and at night, a longer run with its trail and particles, and the menu screens (main, settings with
/// each tab, shop with both tabs, info, result, pause). Each goes to a PNG in the chosen folder, then
/// all of them into overview.png, with index.txt naming the cells in order. Runs in the window host,
/// driven at the end of every frame, and quits when done.
/// </summary>
public sealed class ContactSheet
{
    public const int SEED = 20261224;
    /// <summary>Times of day shown: 0 is noon, 0.5 midnight; 0.3 puts the sun at the horizon.</summary>
    public static readonly (string name, float time)[] timesOfDay = { ("day", 0.1f), ("dusk", 0.3f), ("night", 0.5f) };
    const string GAME_SCENE = "SampleScene";
    const int COLUMNS = 6, CELL_WIDTH = 320, CELL_HEIGHT = 180, GAP = 6;

    readonly string folder;
    readonly List<string> taken = new();
    readonly IEnumerator<int> script;
    int wait;

    /// <summary>Set when a picture or the overview could not be written.</summary>
    public static string? error { get; private set; }

    ContactSheet(string folder)
    {
        this.folder = folder;
        script = steps().GetEnumerator();
    }

    /// <summary>Hooks the sheet into the engine's frames; the window host then runs it from the game scene.</summary>
    public static void start(string folder)
    {
        Directory.CreateDirectory(folder);
        var sheet = new ContactSheet(folder);
        Engine.afterFrame = sheet.frame;
        Log.Line("Contact sheet into " + folder);
    }

    void frame()
    {
        if (wait-- > 0) return;
        bool more;
        try { more = script.MoveNext(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = e.Message;
            more = false;
        }
        if (!more)
        {
            Engine.afterFrame = null;
            Time.timeScale = 1f;
            Engine.Quit();
            return;
        }
        wait = script.Current;
    }

    /// <summary>The script: each yielded number is the frames to let pass before going on.</summary>
    IEnumerable<int> steps()
    {
        foreach (var kind in BiomeKinds.names)
        {
            foreach (var w in load(kind, autoplay: true)) yield return w;
            foreach (var w in untilRunTime(3f)) yield return w;
            Time.timeScale = 0f;
            foreach (var (name, t) in timesOfDay)
                foreach (var w in shoot(kind + "-" + name, t)) yield return w;
            Time.timeScale = 1f;
            if (kind == "forest")
            {
                // farther down, where the trail has grown and the spray and speed show
                foreach (var w in untilRunTime(7f)) yield return w;
                Time.timeScale = 0f;
                foreach (var w in shoot("run-trail", timesOfDay[0].time)) yield return w;
                Time.timeScale = 1f;
            }
        }

        foreach (var w in load(null, autoplay: false)) yield return w;
        foreach (var w in seconds(1.5f)) yield return w;
        foreach (var w in shoot("screen-main", timesOfDay[0].time)) yield return w;

        SnowBall.instance.options();
        foreach (var w in seconds(1.2f)) yield return w;
        var view = SceneManager.activeScene.findAll<SettingsView>()[0];
        foreach (var (tab, name) in new[] { (SettingsView.GENERAL_TAB, "general"), (0, "graphics"), (1, "sounds"), (2, "controls") })
        {
            view.changeTab(tab);
            foreach (var w in shoot("screen-settings-" + name, null)) yield return w;
        }
        SnowBall.instance.backToMenu();
        foreach (var w in seconds(1f)) yield return w;

        SnowBall.instance.shop();
        foreach (var w in seconds(1.5f)) yield return w;
        foreach (var w in shoot("screen-shop-skins", null)) yield return w;
        SceneManager.activeScene.findAll<Shop>()[0].changeTab(1);
        foreach (var w in seconds(0.5f)) yield return w;
        foreach (var w in shoot("screen-shop-skills", null)) yield return w;
        SnowBall.instance.backToMenu();
        foreach (var w in seconds(1f)) yield return w;

        SnowBall.instance.info();
        foreach (var w in seconds(1.2f)) yield return w;
        foreach (var w in shoot("screen-info", null)) yield return w;
        SnowBall.instance.backToMenu();
        foreach (var w in seconds(1f)) yield return w;

        SnowBall.instance.start();
        foreach (var w in untilRunTime(2f)) yield return w;
        SnowBall.instance.pause();
        foreach (var w in seconds(1f)) yield return w;
        foreach (var w in shoot("screen-pause", null)) yield return w;
        SnowBall.instance.resume();
        // the countdown, then the run again until the ball may break
        for (float until = Time.time + 10f; SnowBall.instance.gameState != SnowBall.STATE.DIE && Time.time < until; )
        {
            if (SnowBall.instance.gameState == SnowBall.STATE.START) SnowBall.instance.die();
            yield return 1;
        }
        foreach (var w in seconds(3.5f)) yield return w;
        foreach (var w in shoot("screen-result", null)) yield return w;

        writeOverview();
    }

    /// <summary>A fresh game scene from the fixed seed: one biome kind from the first row (or the usual choice), with or without the bot.</summary>
    IEnumerable<int> load(string? kind, bool autoplay)
    {
        Engine.options.debugBiome = kind;
        Engine.options.autoplay = autoplay;
        Rand.InitState(SEED);
        SceneManager.LoadScene(GAME_SCENE);
        yield return 2;
        for (float until = Time.time + 20f; !SnowBall.hasInstance && Time.time < until; ) yield return 1;
        if (!SnowBall.hasInstance) throw new InvalidOperationException("the game scene did not start a ball");
    }

    IEnumerable<int> untilRunTime(float runSeconds)
    {
        // a kind whose run does not get going (the bot keeps breaking) is shown where it stands
        for (float until = Time.time + 8f; Time.time < until; )
        {
            var ball = SnowBall.instance;
            if (ball.gameState == SnowBall.STATE.START && ball.runTime >= runSeconds) yield break;
            yield return 1;
        }
    }

    static IEnumerable<int> seconds(float s)
    {
        for (float until = Time.time + s; Time.time < until; ) yield return 1;
    }

    /// <summary>Sets the time of day (when given) and saves the next drawn frame as NAME.png.</summary>
    IEnumerable<int> shoot(string name, float? timeOfDay)
    {
        if (timeOfDay is float t && Sky.hasInstance)
        {
            Sky.instance.stop = true;
            Sky.instance.time = t;
            Sky.instance.UpdateSky();
        }
        // cameras keep their picture while nothing changes: let the new light reach every pass first
        yield return 3;
        var path = Path.Combine(folder, name + ".png");
        Screenshot.request(path);
        yield return 2;
        if (!File.Exists(path)) throw new IOException("the picture " + path + " was not saved (see the log)");
        taken.Add(name);
    }

    void writeOverview()
    {
        var pictures = new List<ContactSheetGrid.Picture>();
        foreach (var name in taken)
        {
            var err = Screenshot.loadPng(Path.Combine(folder, name + ".png"), out var rgba, out int w, out int h);
            if (err != null) throw new IOException(err);
            pictures.Add(new ContactSheetGrid.Picture(rgba, w, h));
        }
        var sheet = ContactSheetGrid.compose(pictures, COLUMNS, CELL_WIDTH, CELL_HEIGHT, GAP);
        var overview = Path.Combine(folder, "overview.png");
        var saveError = Screenshot.savePng(overview, sheet.rgba, sheet.width, sheet.height);
        if (saveError != null) throw new IOException("overview.png: " + saveError);
        var index = new List<string> { "overview.png: " + COLUMNS + " per row, left to right, top to bottom" };
        for (int i = 0; i < taken.Count; i++) index.Add((i / COLUMNS + 1) + "." + (i % COLUMNS + 1) + " " + taken[i] + ".png");
        File.WriteAllLines(Path.Combine(folder, "index.txt"), index);
        Log.Line("Contact sheet: " + taken.Count + " pictures and " + overview);
        Console.WriteLine("contact sheet written to " + folder + " (" + taken.Count + " pictures, overview.png)");
    }
}
