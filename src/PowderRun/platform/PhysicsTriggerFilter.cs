using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowderRun.Platform;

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
        if (ca != null && cb != null && (ca.isTrigger || cb.isTrigger))
        {
            overlaps.Add(ColliderPair.of(ca, cb));
            return false;
        }
        if (!keepEdgeDepth) return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        var a0 = pointA; var b0 = pointB; float depth0 = penetration;
        if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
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
