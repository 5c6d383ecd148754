namespace PowderRun.Tests.E2E;

/// <summary>
/// A run is given by its world's seed and its inputs alone: the built game records runs in one
/// process and replays each in another, which starts from its own menu world and its own random
/// hashing, and must end exactly as recorded.
/// </summary>
public sealed class ReplayAcrossProcessesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-replay-" + Guid.NewGuid().ToString("N")[..8]);

    public ReplayAcrossProcessesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void RunsRecordedInOneProcessReplayExactlyInOthers()
    {
        var (code, output) = GameProcess.run(dir, null, "--headless", "--scene", "SampleScene", "--autoplay", "--seed", "42",
            "--frames", "20000", "--data-dir", Path.Combine(dir, "recording"));
        Assert.True(code == 0, "recording: exit code " + code + ":\n" + output);
        var replays = Path.Combine(dir, "recording", "replays");
        // the launch's first world, and the worlds the bot went on to after it
        var first = Path.Combine(replays, "best-42.prr");
        Assert.True(File.Exists(first), "no record of the first world:\n" + output);
        var later = Directory.GetFiles(replays, "best-*.prr").Where(f => f != first).Order(StringComparer.Ordinal).Take(2).ToList();
        Assert.NotEmpty(later);

        var cases = new List<(string file, Dictionary<string, string>? environment)>
        {
            (first, null),
            // methods compiled in tiers, at other times than in the recording process
            (first, new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "1" }),
        };
        foreach (var f in later) cases.Add((f, null));
        for (int i = 0; i < cases.Count; i++)
        {
            var (file, environment) = cases[i];
            var (rc, report) = GameProcess.run(dir, environment, "--headless", "--replay", file, "--data-dir", Path.Combine(dir, "replay-" + i));
            string what = Path.GetFileName(file) + (environment == null ? "" : " with tiered compilation");
            Assert.True(rc == 0, what + ": exit code " + rc + ":\n" + report);
            Assert.Contains("verified: the re-run ends as recorded", report);
            Assert.Contains("largest distance from the recorded ball: 0 m over", report);
        }
    }
}
