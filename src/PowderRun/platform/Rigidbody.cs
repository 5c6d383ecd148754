/*
 * Holds a body's mass, motion and surface settings as plain fields, starting at rest with gravity
 * on, and declares the force calls, which default to ForceMode.Force.
 */
namespace PowderRun.Platform;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A dynamic body driving its object's transform. CONTRACT STUB.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity, angularVelocity;
    /// <summary>
    /// The initialiser covers friction alone; restitution starts at 0.
    /// </summary>
    public float friction = 0.5f, restitution;
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) { }
}
