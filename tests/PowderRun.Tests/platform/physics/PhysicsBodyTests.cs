/*
 * Checks rigid bodies and colliders by running the simulation and comparing positions and
 * velocities with hand calculations. The base class supplies the scene and the helpers that build
 * balls, boxes and ground and advance time. A test sets up its objects, changes bodies or
 * transforms, then steps; one step is 0.02 s, so 50 steps make one second. Forces show up in the
 * velocity only after a step, so the order of calls and steps matters throughout.
 */
namespace PowderRun.Tests.Platform.Physics;

// this namespace hides the physics class of the same name: name it
using Physics = PowderRun.Platform.Physics.Physics;

public sealed class PhysicsBodyTests : PhysicsTests
{
    [Fact]
    public void ABallDroppedOnATriangleMeshComesToRestOnIt()
    {
        flatGround();
        var b = ball(new Vector3(0.3f, 5f, 0.2f));
        // Falling 3.25 m takes about 0.8 s of these 4 s; the rest is time to settle. The expected
        // height of 1.75 is the radius of the helper's default ball.
        steps(200);
        var rb = b.GetComponent<Rigidbody>()!;
        Assert.InRange(b.transform.position.Y, 1.75f - 0.03f, 1.75f + 0.03f);
        Assert.True(rb.velocity.Length() < 0.05f, "still moving at " + rb.velocity);
    }

    [Fact]
    public void ABodyWithoutForceOrContactKeepsItsSpeed()
    {
        var b = ball(new Vector3(0f, 10f, 0f));
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(3f, 0f, 4f);
        // Two seconds at (3, 0, 4) give 6 m and 8 m. This holds only while a new body has no
        // linear drag worth noticing.
        steps(100);
        Assert.Equal(5f, rb.velocity.Length(), 3);
        Assert.Equal(6f, b.transform.position.X, 2);
        Assert.Equal(8f, b.transform.position.Z, 2);
    }

    [Fact]
    public void AFreeFallingBodyFollowsGravity()
    {
        var b = ball(new Vector3(0f, 100f, 0f));
        // One second of free fall, from high enough that nothing is touched. The check is on
        // velocity, which grows by 9.81 * 0.02 in each step.
        steps(50);
        Assert.Equal(-9.81f, b.GetComponent<Rigidbody>()!.velocity.Y, 1);
    }

    [Fact]
    public void KinematicAndBackKeepsTheVelocityTheGameSavedAndSet()
    {
        var b = ball(new Vector3(0f, 10f, 0f));
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 5f);
        steps(5);
        var saved = rb.velocity;
        rb.isKinematic = true;
        var frozenAt = b.transform.position;
        // A force given to a kinematic body must be dropped and not kept for later. If it were
        // queued, it would add velocity on release, and the distance checked after the next 50
        // steps would be off.
        rb.AddForce(new Vector3(0f, 0f, 100f));
        steps(30);
        Assert.Equal(frozenAt, b.transform.position);
        Assert.Equal(saved, rb.velocity);

        rb.isKinematic = false;
        // Compared before any step runs, so the switch back must restore the velocity by itself.
        Assert.Equal(saved, rb.velocity);
        steps(50);
        Assert.Equal(frozenAt.Z + 5f, b.transform.position.Z, 2);

        // a velocity set while kinematic is the one the body resumes with
        rb.isKinematic = true;
        rb.velocity = new Vector3(0f, 0f, 20f);
        rb.isKinematic = false;
        steps(1);
        Assert.Equal(20f, rb.velocity.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForceChangesTheVelocityByItsModeInTheNextStep(ForceMode mode, float expected)
    {
        var b = ball(new Vector3(0f, 10f, 0f), mass: 2f);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.AddForce(new Vector3(0f, 0f, 10f), mode);
        // The force is only gathered by the call and takes effect here. The further five steps
        // then show that it was used up: a force left in place would keep accelerating the body.
        steps(1);
        Assert.Equal(expected, rb.velocity.Z, 4);
        steps(5);
        Assert.Equal(expected, rb.velocity.Z, 4); // once, not every step
    }

    [Fact]
    public void AContinuousForceAndAConstantForceElementActEveryStep()
    {
        var a = ball(new Vector3(0f, 10f, 0f), mass: 2f);
        var b = ball(new Vector3(20f, 10f, 0f), mass: 2f);
        var ra = a.GetComponent<Rigidbody>()!; ra.useGravity = false;
        var rb = b.GetComponent<Rigidbody>()!; rb.useGravity = false;
        b.AddComponent<ConstantForce>().force = new Vector3(0f, 0f, 10f);
        // The first body needs a new call before every step, while the ConstantForce component
        // acts by itself. Both reach 10 N / 2 kg * 1 s = 5 m/s, and they stand 20 m apart so they
        // cannot touch.
        for (int i = 0; i < 50; i++) { ra.AddForce(new Vector3(0f, 0f, 10f)); steps(1); }
        Assert.Equal(5f, ra.velocity.Z, 3);
        Assert.Equal(5f, rb.velocity.Z, 3);
    }

    [Fact]
    public void AddTorqueSpinsByTheInverseInertia()
    {
        var b = ball(new Vector3(0f, 10f, 0f), radius: 0.5f, mass: 1f);
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // Drag is switched off because it would already reduce the spin within the single step
        // that is measured.
        rb.angularDrag = 0f;
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        steps(1);
        // solid sphere: I = 2/5 m r² = 0.1
        Assert.Equal(10f, rb.angularVelocity.Y, 2);
    }

    [Fact]
    public void AnExplosionPushesNearBodiesHarderAndSkipsThoseBeyondItsRadius()
    {
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var o = ball(new Vector3(2f + 3f * i, 10f, 0f), radius: 0.5f);
            var rb = o.GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            bodies.Add(rb);
        }
        // Distance counts from the nearest point of each ball, not from its centre. With a mass of
        // 1 kg the impulse equals the velocity change, so the first body gets 100 * (1 − 0.1875) =
        // 81.25 m/s. The upwards modifier is 0 here, which is why Y must stay near zero.
        foreach (var rb in bodies) rb.AddExplosionForce(100f, new Vector3(0f, 10f, 0f), 8f, 0f, ForceMode.Impulse);
        steps(1);
        // nearest points at 1.5, 4.5, 7.5 and 10.5 m: falloff 1 − d/8
        Assert.Equal(100f * (1f - 1.5f / 8f), bodies[0].velocity.X, 1);
        Assert.Equal(100f * (1f - 4.5f / 8f), bodies[1].velocity.X, 1);
        Assert.Equal(100f * (1f - 7.5f / 8f), bodies[2].velocity.X, 1);
        Assert.Equal(Vector3.Zero, bodies[3].velocity);
        Assert.True(Math.Abs(bodies[0].velocity.Y) < 1e-3f);

        bodies[3].velocity = Vector3.Zero;
        // The radius of 0 means no limit and not no reach, since the body 1 m away is still
        // pushed. The centre is level with the body, so lift can come only from the modifier.
        bodies[3].AddExplosionForce(10f, bodies[3].position - new Vector3(1f, 0f, 0f), 0f, 1f, ForceMode.VelocityChange);
        steps(1);
        Assert.True(bodies[3].velocity.Y > 0.5f, "the upwards modifier lifts: " + bodies[3].velocity);
    }

    [Fact]
    public void AScaledBallColliderGrowsWithItsTransformAndKeepsItsMass()
    {
        flatGround();
        var b = ball(new Vector3(0.3f, 1f, 0.2f), radius: 0.5f);
        steps(60);
        Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
        // Growing from radius 0.5 to 2 sinks the resting ball about 1.5 m into the ground, and the
        // following 2.4 s give the solver time to push it out.
        b.transform.localScale = new Vector3(4f); // radius 2
        steps(120);
        Assert.InRange(b.transform.position.Y, 1.95f, 2.05f);
        Assert.Equal(2f, b.GetComponent<SphereCollider>()!.worldRadius, 4);
        Assert.Equal(1f, b.GetComponent<Rigidbody>()!.mass);
        // The mask leaves out the ground, so the hit must be on the ball. Its height, one scaled
        // radius above the centre, shows that queries see the new size too.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 10f, 0.2f) + new Vector3(0f, 0f, 0f), -Vector3.UnitY, out var hit, 20f, LayerMask.GetMask("Ball")));
        Assert.InRange(hit.point.Y, b.transform.position.Y + 1.95f, b.transform.position.Y + 2.05f);
    }

    [Fact]
    public void ATransformMovedByGameCodeTeleportsTheBodyAndKeepsItsVelocity()
    {
        var b = ball(new Vector3(0f, 10f, 0f));
        var rb = b.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, 2f);
        steps(10);
        b.transform.position = new Vector3(50f, 20f, 0f);
        // Z was set back to 0 by the move, so one step at 2 m/s brings it to 0.04. A body that
        // ignored the new transform would go on from about 0.4.
        steps(1);
        Assert.Equal(50f, b.transform.position.X, 4);
        Assert.Equal(20f, b.transform.position.Y, 4);
        Assert.Equal(2f * 0.02f, b.transform.position.Z, 4);
        Assert.Equal(2f, rb.velocity.Z, 4);
    }

    [Fact]
    public void ARigidBodyAddedLaterTakesOverTheStaticColliderAndRemovingItLeavesAStaticOne()
    {
        flatGround();
        var b = ball(new Vector3(0f, 5f, 0f), body: false);
        // A collider without a rigid body is static, so gravity leaves it alone; the exact
        // comparison confirms that not even a small drift occurs.
        steps(20);
        Assert.Equal(5f, b.transform.position.Y); // static: stays in the air
        var rb = b.AddComponent<Rigidbody>();
        steps(150);
        Assert.InRange(b.transform.position.Y, 1.7f, 1.8f);
        Assert.Same(rb, b.GetComponent<SphereCollider>()!.attachedRigidbody);

        SceneObject.Destroy(rb);
        // The destruction is given a frame to take effect before the collider is examined.
        frames(1);
        Assert.Null(b.GetComponent<SphereCollider>()!.attachedRigidbody);
        // Losing the body must not remove the collider from the simulation: the ray still finds
        // the top of the ball, 1.75 m above its centre.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, LayerMask.GetMask("Ball")));
        Assert.Equal(b.transform.position.Y + 1.75f, hit.point.Y, 2);
    }

    [Fact]
    public void ARigidBodyGathersItsChildrensCollidersIntoOneBody()
    {
        flatGround();
        SceneObject root = null!, child = null!;
        scene.buildScope(() =>
        {
            root = new SceneObject("Crate");
            root.transform.position = new Vector3(0f, 3f, 0f);
            // The child gets a collider but no rigid body of its own, so its collider has to find
            // the one on the parent. In code order the body also comes before both colliders.
            root.AddComponent<Rigidbody>();
            child = new SceneObject("Part");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(2f, 0f, 0f);
            child.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            root.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        });
        var rb = root.GetComponent<Rigidbody>()!;
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        steps(200);
        // both boxes rest on the ground: the body's origin sits half a box up, level
        Assert.InRange(root.transform.position.Y, 0.45f, 0.56f);
        Assert.InRange(child.transform.position.Y, 0.45f, 0.56f);
        Assert.Equal(2f, Vector3.Distance(root.transform.position, child.transform.position), 3);
    }

    [Fact]
    public void ASteadyStepAllocatesNothingPerStep()
    {
        ground(gridMesh(300, 10, 1f, -5f, -5f, (_, _) => 0f));
        // The trigger lies across the path at z = 11 to 13, so the ball enters and leaves it
        // during the warm-up and not while allocations are counted.
        box(new Vector3(0f, 1f, 12f), new Vector3(2f, 2f, 2f), trigger: true, tag: "Rock");
        var b = ball(new Vector3(0.3f, 2f, 0.2f));
        b.AddComponent<ConstantForce>().force = new Vector3(0f, 0f, 2f);
        // Gives the contact callbacks a receiver, so that delivering them is part of what is
        // measured.
        b.AddComponent<Quiet>();
        var rb = b.GetComponent<Rigidbody>()!;
        // Called directly and never turned into a delegate, this local function needs no closure
        // object, so it adds nothing to the count itself. The downward force keeps the ball
        // pressed on the ground, so contacts go on being handled.
        void step()
        {
            rb.AddForce(new Vector3(0f, -30f, 10f));
            Physics.Raycast(b.transform.position, -Vector3.UnitY, out _, 5f);
            scene.physics.step(Time.FIXED_STEP);
        }
        for (int i = 0; i < 100; i++) step(); // past the trigger, buffers grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the measurement: if the ball had fallen through the ground or stood still, a low
        // allocation count would say nothing about rolling contact.
        Assert.True(b.transform.position.Z > 60f && b.transform.position.Y > 1f, "rolled along the ground");
        // Jitter grows its contact pools now and then (measured: up to ~450 bytes in such a run); one
        // object per step of ours would already be several kilobytes
        Assert.True(allocated < 1024, allocated + " bytes allocated in 200 steps");
    }

    /// <summary>Takes the contact callbacks without doing anything with them.</summary>
    sealed class Quiet : Component
    {
        public int n;
        public override void OnCollisionStay(Collision c) => n++;
        public override void OnTriggerEnter(Collider other) => n++;
    }
}
