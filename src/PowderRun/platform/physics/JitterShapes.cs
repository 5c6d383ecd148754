using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>A Jitter shape that knows the collider component it was made for.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => collider = owner;
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderBoxShape(Collider owner, JVector size) : base(size) => collider = owner;
}

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => collider = owner;
}

/// <summary>A primitive placed off the body's origin (a centre offset, or a child object of the body).</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => collider = owner;
}

/// <summary>Conversions between System.Numerics and Jitter's maths types (same axes, same quaternion convention).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Collider? colliderOf(object? proxy) => (proxy as IColliderShape)?.collider;
}
