using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>Ray, sphere-cast and overlap queries against the world, its fresh start and its teardown.</summary>
public sealed partial class PhysicsWorld
{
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
