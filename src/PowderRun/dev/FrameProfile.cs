using System.Globalization;

namespace PowderRun.Dev;

/// <summary>
/// The frame log (--frame-log): keeps every frame's <see cref="FrameSample"/> from the window host's
/// <see cref="FrameTimer"/> and writes them as CSV; --stats reads <see cref="last"/>.
/// </summary>
public static class FrameProfile
{
    /// <summary>The last finished frame.</summary>
    public static FrameSample last => FrameTimer.last;

    static readonly List<FrameSample> log = new();

    /// <summary>Keeps every frame's sample for <see cref="writeLog"/> (--frame-log).</summary>
    public static void startLog(int capacity = 1 << 16)
    {
        log.Clear();
        log.Capacity = Math.Max(log.Capacity, capacity);
        FrameTimer.finished = keep;
    }

    static void keep(FrameSample s)
    {
        if (log.Count < log.Capacity) log.Add(s);
    }

    /// <summary>Writes the kept samples as CSV; false (with a line in the log) when that fails.</summary>
    public static bool writeLog(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(path);
            w.WriteLine("frame,interval,work,update,physics,world,ui,present,jit,gcs");
            var c = CultureInfo.InvariantCulture;
            foreach (var s in log)
                w.WriteLine(string.Create(c, $"{s.frame},{s.interval:0.###},{s.work:0.###},{s.update:0.###},{s.physics:0.###},{s.world:0.###},{s.ui:0.###},{s.present:0.###},{s.jit:0.###},{s.gcs}"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Frame log not written to " + path + ": " + e.Message);
            return false;
        }
    }
}
