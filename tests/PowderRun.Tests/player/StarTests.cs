/*
 * Checks that an idle star animates by moving its look alone, while its root and trigger stay put.
 * The test lets an invincible ball roll until the course holds a resting star, then compares that
 * star's origin, scale and collision shape frame by frame. The fixed seed makes the course
 * repeatable.
 */
using PowderRun.Player;

namespace PowderRun.Tests.Player;

public sealed class StarTests : BallTest
{
    [Fact]
    public void AStarBobsAndGrowsInOnlyItsLookWhileItsTriggerStaysWhereItRests()
    {
        Rand.InitState(5);
        load();
        startRun();
        // the ball rolls on unsteered until it reaches the stars beside the trees
        ball.invincibleUntil = float.MaxValue;
        var stars = new List<Star>();
        for (int i = 0; i < 600 && stars.Count == 0; i++)
        {
            frames(1);
            stars.Clear();
            // Attracted stars are passed over, since they have left their resting place.
            foreach (var s in SceneManager.activeScene.findAll<Star>()) if (!s.attract && s.look != null) stars.Add(s);
        }
        Assert.True(stars.Count > 0, "no star by z " + ball.transform.position.Z + ", state " + ball.gameState + ", " + SceneManager.activeScene.findAll<Star>().Count + " stars");
        var star = stars[0];
        var trigger = star.sceneObject.GetComponent<SphereCollider>()!;
        Assert.True(trigger.isTrigger);
        var shape = trigger.shapes.Single();
        var looks = new HashSet<Vector3>();
        // Ends early once the ball attracts or takes the star, because the origin check no longer
        // applies then.
        for (int i = 0; i < 20 && !star.attract && !star.isDestroyed; i++)
        {
            frames(1);
            Assert.Equal(star.origin, star.transform.position);
            Assert.Equal(Vector3.One, star.transform.localScale);
            // the trigger's shape is the one it was built with: frames never reshape or move it
            Assert.Same(shape, trigger.shapes.Single());
            looks.Add(star.look!.localPosition);
        }
        Assert.True(looks.Count > 5, "the look stood still: " + looks.Count + " places in 20 frames");
    }
}
