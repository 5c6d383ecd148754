using PowderRun.Player;
using PowderRun.Replay;
using PowderRun.UI;

namespace PowderRun.Tests.Replay;

/// <summary>The rewarded video's clip cut from a run's record, and how its run time follows the video.</summary>
public sealed class RevivalClipTests
{
    /// <summary>A run of <paramref name="samples"/> samples 0.5 m apart (a revive moves it on by 60 m at <paramref name="reviveAt"/>), broken at its last.</summary>
    static RunRecord run(int samples, int reviveAt = -1)
    {
        var r = new RunRecord();
        float z = 0f;
        for (int k = 0; k < samples; k++)
        {
            if (k == reviveAt) z += 60f;
            r.samples.Add(new RunSample(new Vector3(0f, 10f - 0.2f * k, z), 1f + 0.01f * k));
            z += 0.5f;
        }
        int steps = (samples - 1) * RunRecord.SAMPLE_EVERY;
        r.result = new RunResult((int)r.samples[^1].position.Z, 0, 2f, steps, r.samples[^1].position, reviveAt >= 0);
        return r;
    }

    [Fact]
    public void TheClipIsTheLastSecondsUpToTheCrash()
    {
        var r = run(500);
        var clip = RevivalClip.cut(r, 2f, _ => null)!;
        // 2 s are 50 samples of 0.04 s after the first
        Assert.Equal(51, clip.count);
        Assert.Equal(2f, clip.seconds, 4);
        Assert.Equal(r.samples[^1].position, clip.positions[^1]);
        Assert.Equal(r.samples[^51].position, clip.positions[0]);
        Assert.Equal(r.result.meters, clip.crashMeters);
        // no ground known: the ball's own bottom
        Assert.Equal(r.samples[^1].position.Y - (r.samples[^1].size + 0.5f) / 2f, clip.ground[^1], 5);

        // a short run gives all it has; a revive's jump to a safe spot starts the clip after it
        Assert.Equal(20, RevivalClip.cut(run(20), 2f, _ => null)!.count);
        var revived = RevivalClip.cut(run(500, reviveAt: 480), 2f, p => p.Y - 3f)!;
        Assert.Equal(20, revived.count);
        Assert.Equal(revived.positions[0].Y - 3f, revived.ground[0], 5);

        // nothing to show
        Assert.Null(RevivalClip.cut(null, 2f, _ => null));
        Assert.Null(RevivalClip.cut(new RunRecord(), 2f, _ => null));
        // a ground above the ball (a prop's top, a bridge) is not taken
        Assert.Equal(clip.positions[^1].Y - (clip.sizes[^1] + 0.5f) / 2f, RevivalClip.cut(r, 2f, p => p.Y + 5f)!.ground[^1], 5);
    }

    [Theory]
    // video second, video length, slowed to, held on the crash, clip seconds -> run second
    [InlineData(0f, 5f, 0.5f, 1f, 2f, 0f)]
    [InlineData(2f, 5f, 0.5f, 1f, 2f, 1f)]
    [InlineData(4f, 5f, 0.5f, 1f, 2f, 2f)]
    [InlineData(4.9f, 5f, 0.5f, 1f, 2f, 2f)]
    // a longer clip starts further in
    [InlineData(0f, 5f, 0.5f, 1f, 10f, 8f)]
    // a short clip reaches its crash sooner and stays on it
    [InlineData(1f, 5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 5f, 0.5f, 1f, 0.5f, 0.25f)]
    public void TheClipPlaysSlowedAndReachesTheCrashBeforeTheVideoEnds(float e, float len, float slow, float hold, float clipSeconds, float expected)
        => Assert.Equal(expected, ReplayClip.runTime(e, len, slow, hold, clipSeconds), 4);
}
