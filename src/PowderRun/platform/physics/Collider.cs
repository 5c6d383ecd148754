using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the body of the nearest live
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static, placed by its
/// object's transform (moving the object moves it, scaling it rebuilds the shape). Disabling the
/// component, deactivating or destroying the object takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    bool _isTrigger;
    PhysicsMaterial? _material;

    /// <summary>Jitter shapes of this collider while it is in the world.</summary>
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal PhysicsBody? body;
    internal bool live;
    /// <summary>World scale the shapes were built for, and (for a child of its body) its pose relative to the body.</summary>
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;

    /// <summary>Reports overlaps (OnTriggerEnter/Exit) instead of colliding.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value; // read live by the contact filter and by queries
    }

    /// <summary>Friction and bounciness; null uses the rigid body's values, or the standard material for static colliders.</summary>
    public PhysicsMaterial? material
    {
        get => _material;
        set { _material = value; body?.refreshMaterial(); }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => body?.rigidbody;

    /// <summary>World-space bounds of the collider's shapes (empty while it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++) { var b = shapes[i].WorldBoundingBox; JBoundingBox.CreateMerged(box, b, out box); }
            return Bounds.fromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    internal float frictionValue => _material?.dynamicFriction ?? body?.rigidbody?.friction ?? PhysicsMaterial.standard.dynamicFriction;
    internal float bouncinessValue => _material?.bounciness ?? body?.rigidbody?.restitution ?? PhysicsMaterial.standard.bounciness;

    public override void OnEnable()
    {
        live = true;
        sceneObject.scene.physics.attach(this);
    }

    public override void OnDisable()
    {
        live = false;
        sceneObject.scene.physics.detach(this);
    }

    /// <summary>Appends the shapes for this collider, posed by <paramref name="offset"/>/<paramref name="rotation"/> in its body's frame, at world scale <paramref name="scale"/>.</summary>
    internal abstract void buildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Adapts the built shapes to a new scale or pose in place; false asks for a rebuild.</summary>
    internal virtual bool reshape(Vector3 offset, Quaternion rotation, Vector3 scale) => false;

    /// <summary>Rebuilds the shapes after a property change (radius, size, mesh...).</summary>
    protected void shapeChanged()
    {
        if (body != null && live) sceneObject.scene.physics.refresh(this, force: true);
    }

    internal static JMatrix rotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    internal static Vector3 abs(Vector3 v) => Vector3.Abs(v);
}
