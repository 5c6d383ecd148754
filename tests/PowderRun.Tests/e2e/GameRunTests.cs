/*
 * Launches the game as a child process through GameProcess.run and judges it from outside, by its
 * exit code, its printed output and the files it leaves. Every test works below one temporary
 * folder, made in the constructor and deleted in Dispose; since xUnit builds a new instance for
 * each test, no two tests share data or logs. Each run passes a frame count, so the game ends by
 * itself, and its own data folder. The exit code is asserted before any file is read, so that a
 * crash shows the game's output instead of a missing file.
 */
using RL = Raylib_cs.Raylib;

namespace PowderRun.Tests.E2E;

/// <summary>Runs the built game as a player would start it and checks what comes out.</summary>
public sealed class GameRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public GameRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // leaves the folder behind; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The null means no extra environment variables for the game.
    /// </summary>
    static (int code, string output) runGame(string workDir, params string[] args) => GameProcess.run(workDir, null, args);

    [DisplayFact]
    public void WindowedRunSavesTheLastFrameAsAPicture()
    {
        var work = Path.Combine(dir, "work");
        // The working directory is kept apart from the data and picture folders, so that any file
        // found in it at the end was dropped there by the game.
        Directory.CreateDirectory(work);
        // The "shots" folder is not created here: the run passes only if the game makes it.
        var shot = Path.Combine(dir, "shots", "last.png");
        var (code, output) = runGame(work, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, "exit code " + code + ":\n" + output);
        Assert.True(File.Exists(shot), "no screenshot:\n" + output);
        Assert.Empty(Directory.GetFiles(work));

        var img = RL.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<int>();
            unsafe
            {
                // Four bytes a pixel are needed before the data is read as uint; with three, the
                // index would drift and run past the end.
                RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                var px = (uint*)img.Data;
                // Every 16th pixel both ways gives 80 × 45 = 3600 samples; the mask drops the
                // alpha byte, so that pixels differing only in alpha count as one colour.
                for (int y = 0; y < img.Height; y += 16)
                    for (int x = 0; x < img.Width; x += 16)
                        colours.Add((int)(px[y * img.Width + x] & 0xFFFFFF));
            }
            // sky, lit and shaded facets, fog: a real picture has many colours, a blank or cleared one has one or two
            Assert.True(colours.Count > 50, "only " + colours.Count + " distinct colours in the picture");
        }
        finally { RL.UnloadImage(img); }
    }

    [DisplayFact]
    public void WindowedRunWritesFrameFiguresAndHoldsTheFrameCap()
    {
        var stats = Path.Combine(dir, "stats.json");
        var log = Path.Combine(dir, "frames.csv");
        var (code, output) = runGame(dir, "--scene", "SampleScene", "--autoplay", "--frames", "150", "--stats", stats, "--frame-log", log, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, "exit code " + code + ":\n" + output);

        var lines = File.ReadAllLines(log);
        Assert.Equal("frame,interval,work,update,physics,world,ui,present,jit,gcs", lines[0]);
        // One header line and 150 frames.
        Assert.Equal(151, lines.Length);
        var rows = lines.Skip(1).Select(static l => l.Split(',').Select(static v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.Equal(Enumerable.Range(1, 150).Select(static i => (double)i), rows.Select(static r => r[0]));
        foreach (var r in rows.Skip(1))
        {
            // Update may read slightly below zero, within the half millisecond of tolerance also
            // used for the sums.
            Assert.True(r[2] > 0 && r[3] >= -0.5 && r[5] > 0, "frame " + r[0] + " has no work, update or drawing time: " + string.Join(',', r));
            // a frame's phases are parts of its work
            Assert.True(r[3] + r[4] + r[5] + r[6] + r[7] <= r[2] + 0.5, "frame " + r[0] + " phases exceed its work: " + string.Join(',', r));
        }
        // the cap: never faster than 60 frames a second (however slow the machine, not faster)
        var intervals = rows.Skip(2).Select(static r => r[1]).Order().ToArray();
        // A 60 Hz frame lasts 16.67 ms, so 16.3 leaves some room for timing jitter. With the first
        // two rows left out, 148 sorted intervals remain and index 74 is the upper median, which a
        // few slow frames cannot move much.
        Assert.True(intervals[intervals.Length / 2] >= 16.3, "median frame interval " + intervals[intervals.Length / 2] + " ms: the 60 Hz cap does not hold");

        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = json.RootElement;
        Assert.True(root.GetProperty("recorded").GetBoolean());
        var work = root.GetProperty("frameWorkMs");
        var time = root.GetProperty("frameTimeMs");
        Assert.True(work.GetProperty("median").GetDouble() > 0);
        Assert.True(work.GetProperty("median").GetDouble() <= time.GetProperty("median").GetDouble() + 0.5);
    }

    [Fact]
    public void HeadlessRunOf600FramesExitsCleanly()
    {
        var (code, output) = runGame(dir, "--headless", "--frames", "600", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, "exit code " + code + ":\n" + output);
    }

    [DisplayFact]
    public void UnwritableScreenshotPathFailsTheRun()
    {
        // A plain file stands where the path needs a folder, so the save fails whatever rights the
        // user has.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, output) = runGame(dir, "--frames", "2", "--screenshot", Path.Combine(blocker, "x.png"), "--data-dir", Path.Combine(dir, "data"));
        Assert.NotEqual(0, code);
        Assert.Contains("screenshot was not saved", output);
    }
}
