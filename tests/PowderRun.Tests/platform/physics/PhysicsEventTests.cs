/*
 * Drops or moves balls into triggers, grounds and child colliders, and checks which contact
 * callbacks the objects on both sides receive. Probe components write each enter and exit into a
 * list with the other object's tag, so comparing the whole list also proves the order and that
 * nothing came twice. Callbacks arrive only while physics steps run, so each test builds its
 * objects, attaches probes, calls steps and then reads the lists. Step counts are chosen from fall
 * times at 0.02 s a step.
 */
namespace PowderRun.Tests.Platform.Physics;

public sealed class PhysicsEventTests : PhysicsTests
{
    [Fact]
    public void ATriggerReportsEntryAndExitToBothSidesAndDoesNotBlock()
    {
        var trigger = box(new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f), trigger: true, tag: "Rock");
        var triggerProbe = trigger.AddComponent<Probe>();
        var b = ball(new Vector3(0.2f, 9f, 0.1f), radius: 0.5f);
        var ballProbe = b.AddComponent<Probe>();
        var rb = b.GetComponent<Rigidbody>()!;
        // 80 steps are 1.6 s, a fall of about 12.6 from y 9, so the ball is far below the trigger
        // (y 4.5 to 5.5) and both callbacks are due.
        steps(80);
        Assert.True(b.transform.position.Y < 2f, "the ball fell through");
        Assert.Equal(new[] { "trigger enter Rock", "trigger exit Rock" }, ballProbe.calls);
        Assert.Equal(new[] { "trigger enter Player", "trigger exit Player" }, triggerProbe.calls);
        Assert.Equal(0, ballProbe.enters);
        // free fall all the way: v = g·t
        Assert.Equal(-9.81f * 80 * 0.02f, rb.velocity.Y, 1);
    }

    [Fact]
    public void AKinematicBallMovedByGameCodeStillMeetsStaticTriggers()
    {
        box(new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, 1f), trigger: true, tag: "Tree");
        var b = ball(new Vector3(0f, 1f, 0f), radius: 0.5f);
        var probe = b.AddComponent<Probe>();
        b.GetComponent<Rigidbody>()!.isKinematic = true;
        // The ball touches the trigger while its centre is between z 9 and 11. At 0.5 per step it
        // cannot jump over that range, and 40 moves end at z 20, well past the exit.
        for (int i = 0; i < 40; i++) { b.transform.position += new Vector3(0f, 0f, 0.5f); steps(1); }
        Assert.Equal(new[] { "trigger enter Tree", "trigger exit Tree" }, probe.calls);
    }

    [Fact]
    public void CollisionEnterStayAndExitReachBothObjectsWithTheOtherTag()
    {
        var g = flatGround(tag: "Snow");
        var groundProbe = g.AddComponent<Probe>();
        var b = ball(new Vector3(0.3f, 4f, 0.2f));
        var ballProbe = b.AddComponent<Probe>();
        // The ball's underside starts at 2.25 and lands after about 34 steps, which leaves some 66
        // for the stay count below.
        steps(100);
        Assert.Equal(new[] { "enter Snow" }, ballProbe.calls);
        Assert.Equal(new[] { "enter Player" }, groundProbe.calls);
        Assert.True(ballProbe.stays > 30, "stays " + ballProbe.stays);
        // Each side gets the normal pointing towards itself: up for the ball, down for the ground.
        Assert.True(ballProbe.lastNormal.Y > 0.99f, "normal from the ground to the ball: " + ballProbe.lastNormal);
        Assert.True(groundProbe.lastNormal.Y < -0.99f, "normal from the ball to the ground: " + groundProbe.lastNormal);
        Assert.InRange(ballProbe.lastPoint.Y, -0.05f, 0.05f);
        // The ground has no rigid body, so the ball's side sees null.
        Assert.Null(ballProbe.lastOtherBody);
        Assert.Same(b.GetComponent<Rigidbody>(), groundProbe.lastOtherBody);

        // A jump by transform must end the contact just as rolling away would.
        b.transform.position = new Vector3(0f, 30f, 0f);
        steps(2);
        Assert.Equal(new[] { "enter Snow", "exit Snow" }, ballProbe.calls);
        Assert.Equal(new[] { "enter Player", "exit Player" }, groundProbe.calls);
    }

    [Fact]
    public void AContactOfAChildColliderReachesTheObjectThatOwnsTheRigidBody()
    {
        flatGround(tag: "Snow");
        SceneObject root = null!, part = null!;
        scene.buildScope(() =>
        {
            root = new SceneObject("Body");
            root.transform.position = new Vector3(0.3f, 3f, 0.2f);
            root.AddComponent<Rigidbody>();
            part = new SceneObject("Part");
            part.transform.SetParent(root.transform, false);
            part.AddComponent<SphereCollider>().radius = 1f;
        });
        var rootProbe = root.AddComponent<Probe>();
        var partProbe = part.AddComponent<Probe>();
        steps(80);
        // The collider sits on the child and the body on the root; both objects are told, once
        // each.
        Assert.Equal(new[] { "enter Snow" }, rootProbe.calls);
        Assert.Equal(new[] { "enter Snow" }, partProbe.calls);
    }

    [Fact]
    public void DestroyingAnObjectInContactEndsTheContactForTheOtherSide()
    {
        var g = flatGround(tag: "Snow");
        var groundProbe = g.AddComponent<Probe>();
        var b = ball(new Vector3(0.3f, 2f, 0.2f));
        steps(30);
        Assert.Equal(new[] { "enter Player" }, groundProbe.calls);
        SceneObject.Destroy(b);
        // The destruction needs a frame to take hold before the ground can be told of the exit.
        frames(1, Time.FIXED_STEP);
        steps(1);
        Assert.Equal(new[] { "enter Player", "exit Player" }, groundProbe.calls);
    }

    [Fact]
    public void AnExceptionInAContactCallbackIsReportedAndTheStepGoesOn()
    {
        Engine.rethrowErrors = false;
        flatGround(tag: "Snow");
        var b = ball(new Vector3(0.3f, 2f, 0.2f));
        // Thrower and probe share one object, so the throw must not cost the probe its own
        // callback.
        b.AddComponent<Thrower>();
        var probe = b.AddComponent<Probe>();
        steps(30);
        Assert.Equal(new[] { "enter Snow" }, probe.calls);
        Assert.Contains(log, l => l.Contains("OnCollisionEnter error in Thrower"));
    }

    sealed class Thrower : Component
    {
        public override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }
}
