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
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
