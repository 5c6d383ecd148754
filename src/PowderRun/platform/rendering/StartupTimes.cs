namespace PowderRun.Platform.Rendering;

/// <summary>
/// When each start-up step finished, in seconds since the process began (the kernel's start time, so the
/// runtime's own start is included). The first frame drawn marks "first picture"; the first frame after
/// a scene other than the loading screen took over marks "menu", and the whole list goes to the log as
/// one line: "Start-up: runtime 0.09 s, store 0.12 s, …, first picture 0.30 s, menu 0.95 s".
/// </summary>
public static class StartupTimes
{
    const int MAX_STEPS = 24;
    static readonly string[] names = new string[MAX_STEPS];
    static readonly double[] seconds = new double[MAX_STEPS];
    static int count;
    static bool pictureSeen, menuPending, done, hooked;
    static DateTime? processStart;

    /// <summary>The scene whose first frame is the loading screen (its frames are not the menu).</summary>
    public static string loadingScene = "Hub";

    /// <summary>Seconds since the process was started.</summary>
    public static double sinceProcessStart()
    {
        try { processStart ??= System.Diagnostics.Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { processStart = DateTime.Now; }
        return (DateTime.Now - processStart.Value).TotalSeconds;
    }

    /// <summary>Notes that step <paramref name="name"/> has just finished.</summary>
    public static void mark(string name)
    {
        if (done || count >= MAX_STEPS) return;
        if (!hooked)
        {
            hooked = true;
            SceneManager.sceneLoaded += static s => { if (s.name != loadingScene) menuPending = true; };
        }
        names[count] = name;
        seconds[count] = sinceProcessStart();
        count++;
    }

    /// <summary>Called once a frame has been drawn.</summary>
    public static void frameDrawn()
    {
        if (done) return;
        if (!pictureSeen)
        {
            pictureSeen = true;
            mark("first picture");
            if (SceneManager.activeScene.name != loadingScene) menuPending = true;
            return;
        }
        if (!menuPending) return;
        mark("menu");
        done = true;
        var line = new System.Text.StringBuilder("Start-up:");
        for (int i = 0; i < count; i++)
            line.Append(i == 0 ? " " : ", ").Append(names[i]).Append(' ').Append(seconds[i].ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)).Append(" s");
        Log.Line(line.ToString());
    }
}
