using Jitter2.Dynamics;

namespace PowderRun.Platform.Physics;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries: a <see cref="Rigidbody"/>'s compound
/// body, or the static body of one collider without a rigid body.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody body;
    public readonly Rigidbody? rigidbody;
    /// <summary>The object whose transform the body follows (and drives, when it has a rigid body).</summary>
    public readonly SceneObject owner;
    public readonly List<Collider> colliders = new(1);

    /// <summary>The pose last exchanged with the transform; a difference means game code moved the object.</summary>
    public Vector3 syncedPosition;
    public Quaternion syncedRotation;
    public Matrix4x4 syncedMatrix;

    /// <summary>Pending kinematic move (MovePosition/MoveRotation) for the next step.</summary>
    public bool hasMoveTarget;
    public Vector3 movePosition;
    public Quaternion moveRotation;

    public PhysicsBody(RigidBody body, Rigidbody? rigidbody, SceneObject owner)
    {
        this.body = body;
        this.rigidbody = rigidbody;
        this.owner = owner;
        body.Tag = this;
    }

    public bool isStatic => rigidbody == null;

    /// <summary>The collider that owns the shape with this id.</summary>
    public Collider? colliderFor(ulong shapeId)
    {
        if (colliders.Count == 1) return colliders[0];
        for (int i = 0; i < colliders.Count; i++)
        {
            var shapes = colliders[i].shapes;
            for (int k = 0; k < shapes.Count; k++)
                if (shapes[k].ShapeId == shapeId) return colliders[i];
        }
        return null;
    }

    /// <summary>Jitter's own friction/restitution (used when no per-contact mix is applied).</summary>
    public void refreshMaterial()
    {
        if (colliders.Count == 0) return;
        body.Friction = Math.Clamp(colliders[0].frictionValue, 0f, 10f);
        body.Restitution = Math.Clamp(colliders[0].bouncinessValue, 0f, 1f);
    }
}
