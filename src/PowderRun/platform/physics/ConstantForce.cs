namespace PowderRun.Platform.Physics;

/// <summary>
/// Applies constant forces to the rigid body of its own object in every physics step while enabled:
/// <see cref="force"/> and <see cref="torque"/> in world space, the relative ones in the body's axes.
/// </summary>
public sealed class ConstantForce : Component
{
    public Vector3 force;
    public Vector3 relativeForce, torque, relativeTorque;

    Rigidbody? cached;

    internal void apply()
    {
        if (force == Vector3.Zero && relativeForce == Vector3.Zero && torque == Vector3.Zero && relativeTorque == Vector3.Zero) return;
        if (cached == null || cached.isDestroyed) cached = sceneObject.GetComponent<Rigidbody>();
        var rb = cached;
        if (rb == null || !rb.live) return;
        if (force != Vector3.Zero) rb.AddForce(force);
        if (torque != Vector3.Zero) rb.AddTorque(torque);
        if (relativeForce != Vector3.Zero || relativeTorque != Vector3.Zero)
        {
            var q = rb.rotation;
            if (relativeForce != Vector3.Zero) rb.AddForce(Vector3.Transform(relativeForce, q));
            if (relativeTorque != Vector3.Zero) rb.AddTorque(Vector3.Transform(relativeTorque, q));
        }
    }

    public override void OnEnable() => sceneObject.scene.physics.addConstantForce(this);
    public override void OnDisable() => sceneObject.scene.physics.removeConstantForce(this);
}
