using PowderRun.Player;

namespace PowderRun.Tests.Player;

/// <summary>A ball steered hard into the fence rolls along it without passing into its rails and posts.</summary>
public sealed class FenceContactTests : BallTest
{
    [Theory]
    [InlineData(Key.A, 3)]
    [InlineData(Key.D, 3)]
    [InlineData(Key.A, 8)]
    public void ABallPressedAgainstTheFenceNeverSinksIntoIt(Key side, int seed)
    {
        Rand.InitState(seed);
        load();
        startRun();
        // trees by the fence must not end the ride
        ball.invincibleUntil = float.MaxValue;
        float worst = float.PositiveInfinity;
        string where = "";
        int touching = 0;
        var fences = new List<MeshRenderer>();
        try
        {
            Input.simulate(side, true);
            for (int f = 0; f < 60 * 8 && ball.gameState == SnowBall.STATE.START; f++)
            {
                frames(1);
                var c = ball.transform.position;
                float r = ball.getActualRadius();
                // the fence's own renderers are off (the row draws it merged), its objects stay where they stand
                if (f % 30 == 0)
                {
                    fences.Clear();
                    foreach (var root in SceneManager.activeScene.rootObjects)
                        foreach (var m in root.GetComponentsInChildren<MeshRenderer>())
                            if (m.sceneObject.name is "FenceRail" or "FencePost" && m.mesh != null) fences.Add(m);
                }
                foreach (var m in fences)
                {
                    var t = m.transform;
                    var local = t.InverseTransformPoint(c);
                    var b = m.mesh!.bounds;
                    var nearest = Vector3.Clamp(local, b.min, b.max);
                    float gap = Vector3.Distance(t.TransformPoint(nearest), c) - r;
                    if (gap < 0.5f) touching++;
                    if (gap < worst) { worst = gap; where = m.sceneObject.name + " at " + t.position + ", ball at " + c + " r " + r; }
                }
            }
        }
        finally { Input.simulate(side, false); }
        Assert.True(touching > 0, "the ball never reached the fence; at " + ball.transform.position + ", " + ball.gameState);
        // the ball's model may graze the wood, never sink into it
        Assert.True(worst > -0.1f, "into the fence by " + (-worst) + ": " + where);
    }
}
