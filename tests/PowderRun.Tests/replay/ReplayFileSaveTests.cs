using PowderRun.Player;
using PowderRun.Replay;

namespace PowderRun.Tests.Replay;

/// <summary>Saving a replay goes through a temporary file: a failed save leaves nothing half-written behind.</summary>
public sealed class ReplayFileSaveTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-replay-save-" + Guid.NewGuid().ToString("N")[..8]);

    public ReplayFileSaveTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static RunRecord record(int seed)
    {
        var r = new RunRecord { seed = seed, sensitivity = 1f, skillLevels = new byte[] { 1, 2 }, finished = true };
        for (int i = 0; i < 50; i++) r.steering.Add((sbyte)(i - 25));
        return r;
    }

    [Fact]
    public void AFailedSaveLeavesNoTemporaryFileAndAGoodOneReplacesTheOld()
    {
        var path = Path.Combine(dir, "run" + ReplayFile.EXTENSION);
        ReplayFile.save(record(1), path);
        ReplayFile.save(record(2), path);
        Assert.Equal(2, ReplayFile.read(File.ReadAllBytes(path)).seed);

        // a directory where the file should go: the write of the temporary file works, its move does not
        var blocked = Path.Combine(dir, "blocked" + ReplayFile.EXTENSION);
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => ReplayFile.save(record(3), blocked));
        Assert.Equal(new[] { blocked, path }.Order(), Directory.GetFileSystemEntries(dir).Order());
    }
}
