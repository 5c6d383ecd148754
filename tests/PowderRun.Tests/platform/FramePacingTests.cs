using PowderRun.Dev;

namespace PowderRun.Tests.Platform;

/// <summary>The window's frame cap and the start-up warm-ups that keep compiling out of play.</summary>
public sealed class FramePacingTests : EngineTest
{
    const double P = 1.0 / 60.0;

    [Theory]
    [InlineData(1.000, 1.005, 1.000 + P)] // on time: the next slot, not "now + period"
    [InlineData(1.000, 1.000 + P - 1e-4, 1.000 + P)] // finished just before the slot ends
    [InlineData(1.000, 1.030, 1.030)] // late: a new cadence from now, no rush of short frames after it
    [InlineData(5.000, 1.000, 1.000)] // the previous slot lies in the future (cap raised, clock jump)
    public void FrameSlotsKeepTheirCadenceAndRestartAfterALateFrame(double previousEnd, double now, double expected)
    {
        Assert.Equal(expected, WindowHost.slotEnd(previousEnd, now, P), 9);
    }

    [Fact]
    public void SlotsDoNotDriftOverAMinuteOfOnTimeFrames()
    {
        double end = 0, now = 0;
        for (int i = 0; i < 3600; i++)
        {
            now = end + 0.009; // each frame's work takes 9 ms of its slot
            end = WindowHost.slotEnd(end, now, P);
        }
        Assert.Equal(60.0, end, 6);
    }

    [Fact]
    public void PhysicsWarmupSeesContactsAndLeavesTheActiveSceneAlone()
    {
        var before = new SceneObject("kept");
        int objects = scene.rootObjects.Count;
        int bodies = scene.physics.bodyCount;

        int reports = PhysicsWarmup.run();

        Assert.True(reports > 0, "the warm-up ball touched nothing, so it compiled none of the contact code");
        Assert.Same(scene, SceneManager.activeScene);
        Assert.Equal(objects, scene.rootObjects.Count);
        Assert.Equal(bodies, scene.physics.bodyCount);
        Assert.False(before.destroyed);
    }

    [Fact]
    public void CodeWarmupCompilesEveryPlainMethodOfAnAssembly()
    {
        // the game itself: thousands of methods, generic types and native imports among them; none may throw out
        int n = CodeWarmup.prepareAssembly(typeof(CodeWarmup).Assembly);
        Assert.True(n > 2000, "only " + n + " methods prepared");
    }
}
