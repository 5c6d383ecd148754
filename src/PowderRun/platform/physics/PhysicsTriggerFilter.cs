using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>
/// The narrow-phase filter of our worlds: an overlap that involves a trigger collider is recorded for
/// trigger reports and never becomes a contact (so triggers don't push); other contacts go through
/// Jitter's triangle-edge filter, which keeps a ball from catching on the inner edges of a mesh.
/// The world steps on one thread, so the recording set needs no locking.
/// </summary>
internal sealed class PhysicsTriggerFilter : INarrowPhaseFilter
{
    public readonly TriangleEdgeCollisionFilter edges = new();
    readonly HashSet<ColliderPair> overlaps;

    public PhysicsTriggerFilter(HashSet<ColliderPair> overlaps) => this.overlaps = overlaps;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = JitterConvert.colliderOf(shapeA);
        var cb = JitterConvert.colliderOf(shapeB);
        if (ca != null && cb != null && Physics.ignoresCollision(ca.sceneObject.layer, cb.sceneObject.layer)) return false;
        if (ca != null && cb != null && (ca.isTrigger || cb.isTrigger))
        {
            overlaps.Add(ColliderPair.of(ca, cb));
            return false;
        }
        if (!keepEdgeDepth) return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        var a0 = pointA; var b0 = pointB; float depth0 = penetration;
        if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (smoothSeams && depth0 > 0f && (shapeA is TriangleShape) != (shapeB is TriangleShape) && nearBorder(shapeA, shapeB, pointA, pointB, normal))
            return onFacePlane(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (depth0 > 0f && penetration == 0f && pointA == pointB)
        {
            // The edge filter swapped the edge's normal for a face normal and dropped the depth with it,
            // which leaves a ball that landed on an edge or vertex sunk into the ground for good. Keep the
            // depth, measured along the face normal, and put the contact on the line through the other
            // shape's deepest point along that normal: at the edge's midpoint a ball would get a spin
            // (and start to roll) from a straight landing.
            float depth = MathF.Abs(JVector.Dot(a0 - b0, normal));
            // the normal points from A to B: A reaches furthest along +normal, B along −normal
            if (shapeA is not TriangleShape)
            {
                pointA = supportWorld(shapeA, normal);
                pointB = pointA - normal * depth;
            }
            else
            {
                pointB = supportWorld(shapeB, -normal);
                pointA = pointB + normal * depth;
            }
            penetration = depth;
        }
        return true;
    }

    /// <summary>
    /// Whether the contact sits on a triangle edge without a neighbour (a seam between row meshes) and
    /// its normal leans less than 45° from the triangle's face.
    /// </summary>
    bool nearBorder(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal)
    {
        bool triIsA = shapeA is TriangleShape;
        var tri = (TriangleShape)(triIsA ? shapeA : shapeB);
        ref readonly var t = ref tri.Mesh.Indices[tri.Index];
        if (t.NeighborA >= 0 && t.NeighborB >= 0 && t.NeighborC >= 0) return false;
        var face = JVector.Transform(t.Normal, tri.RigidBody.Data.Orientation);
        // the normal points from A to B: away from the triangle's face when the triangle is A
        if (JVector.Dot(normal, triIsA ? face : -face) < 0.7071f) return false;
        tri.GetWorldVertices(out var a, out var b, out var c);
        var p = triIsA ? pointA : pointB;
        float limit = seamThreshold * seamThreshold;
        return (t.NeighborC < 0 && distanceToLineSq(p, a, b) < limit)
            || (t.NeighborB < 0 && distanceToLineSq(p, a, c) < limit)
            || (t.NeighborA < 0 && distanceToLineSq(p, b, c) < limit);
    }

    static float distanceToLineSq(in JVector p, in JVector a, in JVector b)
    {
        var e = b - a;
        var v = p - a;
        return (v - JVector.Dot(v, e) / e.LengthSquared() * e).LengthSquared();
    }

    /// <summary>
    /// Treats a seam like an edge to a coplanar neighbour: the contact is the other shape's penetration
    /// through the triangle's plane, along the face normal, or none when it does not reach below it.
    /// </summary>
    static bool onFacePlane(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        bool triIsA = shapeA is TriangleShape;
        var tri = (TriangleShape)(triIsA ? shapeA : shapeB);
        var face = JVector.Transform(tri.Mesh.Indices[tri.Index].Normal, tri.RigidBody.Data.Orientation);
        tri.GetWorldVertices(out var v0, out _, out _);
        if (triIsA)
        {
            var deepest = supportWorld(shapeB, -face);
            float depth = JVector.Dot(v0 - deepest, face);
            if (depth <= 0f) return false;
            normal = face;
            pointB = deepest;
            pointA = deepest + face * depth;
            penetration = depth;
        }
        else
        {
            var deepest = supportWorld(shapeA, face);
            float depth = JVector.Dot(v0 - deepest, face);
            if (depth <= 0f) return false;
            normal = -face;
            pointA = deepest;
            pointB = deepest + face * depth;
            penetration = depth;
        }
        return true;
    }

    /// <summary>Whether contacts at the open edges of a mesh (seams between row meshes) are taken on the face's plane.</summary>
    public bool smoothSeams = true;
    /// <summary>How close to an open edge (world units) a contact counts as a seam contact.</summary>
    public float seamThreshold = 0.05f;

    static JVector supportWorld(RigidBodyShape shape, JVector worldDirection)
    {
        ref var d = ref shape.RigidBody.Data;
        var local = JVector.ConjugatedTransform(worldDirection, d.Orientation);
        shape.SupportMap(local, out var p);
        return d.Position + JVector.Transform(p, d.Orientation);
    }

    /// <summary>Whether contacts on triangle edges keep their depth (see <see cref="Filter"/>).</summary>
    public bool keepEdgeDepth = true;
}
