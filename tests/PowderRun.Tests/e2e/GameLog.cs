using System.Diagnostics;

namespace PowderRun.Tests.E2E;

/// <summary>A game's log file read while the game writes it: what the game did, line by line.</summary>
public sealed class GameLog(string file)
{
    public int count(string line)
    {
        if (!File.Exists(file)) return 0;
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        int n = 0;
        for (var l = r.ReadLine(); l != null; l = r.ReadLine()) if (l.Contains(line, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits until <paramref name="times"/> lines of the log hold <paramref name="line"/>.</summary>
    public void waitFor(string line, int times = 1, int seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (count(line) < times)
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "the log never said \"" + line + "\" (" + times + "×) within " + seconds + " s:\n"
                + (File.Exists(file) ? string.Join("\n", File.ReadLines(file).TakeLast(25)) : "(no log)"));
            Thread.Sleep(100);
        }
    }
}
