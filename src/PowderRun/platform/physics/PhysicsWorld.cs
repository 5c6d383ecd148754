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
public sealed class PhysicsWorld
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

    // ------------------------------------------------------------------ stepping

    /// <summary>Applies transform changes made by game code: moved statics, teleported bodies, rescaled colliders.</summary>
    internal void syncTransforms()
    {
        if (_world == null || disposed) return;
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var t = pb.owner.transform;
            var m = t.localToWorldMatrix;
            if (m == pb.syncedMatrix) continue;
            pb.syncedMatrix = m;
            var c = pb.colliders[0];
            if (t.lossyScale != c.builtScale) refresh(c, force: true);
            pb.body.Position = t.position.ToJ();
            pb.body.Orientation = t.rotation.ToJ();
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var pb = movers[i];
            var t = pb.owner.transform;
            if (t.position != pb.syncedPosition || t.rotation != pb.syncedRotation) teleport(pb);
            for (int k = 0; k < pb.colliders.Count; k++)
            {
                var c = pb.colliders[k];
                if (c.sceneObject == pb.owner) { if (c.transform.lossyScale != c.builtScale) refresh(c, force: false); }
                else refresh(c, force: false);
            }
        }
    }

    internal void step(float dt)
    {
        if (_world == null || disposed) return;
        var w = _world;
        syncTransforms();
        for (int i = 0; i < constantForces.Count; i++) constantForces[i].apply();
        var g = Physics.gravity * (dt / w.SubstepCount);
        for (int i = 0; i < movers.Count; i++) applyPending(movers[i], dt, g);

        triggersNow.Clear();
        w.Step(dt, false);
        kinematicTriggers();

        for (int i = 0; i < movers.Count; i++) writeBack(movers[i]);
        collectContacts();
        diffTriggers();
        dispatch();
    }

    /// <summary>
    /// Forces of the step, gravity included. Jitter would apply gravity (and forces) one step late
    /// and drop it whenever the motion type changes, so we queue this step's gravity ourselves.
    /// </summary>
    void applyPending(PhysicsBody pb, float dt, Vector3 gravityStep)
    {
        var rb = pb.rigidbody!;
        var b = pb.body;
        if (rb.isKinematic)
        {
            rb.clearPending();
            if (!pb.hasMoveTarget) return;
            // a scripted move: the body travels there within the step, so what it meets is pushed
            var p = b.Position.ToV();
            b.Velocity = ((pb.movePosition - p) / dt).ToJ();
            var q = b.Orientation.ToQ();
            var dq = Quaternion.Normalize(pb.moveRotation * Quaternion.Inverse(q));
            if (dq.W < 0f) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            b.AngularVelocity = s > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).ToJ() : JVector.Zero;
            return;
        }
        // Jitter integrates this per substep, for awake bodies only, and overwrites it after the step
        b.Data.DeltaVelocity = rb.useGravity ? gravityStep.ToJ() : JVector.Zero;
        if (!rb.hasPending) return;
        var dv = rb.pendingVelocityChange + rb.pendingImpulse / rb.mass;
        if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToV() + dv).ToJ();
        var dw = rb.pendingAngularVelocityChange;
        if (rb.pendingAngularImpulse != Vector3.Zero)
        {
            var inv = b.Data.InverseInertiaWorld;
            dw += JVector.Transform(rb.pendingAngularImpulse.ToJ(), inv).ToV();
        }
        if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
        rb.clearPending();
    }

    void writeBack(PhysicsBody pb)
    {
        var b = pb.body;
        var rb = pb.rigidbody!;
        if (pb.hasMoveTarget)
        {
            pb.hasMoveTarget = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Position = pb.movePosition.ToJ();
            b.Orientation = pb.moveRotation.ToJ();
        }
        else if (!b.IsActive) return;
        if (!rb.isKinematic)
        {
            var w = b.AngularVelocity;
            float max = rb.maxAngularVelocity;
            float len2 = w.LengthSquared();
            if (len2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(len2));
        }
        var t = pb.owner.transform;
        t.position = b.Position.ToV();
        t.rotation = b.Orientation.ToQ();
        pb.syncedPosition = t.position;
        pb.syncedRotation = t.rotation;
    }

    /// <summary>
    /// Jitter never tests a pair without a dynamic body, but a kinematic ball still has to notice the
    /// triggers it passes through (and static triggers it meets), so those overlaps are tested here.
    /// </summary>
    void kinematicTriggers()
    {
        var tree = _world!.DynamicTree;
        for (int i = 0; i < movers.Count; i++)
        {
            var pb = movers[i];
            if (pb.body.MotionType != MotionType.Kinematic) continue;
            ref var da = ref pb.body.Data;
            for (int k = 0; k < pb.colliders.Count; k++)
            {
                var ca = pb.colliders[k];
                var shapes = ca.shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var sa = shapes[s];
                    proxyBuffer.Clear();
                    tree.Query(proxyBuffer, sa.WorldBoundingBox);
                    for (int p = 0; p < proxyBuffer.Count; p++)
                    {
                        if (proxyBuffer[p] is not RigidBodyShape sb || sb.RigidBody == pb.body || sb.RigidBody == null) continue;
                        if (sb.RigidBody.MotionType == MotionType.Dynamic) continue; // Jitter tests these itself
                        var cb = JitterConvert.colliderOf(sb);
                        if (cb == null || !(ca.isTrigger || cb.isTrigger)) continue;
                        ref var db = ref sb.RigidBody.Data;
                        if (NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position))
                            triggersNow.Add(ColliderPair.of(ca, cb));
                    }
                }
            }
        }
        proxyBuffer.Clear();
    }

    /// <summary>Friction and bounciness of a new contact: the averages of the two colliders' values.</summary>
    void mixMaterials(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        var c1 = (a.Body1.Tag as PhysicsBody)?.colliderFor(cd.Key.Key1);
        var c2 = (a.Body2.Tag as PhysicsBody)?.colliderFor(cd.Key.Key2);
        if (c1 == null || c2 == null) return;
        cd.Friction = MathF.Max(0f, 0.5f * (c1.frictionValue + c2.frictionValue));
        cd.Restitution = Math.Clamp(0.5f * (c1.bouncinessValue + c2.bouncinessValue), 0f, 1f);
    }

    void collectContacts()
    {
        (contactsPrev, contactsNow) = (contactsNow, contactsPrev);
        contactsNow.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            foreach (var a in movers[i].body.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                uint mask = cd.UsageMask & ContactData.MaskContactAll;
                if (mask == 0) continue;
                var b1 = a.Body1; var b2 = a.Body2;
                var pb1 = b1.Tag as PhysicsBody; var pb2 = b2.Tag as PhysicsBody;
                var c1 = pb1?.colliderFor(cd.Key.Key1);
                var c2 = pb2?.colliderFor(cd.Key.Key2);
                if (c1 == null || c2 == null) continue;
                var pair = ColliderPair.of(c1, c2);
                // one report per collider pair: of all its contact points (a ball on a row mesh touches
                // several triangles) the one that pushes hardest stands for the contact
                int best = -1; float bestImpulse = float.NegativeInfinity;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    float imp = contact(ref cd, k).Impulse;
                    if (imp > bestImpulse) { bestImpulse = imp; best = k; }
                }
                ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(contactsNow, pair, out bool exists);
                int points = System.Numerics.BitOperations.PopCount(mask);
                if (exists)
                {
                    slot.count += points;
                    if (bestImpulse <= slot.impulse) continue;
                    points = slot.count;
                }
                ref var ct = ref contact(ref cd, best);
                var point = (b1.Position + ct.RelativePosition1).ToV();
                // Jitter's normal pushes body 2 away from body 1: it points from 1 towards 2
                var n = ct.Normal.ToV();
                var rel = (b1.Velocity - b2.Velocity).ToV();
                bool firstIsA = ReferenceEquals(pair.a, c1);
                slot = new ContactInfo
                {
                    point = point,
                    normal = firstIsA ? -n : n,
                    relativeVelocity = firstIsA ? rel : -rel,
                    count = points,
                    impulse = bestImpulse,
                    bodyOwnerA = (firstIsA ? pb1 : pb2)!.rigidbody?.sceneObject,
                    bodyOwnerB = (firstIsA ? pb2 : pb1)!.rigidbody?.sceneObject,
                };
            }
        }

        foreach (var kv in contactsNow)
        {
            var e = new PhysicsEvent { pair = kv.Key, info = kv.Value };
            e.kind = contactsPrev.ContainsKey(kv.Key) ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter;
            events.Add(e);
        }
        foreach (var kv in contactsPrev)
        {
            if (contactsNow.ContainsKey(kv.Key)) continue;
            var info = kv.Value;
            info.count = 0;
            events.Add(new PhysicsEvent { kind = PhysicsEventKind.CollisionExit, pair = kv.Key, info = info });
        }
    }

    static ref ContactData.Contact contact(ref ContactData cd, int k)
    {
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        if (k == 3) return ref cd.Contact3;
        return ref cd.Contact0;
    }

    void diffTriggers()
    {
        foreach (var pair in triggersPrev)
        {
            if (triggersNow.Contains(pair)) continue;
            // Jitter skips pairs whose bodies both sleep: an overlap it could not test goes on
            if (stillInWorld(pair.a) && stillInWorld(pair.b) && (pair.a.isTrigger || pair.b.isTrigger)
                && !pair.a.body!.body.IsActive && !pair.b.body!.body.IsActive)
            {
                triggersNow.Add(pair);
                continue;
            }
            events.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerExit, pair = pair });
        }
        foreach (var pair in triggersNow)
            if (!triggersPrev.Contains(pair)) events.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerEnter, pair = pair });
        triggersPrev.Clear();
        foreach (var pair in triggersNow) triggersPrev.Add(pair);
    }

    static bool stillInWorld(Collider c) => c.live && c.body != null;

    void dispatch()
    {
        // callbacks may destroy, disable or move anything; the state they would change is already settled
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.pair.a; var b = e.pair.b;
            switch (e.kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    bool enter = e.kind == PhysicsEventKind.TriggerEnter;
                    deliverTrigger(a, a.attachedRigidbody?.sceneObject, b, enter);
                    deliverTrigger(b, b.attachedRigidbody?.sceneObject, a, enter);
                    break;
                default:
                    fill(collisionA, a, b, e.info.point, e.info.normal, e.info.relativeVelocity, e.info.count);
                    deliverCollision(a, e.info.bodyOwnerA, collisionA, e.kind);
                    fill(collisionB, b, a, e.info.point, -e.info.normal, -e.info.relativeVelocity, e.info.count);
                    deliverCollision(b, e.info.bodyOwnerB, collisionB, e.kind);
                    break;
            }
        }
        events.Clear();
    }

    static void fill(Collision c, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 rel, int count)
    {
        c.thisCollider = self;
        c.collider = other;
        c.rigidbody = other.attachedRigidbody;
        c.point = point;
        c.normal = normal;
        c.relativeVelocity = rel;
        c.contactCount = count;
    }

    void deliverTrigger(Collider self, SceneObject? bodyOwner, Collider other, bool enter)
    {
        if (self.isDestroyed) return;
        deliverTriggerTo(self.sceneObject, other, enter);
        if (bodyOwner != null && bodyOwner != self.sceneObject) deliverTriggerTo(bodyOwner, other, enter);
    }

    void deliverTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        if (!gather(obj)) return;
        for (int i = 0; i < componentBuffer.Count; i++)
        {
            var comp = componentBuffer[i];
            if (!comp.isActiveAndEnabled) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other); else comp.OnTriggerExit(other);
            }
            catch (Exception ex) { report(comp, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
        }
        componentBuffer.Clear();
    }

    void deliverCollision(Collider self, SceneObject? bodyOwner, Collision collision, PhysicsEventKind kind)
    {
        if (self.isDestroyed) return;
        deliverCollisionTo(self.sceneObject, collision, kind);
        if (bodyOwner != null && bodyOwner != self.sceneObject) deliverCollisionTo(bodyOwner, collision, kind);
    }

    void deliverCollisionTo(SceneObject obj, Collision collision, PhysicsEventKind kind)
    {
        if (!gather(obj)) return;
        for (int i = 0; i < componentBuffer.Count; i++)
        {
            var comp = componentBuffer[i];
            if (!comp.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: comp.OnCollisionEnter(collision); break;
                    case PhysicsEventKind.CollisionStay: comp.OnCollisionStay(collision); break;
                    default: comp.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { report(comp, kind.ToString().Replace("Collision", "OnCollision"), ex); }
        }
        componentBuffer.Clear();
    }

    bool gather(SceneObject obj)
    {
        componentBuffer.Clear();
        if (obj.destroyed || !obj.activeInHierarchy) return false;
        obj.GetComponents(componentBuffer);
        return componentBuffer.Count > 0;
    }

    static void report(Component c, string where, Exception e)
    {
        Log.Line(where + " error in " + c.GetType().Name + " on '" + (c.isDestroyed ? "?" : c.name) + "': " + e);
        if (Engine.rethrowErrors) throw new ComponentException(where + " failed in " + c.GetType().Name, e);
    }

    // ------------------------------------------------------------------ queries

    bool acceptProxy(IDynamicTreeProxy proxy)
    {
        var c = JitterConvert.colliderOf(proxy);
        return c != null && !c.isTrigger && (queryMask & (1 << (c.sceneObject.layer & 31))) != 0;
    }

    internal bool raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        syncTransforms();
        queryMask = layerMask;
        var tree = _world.DynamicTree;
        if (!castOnce(tree, origin, dir, maxDistance, out var proxy, out var n, out float lambda))
        {
            // A ray exactly through a vertex or edge shared by triangles can slip between them; a nudge
            // of a few float steps sideways settles on one of the triangles.
            perpendiculars(dir, out var u, out var v);
            float eps = 1e-4f + 1e-6f * MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z)));
            if (!castOnce(tree, origin + u * eps, dir, maxDistance, out proxy, out n, out lambda)
                && !castOnce(tree, origin + (v - 0.5f * u) * eps, dir, maxDistance, out proxy, out n, out lambda))
                return false;
        }
        var c = JitterConvert.colliderOf(proxy)!;
        hit = new RaycastHit { point = origin + dir * lambda, normal = n.ToV(), distance = lambda, collider = c };
        return true;
    }

    bool castOnce(DynamicTree tree, Vector3 origin, Vector3 dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector n, out float lambda)
    {
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out n, out lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        return ok && proxy != null && lambda <= maxDistance;
    }

    static void perpendiculars(Vector3 d, out Vector3 u, out Vector3 v)
    {
        var a = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(d, a));
        v = Vector3.Cross(d, u);
    }

    internal bool sphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || disposed || !(radius > 0f) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        syncTransforms();
        queryMask = layerMask;
        var tree = _world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, origin.ToJ(), dir.ToJ(), sweepPre, sweepPost, out var proxy, out _, out var pointB, out var n, out float lambda)
            : tree.SweepCastSphere(radius, origin.ToJ(), dir.ToJ(), maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out n, out lambda);
        if (!ok || proxy == null || lambda > maxDistance) return false;
        // Jitter reports the points at the sweep's start; the contact lies where the sphere ends up
        var normal = -n.ToV();
        var centre = origin + dir * lambda;
        hit = new RaycastHit { point = centre - normal * radius, normal = normal, distance = lambda, collider = JitterConvert.colliderOf(proxy)! };
        _ = pointB;
        return true;
    }

    internal int overlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        if (_world == null || disposed || !(radius > 0f)) return 0;
        syncTransforms();
        var tree = _world.DynamicTree;
        var r = new JVector(radius);
        proxyBuffer.Clear();
        tree.Query(proxyBuffer, new JBoundingBox(center.ToJ() - r, center.ToJ() + r));
        var sphere = SupportPrimitives.CreateSphere(radius);
        int added = 0;
        overlapSeen.Clear();
        for (int i = 0; i < proxyBuffer.Count; i++)
        {
            if (proxyBuffer[i] is not RigidBodyShape s || s.RigidBody == null) continue;
            var c = JitterConvert.colliderOf(s);
            if (c == null || overlapSeen.Contains(c)) continue;
            if (c.isTrigger && !includeTriggers) continue;
            if ((layerMask & (1 << (c.sceneObject.layer & 31))) == 0) continue;
            ref var d = ref s.RigidBody.Data;
            if (!NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, d.Orientation, center.ToJ(), d.Position)) continue;
            overlapSeen.Add(c);
            results.Add(c);
            added++;
        }
        proxyBuffer.Clear();
        overlapSeen.Clear();
        return added;
    }

    // ------------------------------------------------------------------ a fresh start

    static readonly System.Reflection.FieldInfo? idCounter =
        typeof(Jitter2.World).GetField("_idCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);

    /// <summary>
    /// Builds the Jitter world again from the colliders and bodies there are now, in the order they came,
    /// with Jitter's ids counted from zero. Jitter's solver order follows its ids, its pair sets and the
    /// shape of its broad-phase tree, all of which carry the history of what was added and removed: after
    /// this, the same objects added the same way step the same whatever the scene did before (a world
    /// started again with its seed replays bit for bit). Velocities are kept.
    /// </summary>
    public void restart()
    {
        if (_world == null || disposed) return;
        var colliders = new List<Collider>();
        foreach (var pb in statics) colliders.AddRange(pb.colliders);
        var bodies = new List<(Rigidbody rb, JVector v, JVector w)>();
        foreach (var pb in movers)
        {
            if (pb.rigidbody != null) bodies.Add((pb.rigidbody, pb.body.Velocity, pb.body.AngularVelocity));
            foreach (var c in pb.colliders) { c.body = null; c.shapes.Clear(); }
            if (pb.rigidbody != null) pb.rigidbody.pb = null;
        }
        foreach (var pb in statics) foreach (var c in pb.colliders) { c.body = null; c.shapes.Clear(); }
        statics.Clear();
        movers.Clear();
        triggersNow.Clear();
        triggersPrev.Clear();
        contactsNow.Clear();
        contactsPrev.Clear();
        events.Clear();
        var old = _world;
        var settings = (old.SubstepCount, old.SolverIterations, old.PersistentContactManifold, old.EnableAuxiliaryContactPoints);
        old.Dispose();
        _world = null;
        // the only world that steps is this one; shapes of others never meet these ids
        idCounter?.SetValue(null, 0UL);
        var w = world;
        (w.SubstepCount, w.SolverIterations, w.PersistentContactManifold, w.EnableAuxiliaryContactPoints) = settings;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].live && colliders[i].body == null) attach(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var (rb, v, av) = bodies[i];
            if (!rb.live) continue;
            attach(rb);
            if (rb.pb != null) { rb.pb.body.Velocity = v; rb.pb.body.AngularVelocity = av; }
        }
    }

    // ------------------------------------------------------------------ teardown

    internal void dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var pb in statics) foreach (var c in pb.colliders) { c.body = null; c.shapes.Clear(); }
        foreach (var pb in movers)
        {
            foreach (var c in pb.colliders) { c.body = null; c.shapes.Clear(); }
            if (pb.rigidbody != null) pb.rigidbody.pb = null;
        }
        statics.Clear();
        movers.Clear();
        constantForces.Clear();
        triggersNow.Clear();
        triggersPrev.Clear();
        contactsNow.Clear();
        contactsPrev.Clear();
        events.Clear();
        _world?.Dispose();
        _world = null;
    }
}
