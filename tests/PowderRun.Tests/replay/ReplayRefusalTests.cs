/*
 * Builds one valid replay in memory, spoils its bytes in a named way and checks that
 * ReplayFile.load, ReplayStore.tryLoad and ReplayLaunch.prepare refuse it. The damages table pairs
 * the name of a damage with words its message must hold, and damage turns that name into bytes, so
 * the two must use the same strings. The second test hands a refused file to ReplayLaunch before
 * it loads the game scene, because the refusal is kept in static state that the scene's notice
 * shows.
 */
using System.Buffers.Binary;
using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.Scenes;
using PowderRun.UI;

namespace PowderRun.Tests.Replay;

/// <summary>A replay file that is damaged or from a newer game is refused with its reason, and the game goes on.</summary>
public sealed class ReplayRefusalTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-refusal-" + Guid.NewGuid().ToString("N"));

    public ReplayRefusalTests() => Directory.CreateDirectory(dir);

    public override void Dispose()
    {
        // The refusal is kept on the type and outlives a test, so it is dropped here before
        // another test loads a scene.
        ReplayLaunch.forget();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    static byte[] goodFile()
    {
        // Steering ramps from -25 to 24 and starts over, six times in 300 steps: i = 49 gives 24,
        // i = 50 gives -25 again. The 150 samples make one for two steps, and the last lies at Z =
        // 0.8 * 149 = 119.2, which the result gives as 119 meters.
        var r = new RunRecord { seed = 77, sensitivity = 0.5f, finished = true };
        for (int i = 0; i < 300; i++) r.steering.Add((sbyte)(i % 50 - 25));
        r.events.Add((120, RunEvent.Pause));
        r.events.Add((160, RunEvent.Resume));
        for (int i = 0; i < 150; i++) r.samples.Add(new RunSample(new Vector3(0.1f * i, -0.2f * i, 0.8f * i), 1f + 0.01f * i));
        r.result = new RunResult(119, 3, 2.5f, 300, r.samples[^1].position, false);
        return ReplayFile.write(r);
    }

    public static TheoryData<string, string> damages => new()
    {
        { "a byte of the body changed", "checksum" },
        { "the end cut off", "cut short" },
        { "bytes added at the end", "lengthened" },
        { "a newer format", "newer version" },
        { "format version 0", "damaged" },
        { "another kind of file", "not a Powder Run replay" },
        { "an empty file", "not a Powder Run replay" },
        { "a body that does not unpack (checksum made to match)", "damaged" },
    };

    /// <summary>
    /// The last name in damages has no case of its own and is served by default, so a misspelt name
    /// would also end up there instead of failing.
    /// </summary>
    static byte[] damage(string how)
    {
        var f = goodFile();
        switch (how)
        {
            // XOR with a value other than zero is sure to change the byte, and the length stays
            // the same, so only the checksum can tell.
            case "a byte of the body changed": f[f.Length / 2] ^= 0x5A; return f;
            case "the end cut off": return f[..^7];
            case "bytes added at the end": return [.. f, 1, 2, 3];
            // The version is the two bytes at offset 4, low byte first. The body and its checksum
            // stay as they were, so the version alone is reason to refuse.
            case "a newer format": BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(4), (ushort)(ReplayFile.VERSION + 1)); return f;
            case "format version 0": BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(4), 0); return f;
            case "another kind of file": return "PNG\r\n this is no replay at all"u8.ToArray();
            case "an empty file": return [];
            default:
                var body = new byte[64];
                // The cast keeps the low eight bits: i = 7 gives 270, stored as 14.
                for (int i = 0; i < body.Length; i++) body[i] = (byte)(i * 37 + 11);
                // The file's length cancels out, which leaves the 14 header bytes plus the 64 of
                // the new body, 78 in all.
                var g = new byte[f.Length - (f.Length - 14) + body.Length];
                f.AsSpan(0, 14).CopyTo(g);
                body.CopyTo(g, 14);
                // The header holds the body's checksum at offset 6 and its length at offset 10.
                // Both are made to fit the new body, so the file gets past those checks and fails
                // only when it is unpacked.
                BinaryPrimitives.WriteUInt32LittleEndian(g.AsSpan(6), Crc32.of(body));
                BinaryPrimitives.WriteUInt32LittleEndian(g.AsSpan(10), (uint)body.Length);
                return g;
        }
    }

    [Theory]
    [MemberData(nameof(damages))]
    public void ARefusedFileSaysWhyAndIsNeverTakenForARun(string how, string reason)
    {
        var path = Path.Combine(dir, "run.prr");
        File.WriteAllBytes(path, damage(how));
        // Throws accepts this exact type only, so an index or unpacking error that escaped from
        // the reader would fail the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.load(path));
        Assert.Contains(reason, e.Message);
        // the store's reading of a kept file: none, with the reason in the log
        Assert.Null(ReplayStore.tryLoad(path, out var error));
        Assert.Equal(e.Message, error);
        Assert.Contains(log, l => l.Contains("refused: " + e.Message));
        // the command line's reading
        Assert.False(ReplayLaunch.prepare(path));
        Assert.Null(ReplayLaunch.pending);
        Assert.Contains(reason, ReplayLaunch.refusal);
        // the untouched file reads
        File.WriteAllBytes(path, goodFile());
        Assert.Equal(77, ReplayFile.load(path).seed);
    }

    [Fact]
    public void AfterARefusedReplayTheWindowSaysSoAndTheGameGoesOn()
    {
        var path = Path.Combine(dir, "newer.prr");
        File.WriteAllBytes(path, damage("a newer format"));
        Assert.False(ReplayLaunch.prepare(path));
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        frames(5);
        var notice = SceneManager.activeScene.findFirst<NoticeLine>();
        Assert.NotNull(notice);
        Assert.NotNull(notice!.showing);
        Assert.Contains("newer.prr", notice.showing);
        Assert.Contains("newer version", notice.showing);
        Assert.Contains("Replay refused", notice.showing);
        Assert.True(notice.panel!.activeInHierarchy);
        // no replay plays: the ball waits on the main menu for the player, and the notice goes
        Assert.Null(SceneManager.activeScene.findFirst<ReplayLaunch>());
        // The loop also ends after 600 frames without the state, so the assertion after it is what
        // reports a ball that never got ready.
        for (int i = 0; i < 600 && SnowBall.instance.gameState != SnowBall.STATE.READY; i++) frames(1);
        Assert.Equal(SnowBall.STATE.READY, SnowBall.instance.gameState);
        Assert.False(RunTape.isReplaying);
        frames(60 * 8);
        Assert.Null(notice.showing);
        Assert.False(notice.panel.activeSelf);
    }
}
