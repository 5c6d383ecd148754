/*
 * Checks ray, sphere-cast and overlap queries against a small known scene, without running the
 * simulation for most of them. layout puts a ground at y 0, a solid ball and a trigger box in
 * separate places, so the x and z of a query decide what it can meet. Expected heights and
 * distances follow from those sizes. The later tests change, destroy or unload colliders and query
 * again, to show that the world follows the scene objects.
 */
namespace PowderRun.Tests.Platform.Physics;

// this namespace hides the physics class of the same name: name it
using Physics = PowderRun.Platform.Physics.Physics;

public sealed class PhysicsQueryTests : PhysicsTests
{
    static readonly int TERRAIN = LayerMask.GetMask("Terrain");

    /// <summary>A unit grid at y 0 (terrain layer), a ball above it at (5, 3, 5) and a trigger box over (−5, ·, −5).</summary>
    void layout()
    {
        // The ground reaches from −10 to 10 on x and z. Ball and trigger both span y 2.5 to 3.5,
        // and the ball has no rigid body, so it is a fixed obstacle.
        flatGround(20f);
        ball(new Vector3(5f, 3f, 5f), radius: 0.5f, body: false);
        box(new Vector3(-5f, 3f, -5f), new Vector3(2f, 1f, 2f), trigger: true, tag: "Rock");
    }

    [Theory]
    // shared vertex, axis-aligned shared edge, diagonal edge, interior, next to a vertex
    [InlineData(0f, 0f, true, 0f)]
    [InlineData(0.5f, 0f, true, 0f)]
    [InlineData(0f, 3.5f, true, 0f)]
    [InlineData(0.5f, 0.5f, true, 0f)]
    [InlineData(0.3f, 0.6f, true, 0f)]
    [InlineData(0.0001f, 3.0001f, true, 0f)]
    // the ball above the ground is hit first on all layers, skipped with the terrain mask
    [InlineData(5f, 5f, true, 3.5f)]
    // the trigger above the ground is never hit
    [InlineData(-5f, -5f, true, 0f)]
    public void ADownwardRayHitsTheNearestSolidCollider(float x, float z, bool allLayers, float expectedY)
    {
        layout();
        // The direction has length 2 on purpose: the distance must still come out in world units,
        // for example 10 − 3.5 = 6.5 for the ball, and not halved.
        Assert.True(Physics.Raycast(new Vector3(x, 10f, z), new Vector3(0f, -2f, 0f), out var hit, 20f, allLayers ? LayerMask.ALL : TERRAIN));
        Assert.Equal(expectedY, hit.point.Y, 3);
        Assert.Equal(10f - expectedY, hit.distance, 3);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.False(hit.collider.isTrigger);
    }

    [Fact]
    public void TheLayerMaskAndTheLengthLimitTheRay()
    {
        layout();
        Assert.True(Physics.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out var hit, 20f, TERRAIN));
        Assert.Equal("Snow", hit.sceneObject.tag);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out hit, 20f, LayerMask.GetMask("Ball")));
        Assert.Equal("Ball", hit.sceneObject.name);
        // Nothing in the layout is on the Prop layer, so the same ray finds nothing.
        Assert.False(Physics.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out _, 20f, LayerMask.GetMask("Prop")));
        // At (1.3, 1.3) only the ground lies below, exactly 10 away, so 9.9 falls short and 10.1
        // reaches it.
        Assert.False(Physics.Raycast(new Vector3(1.3f, 10f, 1.3f), -Vector3.UnitY, out _, 9.9f));
        Assert.True(Physics.Raycast(new Vector3(1.3f, 10f, 1.3f), -Vector3.UnitY, out _, 10.1f));
    }

    [Fact]
    public void RaysFromBelowTheGroundOrInsideABallPassThoseColliders()
    {
        layout();
        Assert.False(Physics.Raycast(new Vector3(1.3f, -2f, 1.3f), Vector3.UnitY, out _, 1.5f, TERRAIN));
        // the ground probe of a ball starts at its centre
        Assert.True(Physics.Raycast(new Vector3(5f, 3f, 5f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Snow", hit.sceneObject.tag);
    }

    [Fact]
    public void DestroyingOrDisablingAColliderRemovesItFromTheWorld()
    {
        // The box is the only collider here, with its top at y 3, so a miss means that it has left
        // the world.
        var o = box(new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 2f));
        var origin = new Vector3(0.1f, 10f, 0.1f);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(3f, hit.point.Y, 3);
        var c = o.GetComponent<BoxCollider>()!;
        // No step or frame runs between the switch and the ray: enabling and disabling must count
        // at once, while Destroy below is given a frame.
        c.enabled = false;
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, out _, 20f));
        c.enabled = true;
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out _, 20f));
        SceneObject.Destroy(o);
        frames(1);
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, out _, 20f));
        Assert.Equal(0, scene.physics.bodyCount);
    }

    /// <summary>
    /// The top of the box is its centre plus half of size times scale: 2 + 1 = 3, then 2 + 3 = 5
    /// with scale 3, then 2 + 6 = 8 with size 4. Each query follows the change directly, with no
    /// physics step between.
    /// </summary>
    [Fact]
    public void MovingScalingOrResizingAStaticColliderMovesItForQueries()
    {
        var o = box(new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 2f));
        o.transform.position = new Vector3(10f, 2f, 0f);
        Assert.False(Physics.Raycast(new Vector3(0.1f, 10f, 0.1f), -Vector3.UnitY, out _, 20f));
        Assert.True(Physics.Raycast(new Vector3(10.1f, 10f, 0.1f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(3f, hit.point.Y, 3);
        o.transform.localScale = new Vector3(1f, 3f, 1f);
        Assert.True(Physics.Raycast(new Vector3(10.1f, 10f, 0.1f), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(5f, hit.point.Y, 3);
        o.GetComponent<BoxCollider>()!.size = new Vector3(2f, 4f, 2f);
        Assert.True(Physics.Raycast(new Vector3(10.1f, 10f, 0.1f), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(8f, hit.point.Y, 3);
    }

    [Fact]
    public void OverlapSphereListsEachColliderOnceByMaskAndSkipsTriggersUnlessAsked()
    {
        layout();
        var found = new List<Collider>();
        // A radius of 2 covers many of the unit cells but stays clear of the ball.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 0f, 0f), 2f, found));
        Assert.IsType<MeshCollider>(found[0]); // many triangles, one collider
        found.Clear();
        // The sphere spans y −0.2 to 2.6, so it just reaches both the ground at 0 and the ball's
        // underside at 2.5; the terrain mask then leaves one.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(5f, 1.2f, 5f), 1.4f, found));
        found.Clear();
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(5f, 1.2f, 5f), 1.4f, found, TERRAIN));
        found.Clear();
        // This sphere lies at the trigger's centre and ends well above the ground, so the trigger
        // is the only candidate.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(-5f, 3f, -5f), 0.5f, found));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(-5f, 3f, -5f), 0.5f, found, includeTriggers: true));
    }

    [Fact]
    public void ASphereCastStopsWhereTheSphereTouches()
    {
        layout();
        Assert.True(Physics.SphereCast(new Vector3(1.3f, 10f, 1.3f), 1f, -Vector3.UnitY, out var hit, 20f, TERRAIN));
        // The distance is the travel of the sphere's centre, which stops one radius above the
        // ground: 10 − 1 = 9. The hit point is on the surface, and a cast of 8.5 ends before
        // contact.
        Assert.Equal(9f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.False(Physics.SphereCast(new Vector3(1.3f, 10f, 1.3f), 1f, -Vector3.UnitY, out _, 8.5f, TERRAIN));
    }

    [Fact]
    public void EachSceneHasItsOwnWorldAndUnloadingEmptiesIt()
    {
        layout();
        var first = scene;
        // Ground, ball and trigger each count as a body.
        Assert.True(first.physics.bodyCount >= 3);
        scene = SceneManager.loadEmpty("Other");
        Assert.Equal(0, first.physics.bodyCount);
        // Static queries go to the current scene's world, so the old ground must not answer here;
        // the new one does once it is built.
        Assert.False(Physics.Raycast(new Vector3(1.3f, 10f, 1.3f), -Vector3.UnitY, out _, 20f));
        flatGround();
        Assert.True(Physics.Raycast(new Vector3(1.3f, 10f, 1.3f), -Vector3.UnitY, out _, 20f));
    }
}
