/*
 * Turns a size and centre into a single Jitter box. An unrotated box on the body's origin becomes
 * a plain shape; any other is wrapped in a transformed shape that carries its pose. Both overrides
 * must compute extent and centre alike, or an in-place update would differ from a rebuild.
 */
using Jitter2.Collision.Shapes;

namespace PowderRun.Platform.Physics;

/// <summary>A box collider of <see cref="size"/> around <see cref="center"/>, in the object's local axes and scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    Vector3 _center;

    public Vector3 size { get => _size; set { if (_size == value) return; _size = value; shapeChanged(); } }
    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; shapeChanged(); } }

    /// <summary>
    /// Abs undoes mirroring by negative scale, and the minimum keeps a flat box from having zero
    /// thickness.
    /// </summary>
    static Vector3 positive(Vector3 v) => Vector3.Max(Vector3.Abs(v), new Vector3(1e-4f));

    internal override void buildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var extent = positive(_size * scale);
        // Scales the centre before rotating it: (1, 0, 0) at scale 2, turned 90° about z, lands at
        // (0, 2, 0) plus offset.
        var c = offset + Vector3.Transform(_center * scale, rotation);
        if (c == Vector3.Zero && rotation == Quaternion.Identity) { into.Add(new ColliderBoxShape(this, extent.ToJ())); return; }
        into.Add(new ColliderTransformedShape(this, new BoxShape(extent.ToJ()), c.ToJ(), rotationMatrix(rotation)));
    }

    internal override bool reshape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (shapes.Count != 1) return false;
        var extent = positive(_size * scale);
        var c = offset + Vector3.Transform(_center * scale, rotation);
        switch (shapes[0])
        {
            case ColliderBoxShape b when c == Vector3.Zero && rotation == Quaternion.Identity:
                b.Size = extent.ToJ();
                return true;
            // A wrapped box whose pose has become identity is refused, so a rebuild can give it
            // the plain form.
            case ColliderTransformedShape t when t.OriginalShape is BoxShape inner && !(c == Vector3.Zero && rotation == Quaternion.Identity):
                inner.Size = extent.ToJ();
                t.Translation = c.ToJ();
                t.Transformation = rotationMatrix(rotation);
                return true;
            default:
                return false;
        }
    }
}
