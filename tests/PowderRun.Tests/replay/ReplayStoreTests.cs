using PowderRun.Player;
using PowderRun.Replay;

namespace PowderRun.Tests.Replay;

/// <summary>What the replays folder keeps: ten recent runs, and the best runs of the worlds played last.</summary>
public sealed class ReplayStoreTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayStoreTests() => Engine.options = new GameOptions { dataDir = dir };

    public override void Dispose()
    {
        Engine.options = new GameOptions();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    static RunRecord run(int seed, int meters)
    {
        var r = new RunRecord { seed = seed, sensitivity = 0.5f, finished = true };
        for (int i = 0; i < 20; i++) r.steering.Add(0);
        for (int i = 0; i < 10; i++) r.samples.Add(new RunSample(new Vector3(0f, 0f, i), 3f));
        r.result = new RunResult(meters, 0, 3f, 20, new Vector3(0f, 0f, meters), false);
        return r;
    }

    [Fact]
    public void EveryRunOnANewWorldKeepsTheFolderBoundedAndTheWorldsPlayedLastKeepTheirBest()
    {
        // world 1 is played first, then again near the end without beating its best: it is among the last played
        ReplayStore.save(run(1, 500), null);
        for (int seed = 2; seed < ReplayStore.BEST_WORLDS + 20; seed++)
        {
            ReplayStore.save(run(seed, 100 + seed), null);
            if (seed == ReplayStore.BEST_WORLDS - 5) ReplayStore.save(run(1, 10), null);
        }

        Assert.Equal(ReplayStore.RECENT, ReplayStore.recent().Count);
        var bests = Directory.GetFiles(ReplayStore.directory, "best-*" + ReplayFile.EXTENSION);
        Assert.Equal(ReplayStore.BEST_WORLDS, bests.Length);
        Assert.Equal(500, ReplayStore.best(1)!.result.meters);
        Assert.Null(ReplayStore.best(2));
        Assert.NotNull(ReplayStore.best(ReplayStore.BEST_WORLDS + 19));
    }
}
