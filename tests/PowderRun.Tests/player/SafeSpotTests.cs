using PowderRun.Player;
using PowderRun.World;

namespace PowderRun.Tests.Player;

/// <summary>A revived or freed ball is put where it is seen and has room: never on, before or behind a prop.</summary>
public sealed class SafeSpotTests : BallTest
{
    /// <summary>A run carried down to z 150, then stopped there (as a death leaves it).</summary>
    void downTheCourse()
    {
        load();
        startRun();
        ball.rigid!.isKinematic = true;
        for (float z = 0f; z < 150f; z += 12f) { ball.transform.position = new Vector3(0f, 30f, z); frames(1); }
    }

    SceneObject treeAt(Vector3 ground)
    {
        var tree = ResourceManager.instance.GO_spruce_tree!.Instantiate(ground, Quaternion.Identity);
        Physics.SyncTransforms();
        return tree;
    }

    [Theory]
    [InlineData(0f, 0f)]       // right on the spot
    [InlineData(0f, -4f)]      // between the spot and the chase camera
    [InlineData(0.5f, 3f)]     // just ahead, a little to the side
    public void ATreeOnBeforeOrBehindTheMiddleMovesTheSpotToAClearOne(float dx, float dz)
    {
        downTheCourse();
        var middle = ball.getSafeRevivePosition();
        Assert.True(ball.isClearSpot(middle), "the world's own middle at " + middle);
        float r = ball.getActualRadius();
        treeAt(middle + new Vector3(dx, -r, dz));
        Assert.False(ball.isClearSpot(middle));

        var spot = ball.getSafeRevivePosition();
        Assert.True(ball.isClearSpot(spot), "spot " + spot);
        Assert.True(Vector3.Distance(spot, middle) > 1f);
        // still in the path, on the ground, not behind the ball
        Assert.True(spot.Z >= middle.Z - 0.01f && spot.Z <= middle.Z + SnowBall.SAFE_SPOT_STEPS * SnowBall.SAFE_SPOT_STEP);
        Assert.True(PathBorders.tryGet(ball.worldManager!, spot.Z, out float left, out float right) ? spot.X > left && spot.X < right : MathF.Abs(spot.X) < 20f);
        Assert.True(Physics.Raycast(spot, -Vector3.UnitY, out var hit, r + 0.5f, LayerMask.GetMask("Terrain")), "ground under the spot");
    }

    [Fact]
    public void TheRevivedBallStandsClearOfTheTreeItDiedAt()
    {
        downTheCourse();
        var middle = ball.getSafeRevivePosition();
        treeAt(middle + new Vector3(0f, -ball.getActualRadius(), -2f));
        ball.rigid!.isKinematic = false;
        kill();
        ball.revive();
        // paused behind the countdown
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        Assert.True(ball.isClearSpot(ball.transform.position), "revived at " + ball.transform.position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void TheStartSpotIsClearInEveryWorld(int seed)
    {
        Rand.InitState(seed);
        load();
        untilState(SnowBall.STATE.READY);
        Physics.SyncTransforms();
        Assert.True(ball.isClearSpot(ball.transform.position), "seed " + seed + " starts at " + ball.transform.position);
    }
}
