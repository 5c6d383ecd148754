using PowderRun.Player;
using System.Globalization;

namespace PowderRun.Replay;

/// <summary>
/// The replays kept in the data directory's replays/ folder: the last <see cref="RECENT"/> runs
/// (recent-*.prr, the oldest dropped) and the best run of each of the last <see cref="BEST_WORLDS"/>
/// worlds played (best-SEED.prr; every run on a new world makes a new one, so the worlds not played for
/// longest are dropped).
/// </summary>
public static class ReplayStore
{
    public const int RECENT = 10;
    public const int BEST_WORLDS = 50;

    public static string directory => Path.Combine(Engine.dataDirectory, "replays");

    public static string bestPath(int seed) => Path.Combine(directory, "best-" + seed.ToString(CultureInfo.InvariantCulture) + ReplayFile.EXTENSION);

    /// <summary>Keeps a finished run: as the newest recent run (replacing the file of its own earlier end) and, if it beats it, as its world's best.</summary>
    public static string? save(RunRecord r, string? sameRunPath)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = sameRunPath ?? Path.Combine(directory, "recent-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                + "-" + r.seed.ToString(CultureInfo.InvariantCulture) + ReplayFile.EXTENSION);
            ReplayFile.save(r, path);
            var old = recent();
            for (int i = RECENT; i < old.Count; i++) File.Delete(old[i]);
            var best = bestPath(r.seed);
            var kept = tryLoad(best, out _);
            if (kept == null || kept.result.meters < r.result.meters) ReplayFile.save(r, best);
            // played again without a better run: still one of the worlds played last
            else File.SetLastWriteTimeUtc(best, DateTime.UtcNow);
            dropOldBests();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Replay not saved: " + e.Message);
            return null;
        }
    }

    static void dropOldBests()
    {
        var files = Directory.GetFiles(directory, "best-*" + ReplayFile.EXTENSION);
        if (files.Length <= BEST_WORLDS) return;
        var byAge = files.Select(static f => (f, t: File.GetLastWriteTimeUtc(f))).OrderByDescending(static x => x.t).ToList();
        for (int i = BEST_WORLDS; i < byAge.Count; i++) File.Delete(byAge[i].f);
    }

    /// <summary>The recent runs' files, newest first.</summary>
    public static List<string> recent()
    {
        if (!Directory.Exists(directory)) return new List<string>();
        var files = Directory.GetFiles(directory, "recent-*" + ReplayFile.EXTENSION).ToList();
        files.Sort(static (a, b) => string.CompareOrdinal(b, a));
        return files;
    }

    /// <summary>The best replay of world <paramref name="seed"/>, or null (a damaged one is logged and left alone).</summary>
    public static RunRecord? best(int seed) => tryLoad(bestPath(seed), out _);

    public static RunRecord? tryLoad(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        try { return ReplayFile.load(path); }
        catch (ReplayFileException e)
        {
            error = e.Message;
            Log.Line("Replay " + path + " refused: " + e.Message);
            return null;
        }
    }
}
