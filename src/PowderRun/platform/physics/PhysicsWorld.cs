using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>
/// The physics world of one scene, over a Jitter2 world created on first use. One step, on the main
/// thread: transforms moved or scaled by game code are applied to their bodies, pending and constant
/// forces are applied, Jitter steps (single-threaded, deterministic), bodies write their poses back to
/// their transforms, and contact and trigger reports go to the components of both objects (and of
/// the objects owning their rigid bodies). Nothing allocates per step once the scene is steady.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Rolling tuning, measured with PhysicsRollingTests (the ball, r 1.75, rolling down faceted 0.3 rows at
    // up to 25 m/s; figure = largest speed away from the supporting contact's normal while touching):
    //   auxiliary contact points on (Jitter's default): 0.065–0.10 m/s whatever the other knobs, from the
    //   extra manifold points around the deepest one; off: 0.000 on flat, crest and valley rows.
    //   substeps 1 vs 2 vs 4, EdgeThreshold 0.01 vs 0.05, persistent manifold on/off: no difference once
    //   auxiliary points are off, so: 1 substep (cheapest), edge threshold 0.05, persistent manifold on,
    //   edge contacts keep their depth (a ball landing on a vertex otherwise stays 0.13 sunk), and
    //   contacts on open mesh edges (the seams between row meshes) are taken on the face's plane:
    //   without that the ball hopped 0.048 off the ground at each seam.
    public const bool DEFAULT_AUXILIARY_CONTACTS = false;
    public const int DEFAULT_SUBSTEPS = 1;
    public const int DEFAULT_SOLVER_ITERATIONS = 8;
    public const int DEFAULT_RELAXATION_ITERATIONS = 4;
    public const float DEFAULT_EDGE_THRESHOLD = 0.05f;

    public readonly Scene scene;

    Jitter2.World? _world;
    bool disposed;
    readonly HashSet<ColliderPair> triggersNow = new(), triggersPrev = new();
    readonly PhysicsTriggerFilter filter;
    readonly List<PhysicsBody> statics = new();
    readonly List<PhysicsBody> movers = new();
    readonly List<ConstantForce> constantForces = new();
    readonly List<Collider> colliderBuffer = new();
    readonly List<Component> componentBuffer = new();
    readonly List<IDynamicTreeProxy> proxyBuffer = new();
    readonly HashSet<Collider> overlapSeen = new();
    Dictionary<ColliderPair, ContactInfo> contactsNow = new(), contactsPrev = new();
    readonly List<PhysicsEvent> events = new();
    readonly Collision collisionA = new(), collisionB = new();
    readonly Action<Arbiter> onBeginCollide;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    int queryMask;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        filter = new PhysicsTriggerFilter(triggersNow);
        filter.edges.EdgeThreshold = DEFAULT_EDGE_THRESHOLD;
        onBeginCollide = mixMaterials;
        rayPre = acceptProxy;
        rayPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        sweepPre = acceptProxy;
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>Number of bodies (static colliders plus rigid bodies) in the world.</summary>
    public int bodyCount => statics.Count + movers.Count;

    /// <summary>Substeps per physics step (more is stiffer and slower).</summary>
    public int substeps { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    public (int solver, int relaxation) solverIterations { get => world.SolverIterations; set => world.SolverIterations = value; }

    /// <summary>How close to a triangle's edge (in world units) a contact is checked against the neighbouring triangle.</summary>
    public float edgeThreshold { get => filter.edges.EdgeThreshold; set => filter.edges.EdgeThreshold = value; }

    /// <summary>How far from the edge-plane a contact normal must lean to be kept at a convex edge (0–1).</summary>
    public float edgeProjectionThreshold { get => filter.edges.ProjectionThreshold; set => filter.edges.ProjectionThreshold = value; }

    /// <summary>Whether contacts on triangle edges keep their depth and sit under the other shape (see PhysicsTriggerFilter).</summary>
    public bool keepEdgeDepth { get => filter.keepEdgeDepth; set => filter.keepEdgeDepth = value; }

    /// <summary>Whether contact points are kept across steps (Jitter's persistent manifold).</summary>
    public bool persistentContacts { get => world.PersistentContactManifold; set => world.PersistentContactManifold = value; }

    /// <summary>Extra contact points from the shapes' features around the deepest one.</summary>
    public bool auxiliaryContacts { get => world.EnableAuxiliaryContactPoints; set => world.EnableAuxiliaryContactPoints = value; }

    internal Jitter2.World world
    {
        get
        {
            if (_world != null) return _world;
            if (disposed) throw new InvalidOperationException("the physics world of scene '" + scene.name + "' was disposed");
            var w = new Jitter2.World
            {
                NarrowPhaseFilter = filter,
                SubstepCount = DEFAULT_SUBSTEPS,
                SolverIterations = (DEFAULT_SOLVER_ITERATIONS, DEFAULT_RELAXATION_ITERATIONS),
                Gravity = JVector.Zero, // applied by us, see applyPending
                EnableAuxiliaryContactPoints = DEFAULT_AUXILIARY_CONTACTS,
                SolveMode = SolveMode.Deterministic,
            };
            _world = w;
            return w;
        }
    }

    bool usable => !disposed;

    // ------------------------------------------------------------------ membership

    internal static Rigidbody? rigidbodyFor(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.GetComponent<Rigidbody>();
            if (rb != null && rb.live) return rb;
        }
        return null;
    }

    internal void attach(Collider c)
    {
        if (!usable || c.body != null) return;
        var rb = rigidbodyFor(c);
        if (rb != null && rb.pb != null)
        {
            addToBody(rb.pb, c);
            updateMass(rb.pb);
            return;
        }
        var t = c.transform;
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        var pb = new PhysicsBody(b, null, c.sceneObject) { syncedMatrix = t.localToWorldMatrix };
        statics.Add(pb);
        addToBody(pb, c);
        pb.refreshMaterial();
    }

    internal void detach(Collider c)
    {
        var pb = c.body;
        if (pb == null) return;
        if (_world == null || disposed) { c.body = null; c.shapes.Clear(); return; }
        if (pb.isStatic)
        {
            statics.Remove(pb);
            _world.Remove(pb.body);
        }
        else
        {
            if (c.shapes.Count > 0) pb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            pb.colliders.Remove(c);
        }
        c.body = null;
        c.shapes.Clear();
        if (!pb.isStatic) updateMass(pb);
    }

    internal void attach(Rigidbody rb)
    {
        if (!usable || rb.pb != null) return;
        var t = rb.transform;
        var b = world.CreateRigidBody();
        rb.configure(b);
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        var pb = new PhysicsBody(b, rb, rb.sceneObject) { syncedPosition = t.position, syncedRotation = t.rotation };
        b.BeginCollide += onBeginCollide;
        rb.pb = pb;
        movers.Add(pb);

        colliderBuffer.Clear();
        rb.sceneObject.GetComponentsInChildren(false, colliderBuffer);
        for (int i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (!c.live || rigidbodyFor(c) != rb || c.body == pb) continue;
            detach(c);
            addToBody(pb, c);
        }
        colliderBuffer.Clear();
        updateMass(pb);
        rb.bodyCreated();
    }

    internal void detach(Rigidbody rb)
    {
        var pb = rb.pb;
        if (pb == null) return;
        rb.pb = null;
        movers.Remove(pb);
        if (_world == null || disposed) { foreach (var c in pb.colliders) { c.body = null; c.shapes.Clear(); } return; }
        pb.body.BeginCollide -= onBeginCollide;
        _world.Remove(pb.body);
        colliderBuffer.Clear();
        colliderBuffer.AddRange(pb.colliders);
        pb.colliders.Clear();
        for (int i = 0; i < colliderBuffer.Count; i++) { colliderBuffer[i].body = null; colliderBuffer[i].shapes.Clear(); }
        // the colliders stay in the world: as statics, or in the body of a rigid body further up
        for (int i = 0; i < colliderBuffer.Count; i++) if (colliderBuffer[i].live) attach(colliderBuffer[i]);
        colliderBuffer.Clear();
    }

    /// <summary>The collider's pose relative to its body's object and its world scale.</summary>
    static void relativePose(PhysicsBody pb, Collider c, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var ct = c.transform;
        scale = ct.lossyScale;
        if (c.sceneObject == pb.owner) { offset = Vector3.Zero; rotation = Quaternion.Identity; return; }
        var ot = pb.owner.transform;
        var inv = Quaternion.Inverse(ot.rotation);
        offset = Vector3.Transform(ct.position - ot.position, inv);
        rotation = Quaternion.Normalize(inv * ct.rotation);
    }

    void addToBody(PhysicsBody pb, Collider c)
    {
        relativePose(pb, c, out var offset, out var rotation, out var scale);
        c.shapes.Clear();
        c.buildShapes(c.shapes, offset, rotation, scale);
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rotation;
        c.body = pb;
        pb.colliders.Add(c);
        if (c.shapes.Count > 0) pb.body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Applies a change of the collider's properties, scale or pose within its body.</summary>
    internal void refresh(Collider c, bool force)
    {
        var pb = c.body;
        if (pb == null || disposed) return;
        relativePose(pb, c, out var offset, out var rotation, out var scale);
        if (!force && scale == c.builtScale && offset == c.builtOffset && rotation == c.builtRotation) return;
        // statics are rebuilt so that the broad phase sees the new bounds at once; a moving body's shapes adapt in place
        if (pb.isStatic || !c.reshape(offset, rotation, scale))
        {
            if (c.shapes.Count > 0)
            {
                if (pb.isStatic) pb.body.ClearShapes(MassInertiaUpdateMode.Preserve);
                else pb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            }
            pb.colliders.Remove(c);
            addToBody(pb, c);
        }
        else
        {
            c.builtScale = scale;
            c.builtOffset = offset;
            c.builtRotation = rotation;
        }
        if (!pb.isStatic) updateMass(pb);
    }

    /// <summary>Mass from the Rigidbody, inertia from the shapes that have volume (a unit-density sphere when none has).</summary>
    internal void updateMass(PhysicsBody pb)
    {
        var rb = pb.rigidbody;
        if (rb == null || disposed) return;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < pb.colliders.Count; i++)
        {
            var shapes = pb.colliders[i].shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (shapes[k] is TriangleShape) continue;
                shapes[k].CalculateMassInertia(out var shapeInertia, out _, out float m);
                inertia += shapeInertia;
                shapeMass += m;
            }
        }
        float mass = rb.mass;
        if (!(shapeMass > 1e-9f)) inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        else inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        pb.body.SetMassInertia(inertia, mass);
    }

    internal void addConstantForce(ConstantForce f) { if (!constantForces.Contains(f)) constantForces.Add(f); }
    internal void removeConstantForce(ConstantForce f) => constantForces.Remove(f);

    /// <summary>Moves the body to its object's transform now (a teleport keeps the velocity).</summary>
    internal void teleport(PhysicsBody pb)
    {
        var t = pb.owner.transform;
        var p = t.position; var q = t.rotation;
        pb.body.Position = p.ToJ();
        pb.body.Orientation = q.ToJ();
        pb.syncedPosition = p;
        pb.syncedRotation = q;
        pb.hasMoveTarget = false;
    }
}
