/*
 * Runs one physics step for the scene and tells components what touched. step first pulls in
 * transform changes from game code, then queues forces, gravity and kinematic moves, steps Jitter,
 * and copies the resulting poses back to the transforms. Contacts and trigger overlaps are
 * gathered into sets for this step and compared with those of the previous step, which turns them
 * into enter, stay and exit events. The events wait in a list until dispatch, so components are
 * called only once poses and sets are final. The order of calls in step matters, since each stage
 * reads what the one before it left behind.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>A physics step: game-side changes synced in, Jitter stepped, poses written back, and the contacts and triggers of the step delivered as events.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Applies transform changes made by game code: moved statics, teleported bodies, rescaled colliders.</summary>
    internal void syncTransforms()
    {
        if (_world == null || disposed) return;
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            var t = pb.owner.transform;
            var m = t.localToWorldMatrix;
            // Statics compare the whole matrix, so a changed parent or scale counts too; an
            // unmoved static costs just this comparison.
            if (m == pb.syncedMatrix) continue;
            pb.syncedMatrix = m;
            var c = pb.colliders[0];
            // Shapes have the scale built into them, so a new scale needs a refresh, while a plain
            // move or turn only needs the new pose below.
            if (t.lossyScale != c.builtScale) refresh(c, force: true);
            pb.body.Position = t.position.ToJ();
            pb.body.Orientation = t.rotation.ToJ();
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var pb = movers[i];
            var t = pb.owner.transform;
            // An exact comparison is enough because writeBack stores the values as the transform
            // returns them.
            if (t.position != pb.syncedPosition || t.rotation != pb.syncedRotation) teleport(pb);
            for (int k = 0; k < pb.colliders.Count; k++)
            {
                var c = pb.colliders[k];
                // A collider on the body's own object can change relative to the body only by
                // scale. One on a child object can also be shifted or turned against the body, so
                // it goes to refresh on each sync.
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
        // This is the velocity gravity adds in one substep, not in the whole step: with dt 0.02
        // and 4 substeps it is 9.81 × 0.005 ≈ 0.049 downwards.
        var g = Physics.gravity * (dt / w.SubstepCount);
        for (int i = 0; i < movers.Count; i++) applyPending(movers[i], dt, g);

        // diffTriggers takes this set as the overlaps of the current step, so it has to be empty
        // before any are recorded.
        triggersNow.Clear();
        w.Step(dt, false);
        kinematicTriggers();

        // Poses go back before dispatch, so callbacks read transforms that already show the result
        // of the step.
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
            // Forces queued on a kinematic body are dropped; otherwise they would pile up and all
            // act at once when it turned dynamic.
            rb.clearPending();
            if (!pb.hasMoveTarget) return;
            // a scripted move: the body travels there within the step, so what it meets is pushed
            var p = b.Position.ToV();
            // The speed that covers the remaining way in exactly one step: 0.5 units with dt 0.02
            // gives 25 units per second.
            b.Velocity = ((pb.movePosition - p) / dt).ToJ();
            var q = b.Orientation.ToQ();
            var dq = Quaternion.Normalize(pb.moveRotation * Quaternion.Inverse(q));
            // q and −q are the same turn, but a negative W describes the long way round: W = −0.5
            // would give 240°, while its negation gives 120°.
            if (dq.W < 0f) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            // s is the sine of half the angle and also the length of (X, Y, Z), so dividing by it
            // yields the unit axis. Near zero there is no usable axis, and the spin is set to
            // zero.
            b.AngularVelocity = s > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).ToJ() : JVector.Zero;
            return;
        }
        // Jitter integrates this per substep, for awake bodies only, and overwrites it after the step
        b.Data.DeltaVelocity = rb.useGravity ? gravityStep.ToJ() : JVector.Zero;
        if (!rb.hasPending) return;
        // Velocity changes ignore mass and impulses are divided by it: an impulse of 6 on a mass
        // of 2 adds 3 to the velocity.
        var dv = rb.pendingVelocityChange + rb.pendingImpulse / rb.mass;
        if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToV() + dv).ToJ();
        var dw = rb.pendingAngularVelocityChange;
        if (rb.pendingAngularImpulse != Vector3.Zero)
        {
            // How easily the body turns depends on the axis and its present orientation, hence the
            // world-space inverse inertia instead of a single number.
            var inv = b.Data.InverseInertiaWorld;
            dw += JVector.Transform(rb.pendingAngularImpulse.ToJ(), inv).ToV();
        }
        if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
        // Cleared once applied, so that each push acts in one step only.
        rb.clearPending();
    }

    void writeBack(PhysicsBody pb)
    {
        var b = pb.body;
        var rb = pb.rigidbody!;
        if (pb.hasMoveTarget)
        {
            // The target holds for a single step. The pose is set to it exactly, which removes
            // integration error, and the velocities are zeroed so the body doesn't coast on in the
            // next step.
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
            // Scaling the whole vector keeps the spin axis: with a limit of 7, a spin of length 14
            // is halved.
            if (len2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(len2));
        }
        var t = pb.owner.transform;
        t.position = b.Position.ToV();
        t.rotation = b.Orientation.ToQ();
        // Read back from the transform instead of from the body: a parented transform may return
        // slightly rounded values, and syncTransforms would take that difference for a move by
        // game code.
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
                    // The bounding box gives only candidates; NarrowPhase.Overlap below decides on
                    // the true shapes.
                    tree.Query(proxyBuffer, sa.WorldBoundingBox);
                    for (int p = 0; p < proxyBuffer.Count; p++)
                    {
                        // Skips shapes of the same body, which would otherwise overlap their own
                        // siblings.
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
        // The key holds the ids of the two touching shapes, which lead to their colliders.
        // Frictions of 0.6 and 0.2 give 0.4. If either collider isn't found, the contact keeps the
        // values it had.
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
        // After the swap this holds the contacts of two steps ago; clearing it reuses its storage.
        contactsNow.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            foreach (var a in movers[i].body.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                uint mask = cd.UsageMask & ContactData.MaskContactAll;
                // No contact slot in use means the shapes are near but have no contact point.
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
                // The reference points into the dictionary itself, so nothing may be added to or
                // removed from contactsNow while slot is in use.
                ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(contactsNow, pair, out bool exists);
                int points = System.Numerics.BitOperations.PopCount(mask);
                if (exists)
                {
                    slot.count += points;
                    // A weaker contact only raises the count. If 2 points with impulse 5 are
                    // followed by 3 points with impulse 8, the report has count 5 and the point of
                    // the second.
                    if (bestImpulse <= slot.impulse) continue;
                    points = slot.count;
                }
                ref var ct = ref contact(ref cd, best);
                var point = (b1.Position + ct.RelativePosition1).ToV();
                // Jitter's normal pushes body 2 away from body 1: it points from 1 towards 2
                var n = ct.Normal.ToV();
                var rel = (b1.Velocity - b2.Velocity).ToV();
                // The pair is ordered by collider id and Jitter's bodies are not, so a may belong
                // to either body. Normal and relative velocity are flipped to match a and b.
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
            // An exit repeats the last known point and normal, with a count of zero because
            // nothing touches any more.
            info.count = 0;
            events.Add(new PhysicsEvent { kind = PhysicsEventKind.CollisionExit, pair = kv.Key, info = info });
        }
    }

    /// <summary>
    /// Returns a reference to the slot, not a copy; any k other than 1 to 3 gives slot 0.
    /// </summary>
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
                // Adding here is allowed because the loop runs over the other set. The pair then
                // counts as present, so it gets neither an exit now nor an enter on waking.
                triggersNow.Add(pair);
                continue;
            }
            events.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerExit, pair = pair });
        }
        foreach (var pair in triggersNow)
            if (!triggersPrev.Contains(pair)) events.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerEnter, pair = pair });
        triggersPrev.Clear();
        // Copied, not swapped as the contact sets are, so triggersNow remains the same object for
        // whoever holds a reference to it.
        foreach (var pair in triggersNow) triggersPrev.Add(pair);
    }

    static bool stillInWorld(Collider c) => c.live && c.body != null;

    void dispatch()
    {
        // callbacks may destroy, disable or move anything; the state they would change is already settled
        for (int i = 0; i < events.Count; i++)
        {
            // The event is copied out and the list is indexed, so a callback that empties the
            // list, as restart does, ends the loop without an enumeration error.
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
                    // collisionA and collisionB are refilled for every event, so a component that
                    // keeps the Collision it was given will later see another event's values.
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
        // An earlier callback in the same dispatch may have destroyed this collider.
        if (self.isDestroyed) return;
        deliverTriggerTo(self.sceneObject, other, enter);
        // The body's object is told too, unless it is the collider's own object, which would hear
        // the same event twice.
        if (bodyOwner != null && bodyOwner != self.sceneObject) deliverTriggerTo(bodyOwner, other, enter);
    }

    void deliverTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        if (!gather(obj)) return;
        for (int i = 0; i < componentBuffer.Count; i++)
        {
            var comp = componentBuffer[i];
            // Checked just before each call, since a component called earlier in this loop may
            // have disabled this one.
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
        // Inactive objects get no callbacks, exits included.
        if (obj.destroyed || !obj.activeInHierarchy) return false;
        obj.GetComponents(componentBuffer);
        return componentBuffer.Count > 0;
    }

    static void report(Component c, string where, Exception e)
    {
        Log.Line(where + " error in " + c.GetType().Name + " on '" + (c.isDestroyed ? "?" : c.name) + "': " + e);
        // Thrown after logging, so the error is on record either way. Without rethrowErrors the
        // remaining components still get their callbacks.
        if (Engine.rethrowErrors) throw new ComponentException(where + " failed in " + c.GetType().Name, e);
    }
}
