using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>
/// A sphere collider. Its radius grows with the largest axis of the object's world scale, so a ball
/// whose transform is scaled up gets a bigger collider on the next physics step.
/// </summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    Vector3 _center;

    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; shapeChanged(); } }
    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; shapeChanged(); } }

    /// <summary>The radius in world units, as the physics world uses it.</summary>
    public float worldRadius => scaledRadius(transform.lossyScale);

    float scaledRadius(Vector3 scale)
    {
        var s = abs(scale);
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
    }

    Vector3 placedCenter(Vector3 offset, Quaternion rotation, Vector3 scale) => offset + Vector3.Transform(_center * scale, rotation);

    internal override void buildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float r = scaledRadius(scale);
        var c = placedCenter(offset, rotation, scale);
        if (c == Vector3.Zero) into.Add(new ColliderSphereShape(this, r));
        else into.Add(new ColliderTransformedShape(this, new SphereShape(r), c.ToJ(), JMatrix.Identity));
    }

    internal override bool reshape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (shapes.Count != 1) return false;
        float r = scaledRadius(scale);
        var c = placedCenter(offset, rotation, scale);
        switch (shapes[0])
        {
            case ColliderSphereShape s when c == Vector3.Zero:
                s.Radius = r;
                return true;
            case ColliderTransformedShape t when c != Vector3.Zero && t.OriginalShape is SphereShape inner:
                inner.Radius = r;
                t.Translation = c.ToJ();
                return true;
            default:
                return false;
        }
    }
}
