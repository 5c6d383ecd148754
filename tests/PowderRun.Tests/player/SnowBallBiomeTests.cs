using PowderRun.Biomes;
using PowderRun.Player;
using PowderRun.Scenes;

namespace PowderRun.Tests.Player;

/// <summary>The ball on each kind of ground: where falls kill, where a revive lands, and the frozen pond.</summary>
public sealed class SnowBallBiomeTests : BallTest
{
    /// <summary>A run of <paramref name="kind"/> from row 0, the ball rolled past the bare start rows.</summary>
    void runOn(string kind, float z = 60f)
    {
        Engine.options = new GameOptions { debugBiome = kind };
        load();
        startRun();
        for (int i = 0; i < 1200 && ball.transform.position.Z < z && ball.gameState == SnowBall.STATE.START; i++) frames(1);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.True(ball.transform.position.Z >= z, "rolled only to z " + ball.transform.position.Z);
    }

    [Theory]
    [InlineData("cliff", 9f, false)]
    [InlineData("cliff", 11f, true)]
    [InlineData("ice", 1.5f, false)]
    [InlineData("ice", 2.5f, true)]
    [InlineData("forest", 60f, false)]
    [InlineData("desert", 60f, false)]
    [InlineData("frozenvalley", 60f, false)]
    public void FallsKillOnlyOnTheRidgeAndTheLake(string kind, float depth, bool dies)
    {
        runOn(kind);
        var world = ball.worldManager!;
        var p = ball.transform.position;
        Assert.Equal(kind is "cliff" or "ice", world.getBiomeAt(p.Z) is IFallHazard);
        // out over the gap beside the path, the ball's bottom this far below the slope
        Assert.True(PathBorders.tryGet(world, p.Z, out _, out float right));
        var r = ball.getActualRadius();
        ball.rigid!.position = new Vector3(right + 60f, ball.slopeHeightAt(p.Z) - depth + r, p.Z);
        ball.rigid.velocity = new Vector3(0f, 0f, 20f);
        frames(2);
        Assert.Equal(dies ? SnowBall.STATE.DIE : SnowBall.STATE.START, ball.gameState);
    }

    [Theory]
    [InlineData("cliff")]
    [InlineData("ice")]
    [InlineData("forest")]
    [InlineData("frozenvalley")]
    [InlineData("forest", false)]
    public void ARevivedRunGoesOnInTheMiddleOfThePathOnItsGround(string kind, bool aside = true)
    {
        runOn(kind);
        var world = ball.worldManager!;
        // off to the side, over the gap where there is one: the revive brings it back onto the path
        Assert.True(PathBorders.tryGet(world, ball.transform.position.Z, out _, out float right));
        var q = ball.transform.position;
        if (aside) ball.rigid!.position = new Vector3(right + 30f, Physics.Raycast(new Vector3(right + 30f, q.Y + 100f, q.Z), -Vector3.UnitY, out var ground, 1000f) ? ground.point.Y + 5f : q.Y, q.Z);
        frames(1);
        kill();
        // the video plays for a while before the reward
        frames(30);
        ball.revive();
        var p = ball.transform.position;
        Assert.True(PathBorders.tryGet(world, p.Z, out float l, out float r));
        Assert.InRange(p.X, l + 0.25f * (r - l), r - 0.25f * (r - l));
        var b = world.getBiomeAt(p.Z);
        if (b is CliffBiome) Assert.Equal((b.getBorder(p.Z, true) + b.getBorder(p.Z, false)) / 2f, p.X, 3);
        Assert.True(Physics.Raycast(p, -Vector3.UnitY, out var hit, 50f, LayerMask.GetMask("Terrain")));
        Assert.InRange(p.Y - ball.getActualRadius() - hit.point.Y, -0.01f, 0.05f);

        // once resumed it rolls on from there, neither falling nor dying at once
        ball.resume();
        frames(120);
        Assert.True(ball.gameState is SnowBall.STATE.START or SnowBall.STATE.PAUSE, "state " + ball.gameState);
        Assert.True(ball.transform.position.Y - ball.slopeHeightAt(ball.transform.position.Z) > -5f);
    }

    [Fact]
    public void AFrozenPondIsFeltUnderTheBallAtSpeed()
    {
        runOn("frozenvalley", 20f);
        var ponds = SceneManager.activeScene.findAll<BoxCollider>().Where(static c => c.sceneObject.tag == "Ice" && c.sceneObject.activeInHierarchy).ToList();
        Assert.NotEmpty(ponds);
        float end = ponds.Min(static c => c.bounds.max.Z);
        for (int i = 0; i < 900 && ball.transform.position.Z < end + 2f && ball.gameState == SnowBall.STATE.START; i++) frames(1);
        Assert.Contains(log, static l => l == "Ice Collided!");
    }
}
