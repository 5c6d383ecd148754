using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PowderRun.Platform.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A dynamic body driving its object's transform. It gathers its own and its children's colliders
/// (those not under a nested rigid body) into one body. After each physics step the body writes its
/// pose to the transform; a transform moved by game code teleports the body on the next step (or at
/// once through <see cref="position"/>/<see cref="rotation"/>). Forces added with
/// <see cref="AddForce"/> act during the next step, like those of the engines this layer mimics:
/// Force and Acceleration over one step's length, Impulse and VelocityChange at once.
/// A kinematic body is moved only by game code and keeps the velocity last set, which it resumes
/// when it becomes dynamic again. Linear drag defaults to zero (a body in free flight keeps its speed).
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true, _isKinematic, _continuous;
    float _drag, _angularDrag = 0.05f;
    Vector3 _velocity, _angularVelocity;

    /// <summary>Friction and bounciness of this body's colliders that have no <see cref="Collider.material"/>.</summary>
    public float friction = 0.5f, restitution;
    /// <summary>Spin is clamped to this many radians per second after each step.</summary>
    public float maxAngularVelocity = 50f;

    internal PhysicsBody? pb;
    internal bool live;
    // accumulated until the next step: impulses (N·s, N·m·s) and mass-independent velocity changes
    internal Vector3 pendingImpulse, pendingVelocityChange, pendingAngularImpulse, pendingAngularVelocityChange;

    RigidBody? jb => pb?.body;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), value, "mass must be positive and finite");
            _mass = value;
            if (pb != null) sceneObject.scene.physics.updateMass(pb);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            var b = jb;
            if (b != null)
            {
                if (value)
                {
                    _velocity = b.Velocity.ToV();
                    _angularVelocity = b.AngularVelocity.ToV();
                    b.MotionType = MotionType.Kinematic;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else
                {
                    b.MotionType = MotionType.Dynamic;
                    b.Velocity = _velocity.ToJ();
                    b.AngularVelocity = _angularVelocity.ToJ();
                    pb!.hasMoveTarget = false;
                }
                clearPending();
            }
            _isKinematic = value;
        }
    }

    /// <summary>World-space velocity; while kinematic, the value kept for when the body turns dynamic again.</summary>
    public Vector3 velocity
    {
        get => jb != null && !_isKinematic ? jb.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (jb != null && !_isKinematic) jb.Velocity = value.ToJ();
        }
    }

    /// <summary>World-space angular velocity in radians per second (same kinematic rule as <see cref="velocity"/>).</summary>
    public Vector3 angularVelocity
    {
        get => jb != null && !_isKinematic ? jb.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (jb != null && !_isKinematic) jb.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Linear drag per second (velocity loses about drag × dt of itself each step).</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); applyDamping(); } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); applyDamping(); } }

    /// <summary>Continuous collision detection, for small fast bodies that could pass through thin geometry.</summary>
    public bool useContinuousDetection
    {
        get => _continuous;
        set { _continuous = value; if (jb != null) jb.EnableCcd = value; }
    }

    /// <summary>The body's position (the transform's until the body exists). Setting it teleports.</summary>
    public Vector3 position
    {
        get => jb != null ? jb.Position.ToV() : transform.position;
        set
        {
            transform.position = value;
            if (pb != null) sceneObject.scene.physics.teleport(pb);
        }
    }

    public Quaternion rotation
    {
        get => jb != null ? jb.Orientation.ToQ() : transform.rotation;
        set
        {
            transform.rotation = value;
            if (pb != null) sceneObject.scene.physics.teleport(pb);
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next step, pushing what it meets; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (pb == null || !_isKinematic) { position = target; return; }
        if (!pb.hasMoveTarget) pb.moveRotation = rotation;
        pb.movePosition = target;
        pb.hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (pb == null || !_isKinematic) { rotation = target; return; }
        if (!pb.hasMoveTarget) pb.movePosition = position;
        pb.moveRotation = Quaternion.Normalize(target);
        pb.hasMoveTarget = true;
    }

    public bool IsSleeping() => jb != null && !jb.IsActive;
    public void Sleep() { if (jb != null && !_isKinematic) jb.SetActivationState(false); }
    public void WakeUp() { if (jb != null) jb.SetActivationState(true); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!validForce(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: pendingVelocityChange += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocityChange += force; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world space); the inertia of the body's shapes turns it into spin.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!validForce(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>A force at a world point: the push, and the torque about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    /// <summary>
    /// An explosion's push: along the line from the centre (lowered by <paramref name="upwardsModifier"/>,
    /// which tilts the push upwards) to the body, applied at the body's point nearest the centre, with a
    /// strength falling linearly from <paramref name="force"/> at the centre to zero at <paramref name="radius"/>
    /// (no falloff when the radius is 0). Bodies beyond the radius are not affected.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var pos = position;
        var near = nearestPoint(center, pos);
        float d = Vector3.Distance(near, center);
        if (radius > 0f && d > radius) return;
        float strength = radius > 0f ? force * (1f - d / radius) : force;
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = pos - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * strength, near, mode);
    }

    /// <summary>The point of the body's collider bounds nearest <paramref name="p"/> (the body's position when it has none).</summary>
    Vector3 nearestPoint(Vector3 p, Vector3 fallback)
    {
        if (pb == null || pb.colliders.Count == 0) return fallback;
        Vector3 best = fallback;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < pb.colliders.Count; i++)
        {
            var shapes = pb.colliders[i].shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                var q = Vector3.Clamp(p, box.Min.ToV(), box.Max.ToV());
                float dq = Vector3.DistanceSquared(q, p);
                if (dq < bestD) { bestD = dq; best = q; }
            }
        }
        return best;
    }

    static bool validForce(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void clearPending() => pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;

    internal bool hasPending => pendingImpulse != Vector3.Zero || pendingVelocityChange != Vector3.Zero
        || pendingAngularImpulse != Vector3.Zero || pendingAngularVelocityChange != Vector3.Zero;

    internal void applyDamping()
    {
        var b = jb;
        if (b == null) return;
        float dt = Time.fixedDeltaTime;
        b.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    /// <summary>Settings the new Jitter body takes from this component.</summary>
    /// <summary>
    /// The body never falls asleep (set before it is created). A sleeping body wakes only when something
    /// touches it or a query moves it, so a body that must step the same in a replay stays awake.
    /// </summary>
    public bool neverSleeps;

    internal void configure(RigidBody b)
    {
        if (neverSleeps) b.DeactivationTime = TimeSpan.MaxValue;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = false; // the world adds gravity itself
        b.EnableCcd = _continuous;
        b.Friction = Math.Clamp(friction, 0f, 10f);
        b.Restitution = Math.Clamp(restitution, 0f, 1f);
    }

    internal void bodyCreated()
    {
        applyDamping();
        if (!_isKinematic)
        {
            jb!.Velocity = _velocity.ToJ();
            jb.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    public override void OnEnable()
    {
        live = true;
        sceneObject.scene.physics.attach(this);
    }

    public override void OnDisable()
    {
        live = false;
        // a body that comes back starts at rest, as a freshly activated one does
        _velocity = _angularVelocity = Vector3.Zero;
        clearPending();
        sceneObject.scene.physics.detach(this);
    }
}
